namespace Platform.Device.Notifications;

/// <summary>
/// Notifications scheduled on the device to be shown at a time, while the game may not be running.
/// Start the service with its channels first; every change is kept across restarts.
/// </summary>
public interface ILocalNotifications
{
    bool IsInitialized { get; }

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>What is scheduled, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Starts the service with its channels (the first is the default); completes over frames.</summary>
    Task InitializeAsync(IReadOnlyList<NotificationChannel> channels, CancellationToken ct = default);

    LocalNotification CreateNotification();

    /// <summary>Schedules <paramref name="notification"/>, replacing any with the same id.</summary>
    void Schedule(LocalNotification notification);

    /// <summary>Withdraws the notification with <paramref name="id"/>; nothing when there is none.</summary>
    void Cancel(int id);

    void CancelAll();

    /// <summary>
    /// Starts a batch: the changes made until the returned scope is disposed are kept as one change (one
    /// write of the schedule), as a reschedule of every notification at start-up or on leaving the game is.
    /// Batches nest; the outermost one ends the batch.
    /// </summary>
    IDisposable BeginBatch() => NoBatch.Instance;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();

        public void Dispose()
        {
        }
    }
}
