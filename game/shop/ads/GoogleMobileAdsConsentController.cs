using Engine.Async;
using Engine.Core;
using Platform.Ads;

namespace Brewnix.Ads;

/// <summary>
/// The ad-consent flow over the consent platform: refresh the stored consent information, show the
/// consent form when the platform requires one, announce the outcome and mark the flow finished. Every
/// error is logged and still finishes the flow, so start-up never waits on a failed one. Main thread only.
/// </summary>
public sealed class GoogleMobileAdsConsentController
{
    static GoogleMobileAdsConsentController() => StaticState.OnReset(() =>
    {
        AdsConsentUpdatedEvent = null;
        PrivacyFormShownEvent = null;
        Initialized = false;
    });

    /// <summary>Raised once the flow has finished, with the error that ended it or none.</summary>
    public static event Action<ConsentFormError?>? AdsConsentUpdatedEvent;

    /// <summary>Raised when the privacy options form was dismissed.</summary>
    public static event Action<ConsentFormError?>? PrivacyFormShownEvent;

    /// <summary>The flow has finished and <see cref="AdsConsentUpdatedEvent"/> has been raised.</summary>
    public static bool Initialized { get; private set; }

    public static bool CanRequestAds => AdServices.Consent.CanRequestAds;

    /// <summary>Starts the flow and returns at once.</summary>
    public void GatherConsent() => GatherConsentAsync().Forget();

    /// <summary>Reopens the privacy options (for a settings control).</summary>
    public void ShowPrivacyOptionsForm() => ShowPrivacyOptionsFormAsync().Forget();

    private static async Task GatherConsentAsync()
    {
        Logger.Log("Gathering ads consent.", LogLevel.Debug);
        var consent = AdServices.Consent;
        ConsentFormError? error;
        try
        {
            error = await consent.UpdateConsentInfoAsync(new ConsentRequestParameters(TagForUnderAgeOfConsent: false, DebugGeography.Disabled));
            if (error != null)
            {
                Logger.Log("Error updating ads consent information: " + error.Message, LogLevel.Error);
            }
            else if (consent.CanRequestAds)
            {
                Logger.Log("Ads consent has already been gathered or not required.", LogLevel.Debug);
            }
            else
            {
                error = await consent.LoadAndShowConsentFormIfRequiredAsync();
                if (error != null) Logger.Log("Error showing initial consent form: " + error.Message, LogLevel.Error);
                else Logger.Log("Initial consent form shown.", LogLevel.Debug);
            }
        }
        catch (Exception e)
        {
            // The platform reports its failures as errors; anything else must still end the flow.
            error = new ConsentFormError(ConsentErrorCode.InternalError, e.Message);
            Logger.Log("Error updating ads consent information: " + e.Message, LogLevel.Error);
            Logger.LogException(e);
        }
        ConsentUpdated(error);
    }

    private static void ConsentUpdated(ConsentFormError? error)
    {
        try
        {
            AdsConsentUpdatedEvent?.Invoke(error);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
        Initialized = true;
    }

    private static async Task ShowPrivacyOptionsFormAsync()
    {
        Logger.Log("Showing privacy options form.", LogLevel.Debug);
        var error = await AdServices.Consent.ShowPrivacyOptionsFormAsync();
        if (error != null) Logger.Log("Error showing privacy options form: " + error.Message, LogLevel.Error);
        else Logger.Log("Privacy options form shown.", LogLevel.Debug);
        PrivacyFormShownEvent?.Invoke(error);
    }
}
