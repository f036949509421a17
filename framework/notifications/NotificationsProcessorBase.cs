using Platform.Device.Notifications;

namespace Quorvanta.Notifications.Runtime;

/// <summary>
/// Decides which notifications to schedule. It is given the notification manager once the manager has
/// started, withdraws and schedules its whole set then and each time the game loses focus, and does
/// nothing while the manager is missing or not initialised.
/// </summary>
public abstract class NotificationsProcessorBase
{
    protected ILocalNotifications? _notificationsManager;

    protected bool _IsNotificationsManagerValid => _notificationsManager is { IsInitialized: true };

    /// <summary>Keeps the manager, reschedules, and subscribes to the game's events when the manager is valid.</summary>
    public void Initialize(ILocalNotifications? manager)
    {
        _notificationsManager = manager;
        RescheduleNotifications();
        if (_IsNotificationsManagerValid) SubscribeForGameEventsInternal();
    }

    /// <summary>Leaving the game (focus lost) reschedules everything with the values of that moment.</summary>
    public void AppFocusChanged(bool hasFocus)
    {
        if (!hasFocus && _IsNotificationsManagerValid) RescheduleNotifications();
    }

    public void RescheduleNotifications()
    {
        if (!_IsNotificationsManagerValid) return;
        ClearNotificationsInternal(_notificationsManager!);
        if (_IsNotificationsManagerValid) ScheduleNotificationsInternal(_notificationsManager!);
    }

    public void SubscribeForGameEvents()
    {
        if (_IsNotificationsManagerValid) SubscribeForGameEventsInternal();
    }

    public void ClearNotifications()
    {
        if (_IsNotificationsManagerValid) ClearNotificationsInternal(_notificationsManager!);
    }

    public void ScheduleNotifications()
    {
        if (_IsNotificationsManagerValid) ScheduleNotificationsInternal(_notificationsManager!);
    }

    /// <summary>Cancels, for each offset 0 to <paramref name="numConsecutiveIdsToClear"/> − 1, the notification of every non-null config.</summary>
    public static void ClearNotifications(ILocalNotifications manager, int numConsecutiveIdsToClear, IReadOnlyList<NotificationConfigBase?>? configs)
    {
        if (configs == null || numConsecutiveIdsToClear <= 0) return;
        for (var offset = 0; offset < numConsecutiveIdsToClear; offset++)
        {
            foreach (var config in configs) config?.Cancel(manager, offset);
        }
    }

    protected abstract void ClearNotificationsInternal(ILocalNotifications manager);

    protected abstract void ScheduleNotificationsInternal(ILocalNotifications manager);

    protected virtual void SubscribeForGameEventsInternal()
    {
    }
}
