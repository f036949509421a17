namespace Platform.Ads;

/// <summary>
/// The consent settings handed to the mediation networks, following the player's choice: consent counts as
/// given when the player accepted, or when consent is not required where the player is and was never refused.
/// A refusal (or no answer yet) is passed on as "false" (and "do not sell" as "true"), never as consent.
/// </summary>
public static class MediationConsent
{
    public const string IronSource = "IronSource";
    public const string LiftoffMonetize = "LiftoffMonetize";

    /// <summary>The version of the consent message the player answered, as the networks are told it.</summary>
    public const string ConsentMessageVersion = "v1.0.0";

    public static bool HasConsent(IAdConsentService consent)
    {
        ArgumentNullException.ThrowIfNull(consent);
        return consent.Choice == ConsentChoice.Accepted
               || consent.Choice == ConsentChoice.None && consent.Status == ConsentStatus.NotRequired;
    }

    /// <summary>
    /// Sets, under "network/key": IronSource "consent" and "do_not_sell"; LiftoffMonetize "gdpr_status",
    /// "gdpr_message_version" and "ccpa_status" ("true" meaning opted in).
    /// </summary>
    public static void Apply(IAdsService ads, IAdConsentService consent)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var granted = HasConsent(consent);
        var flag = granted ? "true" : "false";
        ads.SetMediationSetting(IronSource, "consent", flag);
        ads.SetMediationSetting(IronSource, "do_not_sell", granted ? "false" : "true");
        ads.SetMediationSetting(LiftoffMonetize, "gdpr_status", flag);
        ads.SetMediationSetting(LiftoffMonetize, "gdpr_message_version", ConsentMessageVersion);
        ads.SetMediationSetting(LiftoffMonetize, "ccpa_status", flag);
    }

    /// <summary>Applies the settings now and again after every consent change, until the result is disposed.</summary>
    public static IDisposable Follow(IAdsService ads, IAdConsentService consent)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(consent);
        return new Subscription(ads, consent);
    }

    private sealed class Subscription : IDisposable
    {
        private readonly IAdsService _ads;
        private readonly IAdConsentService _consent;

        public Subscription(IAdsService ads, IAdConsentService consent)
        {
            _ads = ads;
            _consent = consent;
            Apply(ads, consent);
            consent.ConsentChanged += OnChanged;
        }

        public void Dispose() => _consent.ConsentChanged -= OnChanged;

        private void OnChanged() => Apply(_ads, _consent);
    }
}
