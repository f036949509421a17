namespace Platform.Device.Notifications;

/// <summary>How a channel's notifications interrupt the player.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}

/// <summary>What a channel's notifications show on a locked screen.</summary>
public enum NotificationPrivacy
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>A notification channel: the player can silence each channel on its own.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public bool ShowsBadge { get; init; } = true;
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; } = true;
    public bool HighPriority { get; init; }
    public NotificationStyle Style { get; init; } = NotificationStyle.Default;
    public NotificationPrivacy Privacy { get; init; } = NotificationPrivacy.Public;

    /// <summary>Vibration timings in milliseconds; null for the device's default.</summary>
    public long[]? VibrationPattern { get; init; }
}
