namespace Platform.Device.Notifications;

/// <summary>Puts a due notification in front of the player.</summary>
public interface INotificationPresenter
{
    /// <param name="channel">The notification's channel; null when the channel is no longer configured.</param>
    void Show(ScheduledNotification notification, NotificationChannel? channel);
}

/// <summary>Test double: records every notification shown, in order.</summary>
public sealed class RecordingNotificationPresenter : INotificationPresenter
{
    private readonly List<ScheduledNotification> _shown = new();

    public IReadOnlyList<ScheduledNotification> Shown => _shown;

    public void Show(ScheduledNotification notification, NotificationChannel? channel) => _shown.Add(notification);
}
