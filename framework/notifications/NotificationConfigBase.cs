using System.Globalization;
using System.Text.Json.Serialization;
using Platform.Device.Notifications;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Notifications.Runtime;

/// <summary>
/// One kind of notification. It stands behind many scheduled notifications: each has the id
/// <see cref="_notificationId"/> + an offset, so each can be cancelled again, and a text drawn at random.
/// </summary>
public abstract class NotificationConfigBase
{
    [JsonInclude, JsonPropertyName("name")] public string? _name;
    [JsonInclude] public int _notificationId;

    /// <summary>The texts to choose from; at least one.</summary>
    [JsonInclude] public NotificationContent[] _randomNotificationContents = [];

    [JsonInclude] public bool _logAllNotificationEvents;

    [JsonIgnore] public string AssetName => string.IsNullOrEmpty(_name) ? GetType().Name : _name;

    [JsonIgnore] public int NotificationId => _notificationId;

    /// <summary>When the next notification of this kind is delivered, on the device's local clock.</summary>
    public abstract DateTime GetDeliveryTime();

    /// <summary>Schedules one notification with the id <see cref="_notificationId"/> + <paramref name="idOffset"/>.</summary>
    public void Schedule(ILocalNotifications manager, int idOffset)
    {
        if (_randomNotificationContents is not { Length: > 0 } || _randomNotificationContents.Any(c => c == null))
        {
            Logger.Log(string.Format("Notification config {0} has no texts to choose from (or an empty entry); nothing scheduled.", AssetName), LogLevel.Error);
            return;
        }
        var notification = manager.CreateNotification();
        var content = _randomNotificationContents.RandomElement();
        var id = _notificationId + idOffset;
        notification.Id = id;
        notification.Title = content.GetTitle();
        notification.Body = content.GetBody();
        notification.SmallIcon = content.SmallIcon;
        notification.DeliveryTime = GetDeliveryTime();
        manager.Schedule(notification);
        if (_logAllNotificationEvents)
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Scheduled notification {0} with ID {1} for {2}", AssetName, id, notification.DeliveryTime), LogLevel.Debug);
    }

    public void Cancel(ILocalNotifications manager, int idOffset)
    {
        var id = _notificationId + idOffset;
        manager.Cancel(id);
        if (_logAllNotificationEvents) Logger.Log(string.Format("Canceled notification {0} with ID {1}", AssetName, id), LogLevel.Debug);
    }

    public override string ToString() => AssetName;
}
