using Brewnix.Features;
using Engine.Async;
using Engine.Core;
using Platform.Ads;
using Quorvanta.Build.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The game's one ads controller, a live feature with the saved record "adsState" kept across scene loads.
/// It starts the ad network once the consent flow allows ad requests, keeps one rewarded and one interstitial
/// ad loaded, shows a rewarded ad on request (falling back to the interstitial when the caller allows it) and
/// hands the caller's reward action the outcome one frame after the next feature tick, once. It also owns the
/// timed no-ads benefit and the no-ads offer (AdsScript.NoAds.cs).
/// </summary>
public sealed partial class AdsScript : FeatureController<AdsStateDto>
{
    public const string ADS_STATE_KEY = "adsState";

    private static AdsScript? _instance;

    /// <summary>Scene setting: the ad network; none uses the platform's.</summary>
    public IAdsService? _adsService;

    /// <summary>Scene setting: the consent platform; none uses the platform's.</summary>
    public IAdConsentService? _consentService;

    private IDisposable? _mediationConsent;
    private bool _subscribedToConsent;

    static AdsScript() => StaticState.OnReset(() =>
    {
        _instance = null;
        OnNoAdsOfferChanged = delegate { };
    });

    /// <summary>The controller; none before its object exists or once it is destroyed.</summary>
    public static AdsScript? Instance => _instance is { IsDestroyed: false } live ? live : null;

    public override string FeaturePersistentStateKey => ADS_STATE_KEY;

    private IAdsService Ads => _adsService ??= AdServices.Ads;

    private IAdConsentService Consent => _consentService ??= AdServices.Consent;

    /// <summary>Trusted network time when known, else the device's UTC time.</summary>
    public static DateTimeOffset Now => Quorvanta.Time.Runtime.TimeUtils.ServerTime ?? Clock.UtcNowOffset;

    protected override void InternalAwake()
    {
        _instance = this;
        _currentLevelGetter ??= new BrewnixCurrentLevelGetterDataAsset();
    }

    protected override Task InternalStart()
    {
        SceneManagerHelper.OnSceneChangeEndEvent += OnSceneChangeEnd;
        return Task.CompletedTask;
    }

    protected override void InternalOnDestroy()
    {
        SceneManagerHelper.OnSceneChangeEndEvent -= OnSceneChangeEnd;
        if (_subscribedToConsent) GoogleMobileAdsConsentController.AdsConsentUpdatedEvent -= OnAdsConsentUpdated;
        _mediationConsent?.Dispose();
        DestroyAd(ref _rewardedAd, OnRewardedAdClosed, OnRewardedAdFailed);
        DestroyAd(ref _interstitialAd, OnInterstitialClosed, OnInterstitialFailed);
        if (_instance == this) _instance = null;
    }

    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        await ApplyAnyUnprocessedNoAdsPurchases();
        return await base.InternalInitialize(cancellationToken);
    }

    protected override void InternalUpdate()
    {
        UpdateNoAds();
        HandOverEarnedRewards();
    }

    /// <summary>
    /// Called once by the preloader after it started loading the saved game: sets the request configuration
    /// and starts the consent flow; the ad network starts from its outcome.
    /// </summary>
    public void InitializeAds()
    {
        Ads.RequestConfiguration = new AdRequestConfiguration(TagForChildDirectedTreatment: false, TagForUnderAgeOfConsent: false);
        if (!_subscribedToConsent)
        {
            GoogleMobileAdsConsentController.AdsConsentUpdatedEvent += OnAdsConsentUpdated;
            _subscribedToConsent = true;
        }
        new GoogleMobileAdsConsentController().GatherConsent();
    }

    // Stays subscribed while ads may not be requested, so a later consent update tries again.
    private void OnAdsConsentUpdated(ConsentFormError? formError)
    {
        if (!GoogleMobileAdsConsentController.CanRequestAds) return;
        // The mediation networks are told the player's own choice, now and after every later change of it.
        _mediationConsent ??= MediationConsent.Follow(Ads, Consent);
        StartAdNetwork().Forget();
        GoogleMobileAdsConsentController.AdsConsentUpdatedEvent -= OnAdsConsentUpdated;
        _subscribedToConsent = false;
    }

    private async Task StartAdNetwork()
    {
        AdsInitializationStatus? status;
        try
        {
            status = await Ads.InitializeAsync(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            status = null;
        }
        OnMobileAdsInitialized(status);
    }

    private void OnMobileAdsInitialized(AdsInitializationStatus? status)
    {
        if (status == null)
        {
            Logger.Log("Google Mobile Ads initialization failed.", LogLevel.Debug);
            EngineConsole.LogError("Google Mobile Ads initialization failed.");
            return;
        }
        Logger.Log("Google Mobile Ads initialization succeeded.", LogLevel.Debug);
        EngineConsole.Log("Google Mobile Ads initialization succeeded.");
        NextFrame(() => RequestRewarded(true));
        NextFrame(() => RequestInterstitial(true));
    }

    private void OnSceneChangeEnd()
    {
        RequestInterstitial(false);
        RequestRewarded(false);
    }

    /// <summary>Runs <paramref name="action"/> one frame from now, unless the controller is gone by then.</summary>
    private void NextFrame(Action action) => RunNextFrame(action).Forget();

    private async Task RunNextFrame(Action action)
    {
        try
        {
            await Frames.NextFrame(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        action();
    }

    /// <summary>The configured unit, else the ad network's sample unit from the app configuration.</summary>
    private static string AdUnit(Func<AppConfig, string> configured, Func<AppConfig, string> sample)
    {
        var config = AppConfig.Instance;
        if (config == null) return "";
        var unit = configured(config);
        return string.IsNullOrWhiteSpace(unit) ? sample(config) : unit;
    }

    /// <summary>The no-ads product (the catalogue entry given to the controller).</summary>
    public IAPConfig? NoAdsIapConfig => _noAdsIapConfig;
}
