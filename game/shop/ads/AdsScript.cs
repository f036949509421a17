using System.Globalization;
using Engine.Async;
using Engine.Core;
using Platform.Ads;
using Quorvanta.Build.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Ads;

/// <summary>The ad that served a show.</summary>
public enum AdType
{
    None = 0,
    Rewarded = 1,
    Interstitial = 2,
    Banner = 3,
}

/// <summary>
/// Stand-in for the ads controller until it is built as a live feature with the no-ads benefit: the
/// start-up (request configuration, consent flow, ad network), one rewarded and one interstitial ad kept
/// loaded over the platform's ad network, and rewarded shows whose reward action runs one frame after
/// the next 0.5 s tick that follows the reward (for a fallback interstitial: its close). There is no
/// no-ads benefit yet, so every show is a real ad.
/// </summary>
[StandIn("the ads controller")]
public class AdsScript : SingleInstanceBehaviour<AdsScript>
{
    public const string _ADMOB_TEST_AD_INTERSTITIAL = "ca-app-pub-3940256099942544/1033173712";
    public const string _ADMOB_TEST_AD_REWARDED = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>The feature tick that hands earned rewards over.</summary>
    public const float TickSeconds = 0.5f;

    /// <summary>One pending reward hand-over.</summary>
    public sealed class AdRewardResult
    {
        public AdType AdType;
        public Action<AdType>? RewardAction;
        public bool RewardEarned;
    }

    private readonly Dictionary<int, AdRewardResult> _adRewardResults = new();
    private readonly HashSet<int> _adRewardResultsInvokedThisFrame = new();
    private readonly Random _ids = new();
    private readonly AdSlot<IRewardedAd> _rewarded;
    private readonly AdSlot<IInterstitialAd> _interstitial;
    private float _tick;

    public AdsScript()
    {
        _rewarded = new("Rewarded", id => AdServices.Ads.LoadRewardedAsync(id),
            () => UnitOr(AppConfig.Instance?.AdmobRewardedAdUnit_Android, _ADMOB_TEST_AD_REWARDED), OnRewardedAdClosed, OnRewardedAdFailed);
        _interstitial = new("Interstitial", id => AdServices.Ads.LoadInterstitialAsync(id),
            () => UnitOr(AppConfig.Instance?.AdmobInterstitialAdUnit_Android, _ADMOB_TEST_AD_INTERSTITIAL), OnInterstitialClosed, OnInterstitialFailed);
    }

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    /// <summary>Stand-in: the no-ads benefit is not built, so it is never active.</summary>
    public bool NoAdsEnabled => false;

    /// <summary>Rewards not handed over yet (earned or not).</summary>
    public int PendingRewardResults => _adRewardResults.Count;

    // ---- start-up ----

    /// <summary>
    /// Called once by the preloader after it started loading the saved game: makes the controller, sets the
    /// request configuration, runs the consent flow and starts the ad network once consent allows ad requests.
    /// </summary>
    public static void InitializeAds()
    {
        if (Instance == null) new SceneObject("AdsScript").AddComponent<AdsScript>();
        AdServices.Ads.RequestConfiguration = new AdRequestConfiguration(TagForChildDirectedTreatment: false, TagForUnderAgeOfConsent: false);
        GoogleMobileAdsConsentController.AdsConsentUpdatedEvent += OnAdsConsentUpdated;
        new GoogleMobileAdsConsentController().GatherConsent();
    }

    // Stays subscribed while ads may not be requested, so a later consent update tries again.
    private static void OnAdsConsentUpdated(ConsentFormError? formError)
    {
        if (!GoogleMobileAdsConsentController.CanRequestAds) return;
        GoogleMobileAdsConsentController.AdsConsentUpdatedEvent -= OnAdsConsentUpdated;
        StartAdNetwork().Forget();
    }

    private static async Task StartAdNetwork()
    {
        var status = await AdServices.Ads.InitializeAsync();
        if (status == null)
        {
            Logger.Log("Google Mobile Ads initialization failed.", LogLevel.Debug);
            return;
        }
        Logger.Log("Google Mobile Ads initialization succeeded.", LogLevel.Debug);
        await Frames.NextFrame();
        Instance?.RequestRewarded(true);
        await Frames.NextFrame();
        Instance?.RequestInterstitial(true);
    }

    protected override void AwakeInstance() => SceneManagerHelper.OnSceneChangeEndEvent += OnSceneChangeEnd;

    protected override void DestroyInstance() => SceneManagerHelper.OnSceneChangeEndEvent -= OnSceneChangeEnd;

    private void OnSceneChangeEnd()
    {
        RequestInterstitial(false);
        RequestRewarded(false);
    }

    // ---- availability ----

    public bool IsRewardedAdAvailable(bool allowFallbackToInterstitial) =>
        NoAdsEnabled || _rewarded.Ad?.CanShowAd() == true || (allowFallbackToInterstitial && IsInterstitialAdAvailable);

    public bool IsInterstitialAdAvailable => NoAdsEnabled || _interstitial.Ad?.CanShowAd() == true;

    // ---- loading ----

    /// <summary>Loads a rewarded ad unless one is loading; one already held stays unless <paramref name="requestIfAdNotNull"/>.</summary>
    public void RequestRewarded(bool requestIfAdNotNull) => _rewarded.Request(requestIfAdNotNull);

    /// <summary>Loads an interstitial unless one is loading; one already held stays unless <paramref name="requestIfAdNotNull"/>.</summary>
    public void RequestInterstitial(bool requestIfAdNotNull) => _interstitial.Request(requestIfAdNotNull);

    /// <summary>One kind of ad: the loaded one, whether a load runs, and the controller's own handlers on it.</summary>
    private sealed class AdSlot<TAd>(string kind, Func<string, Task<AdLoadResult<TAd>>> load, Func<string> unit, Action onClosed, Action<AdError> onFailed)
        where TAd : class, IFullScreenAd
    {
        public TAd? Ad { get; private set; }

        public void Request(bool requestIfAdNotNull)
        {
            if (_requesting) return;
            if (Ad != null)
            {
                if (!requestIfAdNotNull) return;
                Logger.Log("Destroying " + kind.ToLowerInvariant() + " ad.", LogLevel.Debug);
                Ad.Closed -= onClosed;
                Ad.FailedToShow -= onFailed;
                Ad.Destroy();
                Ad = null;
            }
            _requesting = true;
            Load().Forget();
        }

        private bool _requesting;

        private async Task Load()
        {
            AdLoadResult<TAd> result;
            try
            {
                result = await load(unit());
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _requesting = false;
                Logger.LogException(e);
                return;
            }
            _requesting = false;
            if (result.Ad == null)
            {
                HandleAdLoadError(kind, result.Error);
                return;
            }
            Logger.Log(kind + " ad loaded.", LogLevel.Debug);
            Ad = result.Ad;
            Ad.Closed += onClosed;
            Ad.FailedToShow += onFailed;
        }
    }

    private static void HandleAdLoadError(string kind, AdError? error) => Logger.Log(error != null
        ? string.Format(CultureInfo.InvariantCulture, "{0} ad failed to load with error: {1}", kind, error)
        : "Unexpected error: " + kind + " ad load event fired with null ad and null error.", LogLevel.Warning);

    private static string UnitOr(string? configured, string sample) => string.IsNullOrEmpty(configured) ? sample : configured;

    // A shown or failed ad is replaced on the next frame.
    private void OnRewardedAdClosed() => NextFrame(() => RequestRewarded(true));

    private void OnRewardedAdFailed(AdError error)
    {
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad failed to load with error: {0}", error), LogLevel.Warning);
        NextFrame(() => RequestRewarded(true));
    }

    private void OnInterstitialClosed() => NextFrame(() => RequestInterstitial(true));

    private void OnInterstitialFailed(AdError error)
    {
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad failed to load with error: {0}", error), LogLevel.Warning);
        NextFrame(() => RequestInterstitial(true));
    }

    // ---- showing ----

    /// <summary>
    /// Shows a rewarded ad (or, when allowed and no rewarded ad is ready, the interstitial in its place).
    /// False: nothing was shown and no action will run. The reward action gets the ad type one frame after
    /// the tick that follows the earned reward (the interstitial's close); close and fail actions run when
    /// the ad closes or fails to show.
    /// </summary>
    public bool ShowRewarded(bool allowFallbackToInterstitial, Action<AdType>? rewardAction, Action<AdType>? closeAction = null, Action<AdType>? failToShowAction = null)
    {
        if (!IsRewardedAdAvailable(allowFallbackToInterstitial)) return false;
        if (NoAdsEnabled)
        {
            rewardAction?.Invoke(AdType.Rewarded);
            return true;
        }
        var id = _ids.Next(int.MinValue, int.MaxValue);
        if (_rewarded.Ad is { } rewarded && rewarded.CanShowAd())
        {
            rewarded.Closed += () =>
            {
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad closed. Ad reward result id: {0}.", id), LogLevel.Debug);
                closeAction?.Invoke(AdType.Rewarded);
            };
            rewarded.FailedToShow += error =>
            {
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad failed to show with error: {0}", error), LogLevel.Warning);
                failToShowAction?.Invoke(AdType.Rewarded);
            };
            _adRewardResults[id] = new AdRewardResult { AdType = AdType.Rewarded, RewardAction = rewardAction };
            rewarded.Show(_ => OnRewardedAdRewardEarned(id));
            return true;
        }
        if (!allowFallbackToInterstitial || _interstitial.Ad is not { } interstitial || !interstitial.CanShowAd()) return false;
        interstitial.Closed += () =>
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad closed. Ad reward result id: {0}.", id), LogLevel.Debug);
            closeAction?.Invoke(AdType.Interstitial);
            OnRewardedAdRewardEarned(id);
        };
        interstitial.FailedToShow += error =>
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad failed to show with error: {0}", error), LogLevel.Warning);
            failToShowAction?.Invoke(AdType.Interstitial);
        };
        _adRewardResults[id] = new AdRewardResult { AdType = AdType.Interstitial, RewardAction = rewardAction };
        ShowInterstitial();
        return true;
    }

    public void ShowInterstitial()
    {
        if (!NoAdsEnabled && _interstitial.Ad is { } ad && ad.CanShowAd()) ad.Show();
    }

    private void OnRewardedAdRewardEarned(int id)
    {
        if (!_adRewardResults.TryGetValue(id, out var result))
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Ad reward result with id {0} not found.", id), LogLevel.Warning);
            return;
        }
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad reward earned. Ad reward result id: {0}.", id), LogLevel.Debug);
        result.RewardEarned = true;
    }

    // ---- the tick that hands rewards over ----

    protected override void Update()
    {
        if (IsDuplicate) return;
        _tick += GameTime.UnscaledDeltaTime;
        if (_tick < TickSeconds) return;
        _tick = 0f;
        HandOverEarnedRewards();
    }

    private void HandOverEarnedRewards()
    {
        _adRewardResultsInvokedThisFrame.Clear();
        foreach (var (id, result) in _adRewardResults)
        {
            if (!result.RewardEarned || _adRewardResultsInvokedThisFrame.Contains(id)) continue;
            _adRewardResultsInvokedThisFrame.Add(id);
            result.RewardEarned = false;
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Invoking ad reward action. Ad reward result id: {0}.", id), LogLevel.Debug);
            PlayRewardActionWithDelay(result).Forget();
        }
        foreach (var id in _adRewardResultsInvokedThisFrame) _adRewardResults.Remove(id);
    }

    private static async Task PlayRewardActionWithDelay(AdRewardResult result)
    {
        await Frames.NextFrame();
        try
        {
            result.RewardAction?.Invoke(result.AdType);
        }
        catch (Exception e)
        {
            Logger.Log("Error invoking ad reward action.", LogLevel.Debug);
            Logger.LogException(e);
        }
    }

    private void NextFrame(Action action) => NextFrameAsync(action).Forget();

    private async Task NextFrameAsync(Action action)
    {
        await Frames.NextFrame();
        if (!IsDestroyed) action();
    }
}
