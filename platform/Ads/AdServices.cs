using Engine.Core;
using Engine.Hosting;

namespace Platform.Ads;

/// <summary>
/// The ad network and the consent platform, each created with its local default on first use: in the window
/// ads are drawn by <see cref="LocalAdView"/> and the consent form by <see cref="LocalConsentForm"/>; in a
/// headless run ads end at once (<see cref="InstantAdPresenter"/>) and there is no form (a test that needs
/// one sets a <see cref="ScriptedConsentFormPresenter"/>).
/// </summary>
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
        get => _ads ??= new LocalAdsService(new LocalAdsSettings { Presenter = HasWindow ? new LocalAdView() : new InstantAdPresenter() });
        set => _ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAdConsentService Consent
    {
        get => _consent ??= new LocalAdConsentService(new LocalConsentSettings
        {
            FormPresenter = HasWindow ? new LocalConsentForm() : null,
        });
        set => _consent = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static bool HasWindow => GameHost.Current is { IsHeadless: false };
}
