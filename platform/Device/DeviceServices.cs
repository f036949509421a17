using Engine.Core;
using Platform.Device.DeepLinks;
using Platform.Device.Haptics;
using Platform.Device.Notifications;
using Platform.Device.Review;
using Platform.Device.Urls;

namespace Platform.Device;

/// <summary>
/// The device services the game uses, each created with its desktop default on first use. The app (or a test)
/// may put another implementation in place before the game starts; a reset of the statics disposes what
/// needs it and goes back to the defaults.
/// </summary>
public static class DeviceServices
{
    private static IDeepLinkService? _deepLinks;
    private static ILocalNotifications? _notifications;
    private static IReviewService? _review;
    private static IUrlOpener? _urlOpener;
    private static IHapticsDevice? _haptics;

    static DeviceServices() => StaticState.OnReset(() =>
    {
        (_deepLinks as IDisposable)?.Dispose();
        _deepLinks = null;
        _notifications = null;
        _review = null;
        _urlOpener = null;
        _haptics = null;
    });

    /// <summary>Default: a <see cref="DeepLinkService"/> that has not been started (the app starts it with the launch link).</summary>
    public static IDeepLinkService DeepLinks
    {
        get => _deepLinks ??= new DeepLinkService();
        set => _deepLinks = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILocalNotifications Notifications
    {
        get => _notifications ??= new LocalNotificationService();
        set => _notifications = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IReviewService Review
    {
        get => _review ??= new DesktopReviewService();
        set => _review = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IUrlOpener UrlOpener
    {
        get => _urlOpener ??= new SystemUrlOpener();
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IHapticsDevice Haptics
    {
        get => _haptics ??= new LoggedHaptics();
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }
}
