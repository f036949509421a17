using Engine.Core;
using Platform.Device.Notifications;
using Platform.Device;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Notifications.Runtime;

/// <summary>
/// Starts the device's local notifications with the game's one channel, then hands the manager to each
/// processor, and tells them of every focus change (leaving the game reschedules everything). One live
/// controller for the whole run: a later one destroys its own object.
/// </summary>
public sealed class LocalNotificationsController : SceneBehaviour
{
    public string _defaultChannelId = "";
    public string _defaultChannelName = "";
    public string _defaultChannelDescription = "";

    /// <summary>Scene setting: the notification manager; none takes the device's own.</summary>
    public ILocalNotifications? _notificationsManager;

    /// <summary>Scene setting: the processors, called in this order.</summary>
    public NotificationsProcessorBase?[] _gameNotificationProcessors = [];

    private bool _isDuplicate;
    private bool _subscribed;

    public static LocalNotificationsController? Instance => SingleInstance<LocalNotificationsController>.Instance;

    /// <summary>The channel every notification of the game goes to.</summary>
    public NotificationChannel DefaultChannel => new()
    {
        Id = _defaultChannelId,
        Name = _defaultChannelName,
        Description = _defaultChannelDescription,
        ShowsBadge = true,
        EnableLights = false,
        EnableVibration = true,
        HighPriority = false,
        Style = NotificationStyle.Popup,
        Privacy = NotificationPrivacy.Public,
        VibrationPattern = null,
    };

    protected override void Awake()
    {
        if (!SingleInstance<LocalNotificationsController>.TryClaim(this))
        {
            _isDuplicate = true;
            return;
        }
        _notificationsManager ??= DeviceServices.Notifications;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        _ = StartUpAsync();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Application.FocusChanged -= OnApplicationFocus;
        _subscribed = false;
    }

    private async Task StartUpAsync()
    {
        var manager = _notificationsManager!;
        try
        {
            await manager.InitializeAsync([DefaultChannel], DestroyCancellationToken);
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            return;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
        if (IsDestroyed) return;
        if (!manager.IsInitialized)
            Logger.LogException(new LocalNotificationsControllerException("The local notifications manager failed to initialize in LocalNotificationsController."));

        // Every processor cancels and schedules its notifications: one change of the schedule for all of them.
        using (manager.BeginBatch())
            foreach (var processor in _gameNotificationProcessors) InvokeProcessor(processor, p => p.Initialize(manager));
        Application.FocusChanged += OnApplicationFocus;
        _subscribed = true;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        var manager = _notificationsManager;
        if (manager == null) return;
        using (manager.BeginBatch())
            foreach (var processor in _gameNotificationProcessors) InvokeProcessor(processor, p => p.AppFocusChanged(hasFocus));
    }

    // One processor's failure does not keep the others from their notifications.
    private static void InvokeProcessor(NotificationsProcessorBase? processor, Action<NotificationsProcessorBase> call)
    {
        if (processor == null) return;
        try
        {
            call(processor);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    public sealed class LocalNotificationsControllerException(string message) : Exception(message);
}
