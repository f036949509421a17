using Engine.Async;
using Platform.Ads;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// Stand-in until the ads controller is built: only its start-up, which sets the request configuration,
/// runs the consent flow and starts the ad network once consent allows ad requests. No ads are loaded.
/// </summary>
[StandIn("the ads controller")]
public static class AdsScript
{
    /// <summary>Called once by the preloader after it started loading the saved game.</summary>
    public static void InitializeAds()
    {
        AdServices.Ads.RequestConfiguration = new AdRequestConfiguration(TagForChildDirectedTreatment: false, TagForUnderAgeOfConsent: false);
        GoogleMobileAdsConsentController.AdsConsentUpdatedEvent += OnAdsConsentUpdated;
        new GoogleMobileAdsConsentController().GatherConsent();
    }

    // ---- Stand-in members for the complete-orders popup's ad doubling; the rewarded-ad calls replace them. ----
    // No ad is ever loaded here, so nothing is available and nothing can be shown.

    /// <summary>Whether a rewarded ad (or, when allowed, an interstitial in its place) could be shown now.</summary>
    public static bool IsRewardedAdAvailable(bool allowFallbackToInterstitial) => false;

    /// <summary>Shows a rewarded ad; false when nothing can be shown.</summary>
    public static bool ShowRewarded(bool allowFallbackToInterstitial, Action<AdFormat>? rewardAction, Action<AdFormat>? closeAction,
        Action<AdFormat>? failToShowAction) => false;

    /// <summary>Starts loading an interstitial unless a load runs (an ad already loaded stays unless asked).</summary>
    public static void RequestInterstitial(bool requestIfAdNotNull)
    {
    }

    /// <summary>Starts loading a rewarded ad unless a load runs (an ad already loaded stays unless asked).</summary>
    public static void RequestRewarded(bool requestIfAdNotNull)
    {
    }

    // ---- end of the stand-in members ----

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
        Logger.Log(status != null ? "Google Mobile Ads initialization succeeded." : "Google Mobile Ads initialization failed.", LogLevel.Debug);
    }
}
