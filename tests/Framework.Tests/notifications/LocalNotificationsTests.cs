/*
 * Exercises local notifications from the controller down to single configs, against a recording
 * manager that journals each call instead of reaching a device. Controller tests pass
 * JournalProcessor instances, whose shared list shows the order of calls across processors. Tests
 * of configs and processors make no controller, so they first start the manager themselves through
 * InitializeAsync. In the manager's journal "+id" is a scheduled notification and "-id" a
 * cancelled one.
 */
using Engine.Core;
using Framework.Tests.Support;
using Platform.Device.Notifications;
using Quorvanta.Notifications.Runtime;
using TestSupport;

namespace Framework.Tests.notifications;

public sealed class LocalNotificationsTests : HeadlessFrameworkTest
{
    // Made in the constructor, after the base made the game: a field initializer would run before the game set the
    // data folder, and the service's file would go to the player's own folder.
    private readonly RecordingNotifications _manager;

    public LocalNotificationsTests() => _manager = new RecordingNotifications();

    /// <summary>Logs what it is asked to do, through the base's public entry points.</summary>
    private sealed class JournalProcessor(List<string> journal) : NotificationsProcessorBase
    {
        /// <summary>
        /// Opens the base's protected flag to the tests, which use it to see whether the processor
        /// was given a working manager.
        /// </summary>
        public bool IsManagerValid => _IsNotificationsManagerValid;

        protected override void ClearNotificationsInternal(ILocalNotifications manager) => journal.Add("clear");

        protected override void ScheduleNotificationsInternal(ILocalNotifications manager) => journal.Add("schedule");

        protected override void SubscribeForGameEventsInternal() => journal.Add("subscribe");
    }

    /// <summary>
    /// The array may hold null entries, which the controller has to skip.
    /// </summary>
    private LocalNotificationsController CreateController(params NotificationsProcessorBase?[] processors) =>
        new SceneObject("LocalNotifications").AddComponent<LocalNotificationsController>(c =>
        {
            c._defaultChannelId = "reminders";
            c._defaultChannelName = "Reminders";
            c._defaultChannelDescription = "Cafe reminders";
            c._notificationsManager = _manager;
            c._gameNotificationProcessors = processors;
        });

    /// <summary>
    /// The default title and body are translation keys, not texts; once scheduled they come out as
    /// "OK" and "Close".
    /// </summary>
    private static NotificationContent Content(string title = "BRNX/Generic/Ok", string body = "BRNX/Generic/Close") =>
        new() { _title = title, _body = body, _smallIcon = "ic_small" };

    /// <summary>
    /// A single content makes the random choice certain, so tests can expect exact texts. The name
    /// is built from the id, and "Custom500" is what the log lines show.
    /// </summary>
    private static CustomDateTimeNotificationConfig Custom(int id, bool log = false) =>
        new() { _name = "Custom" + id, _notificationId = id, _randomNotificationContents = [Content()], _logAllNotificationEvents = log };

    /// <summary>
    /// Both processors write to one journal, so the order proves that each finishes clear, schedule
    /// and subscribe before the next begins, with the null between them skipped. After the journal
    /// is emptied, losing and regaining focus gives four entries: one clear and schedule for each
    /// processor. Regaining focus adds nothing, and game events are not subscribed to twice.
    /// </summary>
    [Fact]
    public void The_controller_starts_the_manager_with_its_channel_then_initialises_the_processors_and_reschedules_on_focus_loss()
    {
        var journal = new List<string>();
        CreateController(new JournalProcessor(journal), null, new JournalProcessor(journal));
        Game.StepFrames(3);

        var channel = Assert.Single(_manager.Channels);
        Assert.Equal(new NotificationChannel
        {
            Id = "reminders", Name = "Reminders", Description = "Cafe reminders", ShowsBadge = true, EnableLights = false,
            EnableVibration = true, HighPriority = false, Style = NotificationStyle.Popup, Privacy = NotificationPrivacy.Public,
        }, channel);
        Assert.Equal(["clear", "schedule", "subscribe", "clear", "schedule", "subscribe"], journal);

        journal.Clear();
        Application.SetFocused(false);
        Application.SetFocused(true);
        Assert.Equal(["clear", "schedule", "clear", "schedule"], journal);
    }

    /// <summary>
    /// After a failed start the processor's public methods are called directly as well as through
    /// the focus change. The journal must stay empty, which shows that the base stops the calls
    /// before they reach the internal overrides. The failure is reported exactly once.
    /// </summary>
    [Fact]
    public void A_manager_that_fails_to_start_is_reported_and_its_processors_do_nothing()
    {
        _manager.FailStart = true;
        var journal = new List<string>();
        var processor = new JournalProcessor(journal);
        CreateController(processor);
        Game.StepFrames(3);
        Application.SetFocused(false);
        processor.ScheduleNotifications();
        processor.ClearNotifications();
        processor.SubscribeForGameEvents();

        var report = Assert.IsType<LocalNotificationsController.LocalNotificationsControllerException>(Assert.Single(Log.Exceptions));
        Assert.Contains("failed to initialize in LocalNotificationsController", report.Message);
        Assert.False(processor.IsManagerValid);
        Assert.Empty(journal);
    }

    /// <summary>
    /// The second controller destroys itself and leaves Instance alone. The start count of 1 shows
    /// that it goes before starting the shared manager again.
    /// </summary>
    [Fact]
    public void One_controller_lives_for_the_whole_run()
    {
        var first = CreateController();
        var second = CreateController();
        Game.StepFrames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, LocalNotificationsController.Instance);
        Assert.Equal(1, _manager.StartCount);
        Assert.Equal("DontDestroyOnLoad", first.SceneObject.Scene.Name);
    }

    /// <summary>
    /// The second argument is an offset added to the config's own id, so 500 with offset 3 becomes
    /// 503. Cancel must be given the same offset to hit the same notification. Logging is switched
    /// on because the test reads the debug lines.
    /// </summary>
    [Fact]
    public void Scheduling_a_config_sets_the_offset_id_translated_texts_icon_and_time()
    {
        Game.Run(_manager.InitializeAsync([new NotificationChannel { Id = "c", Name = "C" }]));
        var config = Custom(500, log: true);
        var time = new DateTime(2026, 3, 2, 16, 15, 0);
        config.SetDateTime(time);

        config.Schedule(_manager, 3);
        config.Cancel(_manager, 3);

        var notification = Assert.Single(_manager.ScheduledCalls);
        Assert.Equal((503, "OK", "Close", "ic_small", time),
            (notification.Id, notification.Title, notification.Body, notification.SmallIcon, notification.DeliveryTime));
        Assert.Equal(["+503", "-503"], _manager.Journal);
        Assert.Contains("Scheduled notification Custom500 with ID 503 for 03/02/2026 16:15:00", Log.At(LogLevel.Debug));
        Assert.Contains("Canceled notification Custom500 with ID 503", Log.At(LogLevel.Debug));
    }

    /// <summary>
    /// The first read hands out the date and clears it. The second finds none, logs an error and
    /// returns DateTime.MaxValue, so SetDateTime is needed before each delivery.
    /// </summary>
    [Fact]
    public void A_custom_time_is_consumed_by_one_read_and_a_read_without_one_is_reported()
    {
        var config = Custom(1);
        config.SetDateTime(new DateTime(2026, 3, 2, 10, 0, 0));

        Assert.Equal(new DateTime(2026, 3, 2, 10, 0, 0), config.GetDeliveryTime());
        Assert.Equal(DateTime.MaxValue, config.GetDeliveryTime());
        Assert.Contains("CustomDateTimeNotificationConfig: No date set for notification delivery.", Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Jitter is drawn from the lower bound up to but not including the upper one: 15 before and 10
    /// after give -15 to 9 minutes around 09:30. If either bound is 0 there is no jitter at all, so
    /// (15, 0) stays at exactly 09:30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(15, 0, 0, 0)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(15, 10, -15, 9)]
    public void Time_of_day_jitter_is_drawn_only_with_both_bounds_and_stays_in_range(int before, int after, int lowest, int highest)
    {
        var config = new TimeOfDayNotificationConfig { _hour = 9, _minute = 30, _jitterMinutesRangeBeforeDelivery = before, _jitterMinutesRangeAfterDelivery = after };
        var seen = new HashSet<int>();
        // The fixed seed makes the run repeatable, and 400 draws over 25 possible minutes are
        // enough to reach both ends of the range.
        EngineRandom.InitState(7);
        for (var k = 0; k < 400; k++)
        {
            // Only the date counts: 22:45 is replaced by the config's 09:30. Setting the date
            // again brings a new draw, while the repeated read below must give the same time.
            config.SetDate(new DateTime(2026, 3, 5, 22, 45, 0));
            var time = config.GetDeliveryTime();
            Assert.Equal(time, config.GetDeliveryTime());
            seen.Add((int)(time - new DateTime(2026, 3, 5, 9, 30, 0)).TotalMinutes);
        }

        Assert.Equal((lowest, highest), (seen.Min(), seen.Max()));
    }

    [Fact]
    public void A_time_of_day_config_without_a_date_uses_today()
    {
        var config = new TimeOfDayNotificationConfig { _hour = 18, _minute = 5 };

        Assert.Equal(Clock.LocalNow.Date.AddHours(18).AddMinutes(5), config.GetDeliveryTime());
    }

    /// <summary>
    /// The default range runs from hour 8 to hour 20 and the upper bound is compared by hour. So
    /// 20:59 still counts as hour 20 and is kept, while 21:40 falls back to 20:00 and not to 20:59.
    /// A time before 08:00 moves forward to 08:00.
    /// </summary>
    [Theory]
    [InlineData("06:15", "08:00")]
    [InlineData("21:40", "20:00")]
    [InlineData("20:59", "20:59")]
    [InlineData("08:00", "08:00")]
    [InlineData("07:59", "08:00")]
    public void The_hour_range_clamps_into_its_bounds_on_the_same_day(string time, string expected)
    {
        var day = new DateTime(2026, 3, 2);

        var clamped = new NotificationHourOfDayRange().ClampToRange(day + TimeSpan.Parse(time));

        Assert.Equal(day + TimeSpan.Parse(expected), clamped);
    }

    /// <summary>
    /// Initialize cancels the old notification before it schedules the new one, and the null config
    /// is passed over. The expected 10:00 is the lower bound of the hours, so the test relies on
    /// the clock standing no later than that when it runs.
    /// </summary>
    [Fact]
    public void A_days_from_now_processor_schedules_and_cancels_each_config_once_within_its_hours()
    {
        Game.Run(_manager.InitializeAsync([new NotificationChannel { Id = "c", Name = "C" }]));
        var late = new DXNotificationConfig { _notificationId = 700, _dx = 3, _randomNotificationContents = [Content()], _hourOfDayRange = new() { _minHourOfDay = 10, _maxHourOfDay = 12 } };
        var processor = new DXNotificationsProcessor { _notificationConfigs = [late, null] };

        processor.Initialize(_manager);

        Assert.Equal(["-700", "+700"], _manager.Journal);
        Assert.Equal(Clock.LocalNow.Date.AddDays(3).AddHours(10), _manager.ScheduledCalls[0].DeliveryTime);
    }

    /// <summary>
    /// The offsets form the outer loop and the configs the inner one: a count of 3 cancels offset 0
    /// for 10 and 20, then offset 1, then offset 2. A count of 0 or a null array cancels nothing.
    /// </summary>
    [Fact]
    public void Clearing_cancels_every_offset_of_every_set_config_and_ignores_empty_input()
    {
        Game.Run(_manager.InitializeAsync([new NotificationChannel { Id = "c", Name = "C" }]));

        NotificationsProcessorBase.ClearNotifications(_manager, 3, [Custom(10), null, Custom(20)]);
        NotificationsProcessorBase.ClearNotifications(_manager, 0, [Custom(30)]);
        NotificationsProcessorBase.ClearNotifications(_manager, 2, null);

        Assert.Equal(["-10", "-20", "-11", "-21", "-12", "-22"], _manager.Journal);
    }

    [Fact]
    public void A_config_without_texts_schedules_nothing_and_says_so()
    {
        Game.Run(_manager.InitializeAsync([new NotificationChannel { Id = "c", Name = "C" }]));
        var config = new CustomDateTimeNotificationConfig { _name = "Empty", _notificationId = 5 };
        // The date is set so that the missing texts are the only reason left for scheduling
        // nothing.
        config.SetDateTime(Clock.LocalNow);

        config.Schedule(_manager, 0);

        Assert.Empty(_manager.Journal);
        Assert.Contains(Log.At(LogLevel.Error), l => l!.Contains("Notification config Empty has no texts"));
    }
}
