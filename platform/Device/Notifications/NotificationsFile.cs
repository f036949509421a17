namespace Platform.Device.Notifications;

/// <summary>The content of "notifications.json": the channels and what is scheduled, soonest first.</summary>
internal sealed class NotificationsFile
{
    public List<NotificationChannel> Channels { get; set; } = new();
    public List<ScheduledNotification> Scheduled { get; set; } = new();
}
