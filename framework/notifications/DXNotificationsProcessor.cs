/*
 * Cancels and schedules each config under its plain id, skipping null entries and a null list. The
 * base class's reschedule clears before it schedules, so a config's earlier notification is
 * withdrawn before its id is used again.
 */
using System.Text.Json.Serialization;
using Platform.Device.Notifications;

namespace Quorvanta.Notifications.Runtime;

/// <summary>Schedules each of its configs once (offset 0), a number of days from now.</summary>
public sealed class DXNotificationsProcessor : NotificationsProcessorBase
{
    [JsonInclude] public DXNotificationConfig?[] _notificationConfigs = [];

    protected override void ClearNotificationsInternal(ILocalNotifications manager)
    {
        foreach (var config in _notificationConfigs ?? []) config?.Cancel(manager, 0);
    }

    protected override void ScheduleNotificationsInternal(ILocalNotifications manager)
    {
        foreach (var config in _notificationConfigs ?? []) config?.Schedule(manager, 0);
    }
}
