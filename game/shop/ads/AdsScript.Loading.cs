using Platform.Ads;

namespace Brewnix.Ads;

// Keeping one rewarded and one interstitial ad loaded, and replacing each once shown.
public sealed partial class AdsScript
{
    private IRewardedAd? _rewardedAd;
    private IInterstitialAd? _interstitialAd;
    private bool _requestingRewarded;
    private bool _requestingInterstitial;

    /// <summary>Whether a rewarded ad of the given kind is loaded and showable now.</summary>
    public bool IsRewardedLoaded => _rewardedAd?.CanShowAd() == true;

    public bool IsInterstitialLoaded => _interstitialAd?.CanShowAd() == true;

    /// <summary>Loads a rewarded ad, unless one is loading; a held ad stays unless <paramref name="requestIfAdNotNull"/>, which replaces it.</summary>
    public void RequestRewarded(bool requestIfAdNotNull)
    {
        if (_requestingRewarded) return;
        if (_rewardedAd != null)
        {
            if (!requestIfAdNotNull) return;
            Logger.Log("Destroying rewarded ad.", LogLevel.Debug);
            DestroyAd(ref _rewardedAd, OnRewardedAdClosed, OnRewardedAdFailed);
        }
        _requestingRewarded = true;
        try
        {
            Ads.LoadRewarded(AdUnit(c => c.AdmobRewardedAdUnit_Android, c => c.AdmobSampleRewardedAdUnit), (ad, error) =>
            {
                _requestingRewarded = false;
                if (IsDestroyed)
                {
                    ad?.Destroy();
                    return;
                }
                if (ad == null || error != null)
                {
                    HandleAdLoadError("Rewarded", error);
                    return;
                }
                Logger.Log("Rewarded ad loaded.", LogLevel.Debug);
                _rewardedAd = ad;
                ad.Closed += OnRewardedAdClosed;
                ad.FailedToShow += OnRewardedAdFailed;
            });
        }
        catch (Exception)
        {
            _requestingRewarded = false;
        }
    }

    /// <summary>Loads an interstitial ad, in the same way as <see cref="RequestRewarded"/>.</summary>
    public void RequestInterstitial(bool requestIfAdNotNull)
    {
        if (_requestingInterstitial) return;
        if (_interstitialAd != null)
        {
            if (!requestIfAdNotNull) return;
            Logger.Log("Destroying interstitial ad.", LogLevel.Debug);
            DestroyAd(ref _interstitialAd, OnInterstitialClosed, OnInterstitialFailed);
        }
        _requestingInterstitial = true;
        try
        {
            Ads.LoadInterstitial(AdUnit(c => c.AdmobInterstitialAdUnit_Android, c => c.AdmobSampleInterstitialAdUnit), (ad, error) =>
            {
                _requestingInterstitial = false;
                if (IsDestroyed)
                {
                    ad?.Destroy();
                    return;
                }
                if (ad == null || error != null)
                {
                    HandleAdLoadError("Interstitial", error);
                    return;
                }
                Logger.Log("Interstitial ad loaded.", LogLevel.Debug);
                _interstitialAd = ad;
                ad.Closed += OnInterstitialClosed;
                ad.FailedToShow += OnInterstitialFailed;
            });
        }
        catch (Exception)
        {
            _requestingInterstitial = false;
        }
    }

    private static void HandleAdLoadError(string kind, AdError? error)
    {
        if (error != null) Logger.Log(string.Format("{0} ad failed to load with error: {1}", kind, error), LogLevel.Warning);
        else Logger.Log("Unexpected error: " + kind + " ad load event fired with null ad and null error.", LogLevel.Warning);
    }

    private void OnRewardedAdClosed() => NextFrame(() => RequestRewarded(true));

    private void OnRewardedAdFailed(AdError error)
    {
        Logger.Log(string.Format("Rewarded ad failed to load with error: {0}", error), LogLevel.Warning);
        NextFrame(() => RequestRewarded(true));
    }

    private void OnInterstitialClosed()
    {
        TryShowNoAdsOffer();
        NextFrame(() => RequestInterstitial(true));
    }

    private void OnInterstitialFailed(AdError error)
    {
        Logger.Log(string.Format("Interstitial ad failed to load with error: {0}", error), LogLevel.Warning);
        NextFrame(() => RequestInterstitial(true));
    }

    /// <summary>Shows the loaded interstitial while the no-ads benefit is inactive.</summary>
    public void ShowInterstitial()
    {
        if (NoAdsEnabled || _interstitialAd?.CanShowAd() != true) return;
        _interstitialAd.Show();
    }

    private static void DestroyAd<TAd>(ref TAd? ad, Action closed, Action<AdError> failed) where TAd : class, IFullScreenAd
    {
        if (ad == null) return;
        ad.Closed -= closed;
        ad.FailedToShow -= failed;
        ad.Destroy();
        ad = null;
    }
}
