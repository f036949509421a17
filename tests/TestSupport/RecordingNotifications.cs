using Platform.Device.Notifications;

namespace TestSupport;

/// <summary>
/// The desktop notification service of the test's data folder, with a journal of every schedule and cancel
/// ("+id" and "-id", in call order) and a switch that makes the start leave the service uninitialised.
/// </summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly LocalNotificationService _service = new(new RecordingNotificationPresenter());

    public List<string> Journal { get; } = new();

    public List<LocalNotification> ScheduledCalls { get; } = new();

    /// <summary>The start completes without initialising the service.</summary>
    public bool FailStart { get; set; }

    public int StartCount { get; private set; }

    public bool IsInitialized => !FailStart && _service.IsInitialized;

    public IReadOnlyList<NotificationChannel> Channels => _service.Channels;

    public IReadOnlyList<ScheduledNotification> Scheduled => _service.Scheduled;

    public async Task InitializeAsync(IReadOnlyList<NotificationChannel> channels, CancellationToken ct = default)
    {
        StartCount++;
        if (FailStart)
        {
            await Engine.Async.Frames.NextFrame(ct);
            return;
        }
        await _service.InitializeAsync(channels, ct);
    }

    public LocalNotification CreateNotification() => _service.CreateNotification();

    public void Schedule(LocalNotification notification)
    {
        Journal.Add("+" + notification.Id);
        ScheduledCalls.Add(notification);
        _service.Schedule(notification);
    }

    public void Cancel(int id)
    {
        Journal.Add("-" + id);
        _service.Cancel(id);
    }

    public void CancelAll() => _service.CancelAll();
}
