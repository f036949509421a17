using Engine.Async;
using Engine.Core;
using Engine.Hosting;
using Platform.Local;

namespace Platform.Device.Notifications;

/// <summary>
/// The desktop's local notifications, kept in "notifications.json" in the data folder. While the game runs,
/// a <see cref="NotificationDeliverySystem"/> (added to the running host when the service starts) shows each
/// notification when it falls due through the <see cref="Presenter"/>; one that fell due more than
/// <see cref="MissedAfter"/> ago (the game was closed) is dropped with a log line, as the desktop had no way
/// to show it then.
/// </summary>
public sealed class LocalNotificationService : ILocalNotifications
{
    public const string FileName = "notifications.json";

    public static readonly TimeSpan MissedAfter = TimeSpan.FromMinutes(10);

    private readonly LocalDataFile<NotificationsFile> _file;
    private NotificationsFile? _data;
    private NotificationDeliverySystem? _delivery;
    private bool _dirty;
    private int _batchDepth;

    public LocalNotificationService(INotificationPresenter? presenter = null, string? dataFolder = null)
    {
        _file = new LocalDataFile<NotificationsFile>(FileName, dataFolder);
        Presenter = presenter ?? new DesktopNotificationPresenter();
    }

    public INotificationPresenter Presenter { get; set; }

    /// <summary>How often this service has written its schedule file.</summary>
    internal int FileWrites { get; private set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<NotificationChannel> Channels => Data.Channels;

    public IReadOnlyList<ScheduledNotification> Scheduled => Data.Scheduled;

    private NotificationsFile Data => _data ??= Normalize(_file.Read());

    public async Task InitializeAsync(IReadOnlyList<NotificationChannel> channels, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(channels);
        if (channels.Count == 0) throw new ArgumentException("At least one channel is needed.", nameof(channels));
        var duplicate = channels.GroupBy(c => c.Id, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new ArgumentException($"The channel id '{duplicate.Key}' is given twice.", nameof(channels));

        Data.Channels = channels.ToList();
        AttachToHost();
        Changed();
        await Frames.NextFrame(ct);
        IsInitialized = true;
    }

    public LocalNotification CreateNotification() => new();

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsInitialized) throw new InvalidOperationException("Start the notification service before scheduling.");
        var channel = notification.ChannelId ?? Data.Channels[0].Id;
        if (!Data.Channels.Exists(c => c.Id == channel))
            throw new ArgumentException($"There is no notification channel '{channel}'.", nameof(notification));

        var scheduled = new ScheduledNotification(notification.Id, notification.Title ?? "", notification.Body ?? "",
            notification.SmallIcon ?? "", channel, LocalTime.ToUtc(notification.DeliveryTime));
        Data.Scheduled.RemoveAll(n => n.Id == scheduled.Id);
        var at = Data.Scheduled.FindIndex(n => n.FireTimeUtc > scheduled.FireTimeUtc);
        Data.Scheduled.Insert(at < 0 ? Data.Scheduled.Count : at, scheduled);
        Changed();
    }

    public void Cancel(int id)
    {
        if (Data.Scheduled.RemoveAll(n => n.Id == id) > 0) Changed();
    }

    public void CancelAll()
    {
        if (Data.Scheduled.Count == 0) return;
        Data.Scheduled.Clear();
        Changed();
    }

    /// <summary>Shows (or drops as missed) every notification due at <paramref name="utcNow"/> and removes it from the schedule.</summary>
    public void DeliverDue(DateTime utcNow)
    {
        var scheduled = Data.Scheduled;
        if (scheduled.Count == 0 || scheduled[0].FireTimeUtc > utcNow) return;
        // Runs every frame: a plain loop, since a lambda over utcNow would allocate its closure on every call.
        var dueCount = 1;
        while (dueCount < scheduled.Count && scheduled[dueCount].FireTimeUtc <= utcNow) dueCount++;
        var due = scheduled.GetRange(0, dueCount);
        scheduled.RemoveRange(0, dueCount);
        Changed();
        foreach (var n in due)
        {
            if (utcNow - n.FireTimeUtc > MissedAfter)
            {
                EngineConsole.Log($"Notification {n.Id} was due at {LocalTime.FromUtc(n.FireTimeUtc):yyyy-MM-dd HH:mm} while the game was closed; dropped.");
                continue;
            }
            try { Presenter.Show(n, Data.Channels.Find(c => c.Id == n.ChannelId)); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    /// <summary>
    /// Holds every write until the returned scope is disposed; then what changed is written once (at the end of
    /// the frame while a host runs, at once otherwise, as after the quit).
    /// </summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new Batch(this);
    }

    private sealed class Batch(LocalNotificationService service) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            if (--service._batchDepth == 0 && service._dirty) service.Changed();
        }
    }

    /// <summary>Writes the schedule file if it changed since the last write.</summary>
    public void Flush()
    {
        if (!_dirty || _batchDepth > 0) return;
        _dirty = false;
        FileWrites++;
        _file.Write(Data);
    }

    // Games reschedule many notifications at once (start-up, focus loss); while a host runs, the file is
    // written once at the end of the frame instead of once per change, and within a batch once at its end.
    private void Changed()
    {
        _dirty = true;
        if (_batchDepth == 0 && (_delivery == null || GameHost.Current == null)) Flush();
    }

    /// <summary>Writes what the schedule file in <paramref name="dataFolder"/> holds, one line each, soonest first; returns the count.</summary>
    public static int WriteListing(TextWriter output, string? dataFolder = null)
    {
        var data = Normalize(new LocalDataFile<NotificationsFile>(FileName, dataFolder).Read());
        output.WriteLine(data.Scheduled.Count switch
        {
            0 => "No notifications are scheduled.",
            1 => "1 notification is scheduled:",
            var n => $"{n} notifications are scheduled:",
        });
        foreach (var n in data.Scheduled)
            output.WriteLine($"  {n.Id,6}  {LocalTime.FromUtc(n.FireTimeUtc):yyyy-MM-dd HH:mm:ss}  [{n.ChannelId}]  {n.Title} — {n.Body}");
        return data.Scheduled.Count;
    }

    private void AttachToHost()
    {
        var host = GameHost.Current;
        if (host == null) return;
        foreach (var system in host.Systems)
            if (system is NotificationDeliverySystem delivery && delivery.Service == this)
            {
                _delivery = delivery;
                return;
            }
        _delivery = new NotificationDeliverySystem(this);
        host.AddSystem(_delivery);
        // From the quit on, every change is written at once: no frame end is coming.
        Application.Quitting += () =>
        {
            _delivery = null;
            Flush();
        };
    }

    /// <summary>Drops entries a hand-edited file may hold without their parts, and puts the rest in time order.</summary>
    private static NotificationsFile Normalize(NotificationsFile data)
    {
        data.Channels = (data.Channels ?? new()).Where(c => c is { Id: not null, Name: not null }).ToList();
        data.Scheduled = (data.Scheduled ?? new()).Where(n => n is { Title: not null, Body: not null, SmallIcon: not null, ChannelId: not null })
            .OrderBy(n => n.FireTimeUtc).ToList();
        return data;
    }
}
