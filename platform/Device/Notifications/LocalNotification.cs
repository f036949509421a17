namespace Platform.Device.Notifications;

/// <summary>A notification being put together before it is scheduled.</summary>
public sealed class LocalNotification
{
    /// <summary>Identifies the notification; scheduling an id again replaces the earlier one.</summary>
    public int Id { get; set; }

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    /// <summary>The name of the small icon known to the notification service.</summary>
    public string SmallIcon { get; set; } = "";

    /// <summary>When to show it, on the device's local clock (a UTC time is taken as such).</summary>
    public DateTime DeliveryTime { get; set; }

    /// <summary>The channel; null for the first channel the service was started with.</summary>
    public string? ChannelId { get; set; }
}

/// <summary>A notification as it waits in the schedule file.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Body, string SmallIcon, string ChannelId, DateTime FireTimeUtc);
