/*
 * Exercises scheduling, cancelling, delivery and storage of local notifications, mostly on a
 * headless game whose clock starts at 10:00 UTC in a zone two hours ahead. GameAtUtcPlusTwo sets
 * that clock, Started initialises a service with two channels, and Schedule builds and submits one
 * notification. The schedule lives in a file under the game's data path, so constructing another
 * service stands for a restart and shows what was really saved. Saving waits for a frame end, a
 * quit or the end of a batch, so the steps between a change and a reload matter.
 */
using Platform.Device.Notifications;
using TestSupport;

namespace Platform.Tests.Device;

public class LocalNotificationTests
{
    /// <summary>
    /// Comes first in the list given to InitializeAsync, and notifications scheduled without a
    /// channel are expected to end up in it.
    /// </summary>
    private static readonly NotificationChannel Reminders = new() { Id = "reminders", Name = "Reminders", Style = NotificationStyle.Popup };
    /// <summary>
    /// HighPriority is what the notify-send test expects to see as urgency "critical".
    /// </summary>
    private static readonly NotificationChannel Events = new() { Id = "events", Name = "Events", HighPriority = true };

    /// <summary>
    /// Local time starts at 12:00 on 2 March 2026, so a local delivery time of 16:30 is stored as
    /// 14:30 UTC. Expected times below rest on this offset.
    /// </summary>
    private static HeadlessGame GameAtUtcPlusTwo()
    {
        var game = new HeadlessGame(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
        game.WallClock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2"));
        return game;
    }

    /// <summary>
    /// Runs the initialisation to its end before returning, because Schedule throws on a service
    /// that has not been initialised. Pass a presenter when the test must look at what was shown;
    /// otherwise a throwaway one is used.
    /// </summary>
    private static LocalNotificationService Started(HeadlessGame game, RecordingNotificationPresenter? presenter = null)
    {
        var service = new LocalNotificationService(presenter ?? new RecordingNotificationPresenter());
        game.Run(service.InitializeAsync([Reminders, Events]));
        return service;
    }

    /// <summary>
    /// The delivery time has no kind and is taken as the game's local time, not the machine's. A
    /// null channel is passed on as it is and resolved by the service.
    /// </summary>
    private static void Schedule(ILocalNotifications service, int id, DateTime localTime, string? channel = null, string title = "Energy is full")
    {
        var n = service.CreateNotification();
        n.Id = id;
        n.Title = title;
        n.Body = "Come back and merge!";
        n.SmallIcon = "icon_small";
        n.DeliveryTime = localTime;
        n.ChannelId = channel;
        service.Schedule(n);
    }

    [Fact]
    public void The_schedule_survives_a_restart_in_time_order_with_local_times_kept()
    {
        using var game = GameAtUtcPlusTwo();
        var service = Started(game);
        Schedule(service, 2001, new DateTime(2026, 3, 3, 17, 15, 0), "events", "Garden");
        Schedule(service, 1001, new DateTime(2026, 3, 2, 16, 15, 0));
        Schedule(service, 1001, new DateTime(2026, 3, 2, 16, 30, 0)); // the same id replaces the first
        Schedule(service, 3000, DateTime.MaxValue); // "no date": the end of the calendar
        game.Step(); // the file is written once, at the frame's end

        // Never initialised, so its channels and notifications can come just from the file, not
        // from the arrays passed to the first service.
        var reloaded = new LocalNotificationService(new RecordingNotificationPresenter());
        Assert.Equal(["reminders", "events"], reloaded.Channels.Select(c => c.Id));
        Assert.Equal(NotificationStyle.Popup, reloaded.Channels[0].Style);
        // Sorted by fire time although 2001 was scheduled first. 17:15 local becomes 15:15 UTC,
        // and the end of the calendar moves back by the same two hours.
        Assert.Equal(
            [
                new ScheduledNotification(1001, "Energy is full", "Come back and merge!", "icon_small", "reminders", new DateTime(2026, 3, 2, 14, 30, 0, DateTimeKind.Utc)),
                new ScheduledNotification(2001, "Garden", "Come back and merge!", "icon_small", "events", new DateTime(2026, 3, 3, 15, 15, 0, DateTimeKind.Utc)),
                new ScheduledNotification(3000, "Energy is full", "Come back and merge!", "icon_small", "reminders", DateTime.MaxValue.AddHours(-2)),
            ],
            reloaded.Scheduled);

        var listing = new StringWriter();
        // WriteListing is static and returns the number of entries, so it works without the
        // running service. It prints local time again: 14:30 UTC is listed as 16:30.
        Assert.Equal(3, LocalNotificationService.WriteListing(listing));
        var lines = listing.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("3 notifications are scheduled:", lines[0]);
        Assert.Equal("    1001  2026-03-02 16:30:00  [reminders]  Energy is full — Come back and merge!", lines[1]);

        // West of UTC the end of the calendar stays the end instead of overflowing.
        game.WallClock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC-5", TimeSpan.FromHours(-5), "UTC-5", "UTC-5"));
        // Converting from UTC-5 adds five hours, which DateTime cannot hold past MaxValue, so the
        // result is clamped. The entry sorts last, hence the index from the end.
        Schedule(service, 3000, DateTime.MaxValue);
        Assert.Equal(DateTime.MaxValue, service.Scheduled[^1].FireTimeUtc);
    }

    [Fact]
    public void Cancel_by_id_and_cancel_all_are_kept_in_the_file()
    {
        using var game = GameAtUtcPlusTwo();
        var service = Started(game);
        // Ids 500, 501 and 502 fall at 09:00 on 4, 5 and 6 March, so time order and id order agree
        // in the checks below.
        for (var offset = 0; offset < 3; offset++) Schedule(service, 500 + offset, new DateTime(2026, 3, 4 + offset, 9, 0, 0));
        game.Step();

        service.Cancel(501);
        service.Cancel(999); // nothing scheduled under it
        Assert.Equal([500, 501, 502], new LocalNotificationService().Scheduled.Select(n => n.Id)); // not before the frame ends
        game.Step();
        Assert.Equal([500, 502], new LocalNotificationService().Scheduled.Select(n => n.Id));

        service.CancelAll();
        Engine.Core.Application.RaiseQuitting(); // quitting writes what changed in the last frame
        Assert.Empty(new LocalNotificationService().Scheduled);
        var listing = new StringWriter();
        Assert.Equal(0, LocalNotificationService.WriteListing(listing));
        Assert.Equal("No notifications are scheduled." + Environment.NewLine, listing.ToString());
    }

    // A reschedule of everything (start-up, leaving the game) after the quit, when no frame end is coming: every
    // cancel and schedule of the batch is one write, made when the batch ends; a nested batch does not end it.
    [Fact]
    public void A_batch_of_cancels_and_schedules_is_written_once_when_it_ends()
    {
        using var game = GameAtUtcPlusTwo();
        var service = Started(game);
        // One minute apart from 09:00, so the list sorted by time is also sorted by id, and the
        // ids can be compared with a plain range at the end.
        for (var id = 0; id < 300; id++) Schedule(service, id, new DateTime(2026, 3, 3, 9, 0, 0).AddMinutes(id));
        game.Step();
        Engine.Core.Application.RaiseQuitting();
        // Taken after the quit, so the write for the 300 schedules is already counted and the
        // difference later belongs to the batch alone.
        var writes = service.FileWrites;

        using (service.BeginBatch())
        {
            using (service.BeginBatch())
                for (var id = 0; id < 300; id++) service.Cancel(id);
            // Runs after the inner batch has closed but inside the outer one. The even ids 0 to
            // 298 come back, which makes 150 entries a day later than before.
            for (var id = 0; id < 300; id += 2) Schedule(service, id, new DateTime(2026, 3, 4, 9, 0, 0).AddMinutes(id));
            Assert.Equal(300, new LocalNotificationService().Scheduled.Count); // nothing written yet
        }

        Assert.Equal(writes + 1, service.FileWrites);
        // Equality with 0, 2, 4 up to 298 shows that the cancels and the new schedules reached the
        // file together.
        Assert.Equal(Enumerable.Range(0, 150).Select(i => i * 2), new LocalNotificationService().Scheduled.Select(n => n.Id));
        using (service.BeginBatch()) service.Cancel(9999); // nothing changed: nothing written
        Assert.Equal(writes + 1, service.FileWrites);
    }

    [Fact]
    public void A_due_notification_is_shown_once_while_the_game_runs_and_one_missed_while_closed_is_dropped()
    {
        using var game = GameAtUtcPlusTwo();
        var presenter = new RecordingNotificationPresenter();
        var service = Started(game, presenter);
        Schedule(service, 7, new DateTime(2026, 3, 2, 11, 0, 0)); // 09:00 UTC: an hour before the game started
        Schedule(service, 8, new DateTime(2026, 3, 2, 12, 0, 30)); // 30 s from now
        Schedule(service, 9, new DateTime(2026, 3, 2, 13, 0, 0));

        // Notification 8 is due 30 seconds after the start, so at 29 seconds it must still be
        // waiting while 7, already overdue, has been dropped without being shown.
        game.StepSeconds(29);
        Assert.Empty(presenter.Shown);
        Assert.Equal([8, 9], service.Scheduled.Select(n => n.Id)); // the missed one left the schedule at once
        Assert.Contains(game.ConsoleLines, l => l.Text.StartsWith("Notification 7 was due at 2026-03-02 11:00"));

        game.StepSeconds(2);
        // The first two seconds pass the due time of 8; the second step gives the service a chance
        // to show it again, which it must not do.
        game.StepSeconds(2);
        Assert.Equal([8], presenter.Shown.Select(n => n.Id));
        // Showing 8 and dropping 7 both have to reach the file, or a restart would bring them
        // back.
        Assert.Equal([9], new LocalNotificationService().Scheduled.Select(n => n.Id));
    }

    [Fact]
    public void Bad_use_and_a_corrupt_file_are_reported_without_losing_the_file()
    {
        using var game = GameAtUtcPlusTwo();
        // Left without InitializeAsync on purpose: scheduling needs the channels that call
        // registers.
        var idle = new LocalNotificationService();
        Assert.Throws<InvalidOperationException>(() => Schedule(idle, 1, new DateTime(2026, 3, 2, 12, 0, 0)));
        // The same channel twice gives a duplicate id, which is refused since notifications refer
        // to channels by id.
        Assert.Throws<ArgumentException>(() => game.Run(idle.InitializeAsync([Reminders, Reminders])));

        var service = Started(game);
        // An unknown channel id throws instead of falling back to the default that a null channel
        // gets.
        Assert.Throws<ArgumentException>(() => Schedule(service, 1, new DateTime(2026, 3, 2, 12, 0, 0), "nope"));

        var path = Path.Combine(game.DataPath, LocalNotificationService.FileName);
        File.WriteAllText(path, "{ not json");
        // Reading the broken file yields an empty schedule, but its text is first kept under the
        // same name with ".corrupt" added, so a later save cannot overwrite it.
        var fresh = new LocalNotificationService();
        Assert.Empty(fresh.Scheduled);
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        Assert.Contains(game.ConsoleLines, l => l.Text.Contains("moved it to") && l.Text.EndsWith("started from defaults."));
    }

    [Fact]
    public void Notify_send_gets_title_and_body_as_plain_arguments()
    {
        using var game = new HeadlessGame();
        // The title looks like an option and the body holds quotes and shell syntax, so any
        // parsing of either on the way would change the arguments compared below.
        var n = new ScheduledNotification(1, "--icon=/etc/x; rm -rf ~", "\"quoted\" $(body)", "", "events", DateTime.UnixEpoch);
        var info = DesktopNotificationPresenter.CreateStartInfo("/usr/bin/notify-send", n, Events);
        Assert.False(info.UseShellExecute);
        // The "--" ends the options, which keeps a title starting with dashes from being read as
        // one. Both texts are separate list entries, so no quoting is applied or needed.
        Assert.Equal(["--app-name", "Brewnix", "--urgency", "critical", "--", n.Title, n.Body], info.ArgumentList);
    }
}
