using Engine.Async;
using Platform.Ads;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// Stand-in until the ads controller is built: its start-up, which sets the request configuration, runs
/// the consent flow and starts the ad network once consent allows ad requests, and the rewarded ads the
/// board's skips use (AdsScript.Rewarded.cs).
/// </summary>
[StandIn("the ads controller")]
public static partial class AdsScript
{
    /// <summary>Called once by the preloader after it started loading the saved game.</summary>
    public static void InitializeAds()
    {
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
        Logger.Log(status != null ? "Google Mobile Ads initialization succeeded." : "Google Mobile Ads initialization failed.", LogLevel.Debug);
        if (status != null) RequestRewarded(true);
    }
}
