using Engine.Core;

namespace Platform.Ads;

/// <summary>The ad network and the consent platform, each created with its local default on first use.</summary>
public static class AdServices
{
    private static IAdsService? _ads;
    private static IAdConsentService? _consent;

    static AdServices() => StaticState.OnReset(() =>
    {
        _ads = null;
        _consent = null;
    });

    public static IAdsService Ads
    {
        get => _ads ??= new LocalAdsService();
        set => _ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAdConsentService Consent
    {
        get => _consent ??= new LocalAdConsentService();
        set => _consent = value ?? throw new ArgumentNullException(nameof(value));
    }
}
