/*
 * Checks when local reminders are scheduled, under which ids, and that leaving the game again
 * replaces the earlier set. A recording notification manager collects the calls, while a fake
 * balance registered in EnergyBalance supplies the energy figures. Most tests set the clock,
 * register a balance if needed, call Initialize on a processor and compare ids with delivery
 * times. The processor is either the shipped one or one built by hand with few days, so that exact
 * dates can be worked out.
 */
using System.Globalization;
using Brewnix.Notifications;
using Brewnix.State;
using Engine.Core;
using Engine.Localization;
using Game.Tests.Support;
using Platform.Device;
using Platform.Device.Notifications;
using Quorvanta.Notifications.Runtime;
using TestSupport;

namespace Game.Tests.Notifications;

public sealed class BrewnixNotificationsProcessorTests : IDisposable
{
    private const int UnusedEnergyId = 100;
    private const int EnergyFullId = 101;

    /// <summary>
    /// Field initialisers run in textual order, so the game and its clock, set to 2 March 2026
    /// 10:00 UTC, exist before the logger is registered.
    /// </summary>
    private readonly HeadlessGame _game = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    private readonly RecordingLogger _log = RecordingLogger.Register();
    private readonly RecordingNotifications _manager = new();

    public BrewnixNotificationsProcessorTests()
    {
        _game.Run(_manager.InitializeAsync([new NotificationChannel { Id = BrewnixLocalNotifications.ChannelId, Name = "Cafe reminders" }]));
        // A fixed seed keeps random choices the same from run to run.
        EngineRandom.InitState(11);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>The balance controller as the reminders read it.</summary>
    private sealed class FakeBalance : IEnergyBalance
    {
        public UserStateDto? UserStateDto { get; set; } = new();
        public int Energy { get; set; }
        public int MaxEnergyCount { get; set; } = 100;
        public int EnergyRegenerationSpeed { get; set; } = 180;
    }

    /// <summary>The player leaves the game at 12:30 on the first day.</summary>
    private void LeaveAtHalfPastTwelve() => _game.WallClock.SetUtcNow(new DateTimeOffset(2026, 3, 2, 12, 30, 0, TimeSpan.Zero));

    /// <summary>
    /// Day 0 is 2 March 2026, so At(1, 9) is 3 March at 09:00.
    /// </summary>
    private static DateTime At(int day, int hour, int minute = 0) => new DateTime(2026, 3, 2).AddDays(day).AddHours(hour).AddMinutes(minute);

    /// <summary>
    /// Registers the fake as the current balance and also returns it, so that a test can change it
    /// afterwards. A test that skips this call runs without a balance.
    /// </summary>
    private static FakeBalance Balance(int energy, DateTime energyAdd, int max = 100, int speed = 180)
    {
        var balance = new FakeBalance { Energy = energy, MaxEnergyCount = max, EnergyRegenerationSpeed = speed };
        balance.UserStateDto!.energyAdd = energyAdd;
        EnergyBalance.Register(balance);
        return balance;
    }

    private static BrewnixNotificationsProcessor Shipped() => BrewnixLocalNotifications.LoadProcessor()!;

    /// <summary>
    /// Builds a new dictionary from the recorded calls on each read, so a value kept earlier is a
    /// snapshot. ToDictionary throws on a repeated key, which means that reading it also checks
    /// that no id was scheduled twice.
    /// </summary>
    private Dictionary<int, DateTime> Scheduled => _manager.ScheduledCalls.ToDictionary(n => n.Id, n => n.DeliveryTime);

    /// <summary>
    /// Sets just an hour and one text, with no random spread, which lets tests compare exact
    /// delivery times.
    /// </summary>
    private static TimeOfDayNotificationConfig DayConfig(int id, int hour) =>
        new() { _notificationId = id, _hour = hour, _randomNotificationContents = [new NotificationContent { _title = "t", _body = "b" }] };

    [Fact]
    public void Energy_15_of_100_last_added_at_noon_is_full_at_16_15_and_no_day_reminder_comes_before_17_15()
    {
        LeaveAtHalfPastTwelve();
        Balance(15, At(0, 12));
        var processor = Shipped();

        processor.Initialize(_manager);

        var scheduled = Scheduled;
        Assert.False(scheduled.ContainsKey(UnusedEnergyId));
        // 85 points are missing at 180 seconds each: 15,300 seconds, or 4 hours 15 minutes after
        // noon.
        Assert.Equal(At(0, 16, 15), scheduled[EnergyFullId]);
        Assert.Contains("Scheduled energy full notification for 03/02/2026 16:15:00", _log.Lines.Select(l => l.Message));
        // Ids from 1000 up belong to the day reminders, which sets them apart from the energy ids
        // 100 and 101. Their earliest time is one hour after the energy is full.
        var dayReminders = scheduled.Where(p => p.Key >= 1000).ToList();
        Assert.All(dayReminders, p => Assert.True(p.Value >= At(0, 17, 15), $"{p.Key} at {p.Value}"));
        // Today only the evening reminder is left (offset 0); tomorrow has all three.
        Assert.InRange(scheduled[1200], At(0, 18, 45), At(0, 19, 14));
        Assert.DoesNotContain(1000, scheduled.Keys);
        Assert.DoesNotContain(1100, scheduled.Keys);
        Assert.Contains(1001, scheduled.Keys);
        // 1 + 6 × 3 three-per-day, 15 daily, 300 every 6 days.
        Assert.Equal(1 + 1 + 18 + 15 + 300, scheduled.Count);
        // Days 0 to 6 have the three-per-day reminders and days 7 to 21 the daily one, so the
        // six-day chain starts on day 22 and its 300th entry lies 299 steps later. Just the date
        // is compared, not the time of day.
        Assert.Equal(At(22 + 299 * 6, 17, 30).Date, scheduled[3299].Date);
    }

    [Fact]
    public void Energy_150_gets_the_unused_energy_reminder_in_30_seconds_and_day_reminders_from_two_hours_on()
    {
        Balance(150, At(0, 9));
        var now = Clock.LocalNow;

        Shipped().Initialize(_manager);

        var scheduled = Scheduled;
        // 150 is above the maximum of 100, so there is nothing to refill: the unused-energy
        // reminder takes the place of the energy-full one. It is now 10:00, so two hours on is
        // 12:00.
        Assert.Equal(now.AddSeconds(30), scheduled[UnusedEnergyId]);
        Assert.False(scheduled.ContainsKey(EnergyFullId));
        Assert.All(scheduled.Where(p => p.Key >= 1000), p => Assert.True(p.Value >= At(0, 12)));
        Assert.InRange(scheduled[1100], At(0, 12, 45), At(0, 13, 14));
    }

    /// <summary>
    /// Energy equal to the maximum already counts as full. At 79 of 80 one point is missing, so the
    /// reminder falls one regeneration period, 150 seconds, after the last energy was added.
    /// </summary>
    [Theory]
    [InlineData(80, 80, false)]
    [InlineData(79, 80, true)]
    [InlineData(100, 100, false)]
    public void The_energy_full_reminder_is_scheduled_only_below_the_maximum(int energy, int max, bool expected)
    {
        LeaveAtHalfPastTwelve();
        Balance(energy, At(0, 12), max: max, speed: 150);
        var processor = Shipped();
        processor._energyFullMaxValue = 200;

        processor.Initialize(_manager);

        Assert.Equal(expected, Scheduled.ContainsKey(EnergyFullId));
        if (expected) Assert.Equal(At(0, 12).AddSeconds(150), Scheduled[EnergyFullId]);
    }

    [Fact]
    public void Without_a_balance_or_a_user_state_there_is_no_energy_reminder()
    {
        LeaveAtHalfPastTwelve();
        Shipped().Initialize(_manager);
        var withoutBalance = Scheduled;
        // The second run uses the same ids again, so the recorded calls must be emptied first or
        // building the dictionary would throw. The first result is already copied and is not
        // affected.
        _manager.ScheduledCalls.Clear();
        Balance(15, At(0, 12)).UserStateDto = null;
        Shipped().Initialize(_manager);

        foreach (var scheduled in new[] { withoutBalance, Scheduled })
        {
            Assert.DoesNotContain(UnusedEnergyId, scheduled.Keys);
            Assert.DoesNotContain(EnergyFullId, scheduled.Keys);
            // With no energy figures the day reminders start two hours after leaving at 12:30.
            Assert.All(scheduled.Values, t => Assert.True(t >= At(0, 14, 30)));
        }
    }

    [Fact]
    public void A_reminder_earlier_than_allowed_is_skipped_and_its_offset_stays_free()
    {
        var processor = new BrewnixNotificationsProcessor
        {
            _threePerDayNotificationConfigs = [DayConfig(10, 9)],
            _daysToDeliverThreePerDayNotifications = 2,
            _daysToDeliverOncePerDayNotifications = 0,
            _daysToDeliverOncePerXDaysNotifications = 0,
        };

        processor.Initialize(_manager);

        // At 10:00 today's 09:00 reminder is out of reach. The id is the base plus the day offset,
        // so id 10 stays unused and tomorrow's reminder is 11, not 10.
        Assert.Equal(new Dictionary<int, DateTime> { [11] = At(1, 9) }, Scheduled);
    }

    [Fact]
    public void Without_three_per_day_days_the_daily_chain_starts_tomorrow()
    {
        var processor = new BrewnixNotificationsProcessor
        {
            _threePerDayNotificationConfigs = [DayConfig(10, 18)],
            _daysToDeliverThreePerDayNotifications = 0,
            _oncePerDayNotificationConfig = DayConfig(20, 18),
            _daysToDeliverOncePerDayNotifications = 2,
            _oncePerXDaysNotificationConfig = DayConfig(30, 18),
            _daysToDeliverOncePerXDaysNotifications = 2,
            _oncePerXDaysOffset = 6,
        };

        processor.Initialize(_manager);

        // Each chain starts where the one before it ends: daily on days 1 and 2, then the six-day
        // chain on day 3 and day 3 + 6 = 9, which is 11 March. Id 10 is missing because its
        // configuration gets zero days.
        Assert.Equal(new Dictionary<int, DateTime> { [20] = At(1, 18), [21] = At(2, 18), [30] = At(3, 18), [31] = At(9, 18) }, Scheduled);
        Assert.Contains("Scheduled once-per-6-days notifications ending on 03/11/2026 18:00:00", _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Leaving_the_game_twice_cancels_every_id_of_the_first_run_before_scheduling_again()
    {
        LeaveAtHalfPastTwelve();
        // The recorder has to be in place before Create, so that what is scheduled on losing focus
        // ends up in it.
        DeviceServices.Notifications = _manager;
        var balance = Balance(150, At(0, 12));
        BrewnixLocalNotifications.Create();
        _game.StepFrames(3);
        _manager.Journal.Clear();
        _manager.ScheduledCalls.Clear();

        // Losing focus stands for leaving the game and triggers the scheduling. The ids are copied
        // at once, because they are needed after the journal is cleared.
        Application.SetFocused(false);
        var firstRun = _manager.ScheduledCalls.Select(n => n.Id).ToList();
        _manager.Journal.Clear();
        _game.WallClock.Advance(TimeSpan.FromDays(1));
        // Dropping below the maximum makes the second run choose the energy-full reminder, so the
        // two runs differ in their ids and the unused-energy id must be cancelled too.
        balance.Energy = 40;
        Application.SetFocused(true);
        Application.SetFocused(false);

        // Journal entries are a sign and an id, '+' for scheduled and '-' for cancelled. What
        // comes before the first '+' is therefore the cancelling phase, and no '-' may follow it.
        var firstSchedule = _manager.Journal.FindIndex(e => e.StartsWith('+'));
        var cancelled = _manager.Journal.Take(firstSchedule).Select(e => int.Parse(e[1..], CultureInfo.InvariantCulture)).ToHashSet();
        Assert.DoesNotContain(_manager.Journal.Skip(firstSchedule), e => e.StartsWith('-'));
        Assert.Superset(firstRun.ToHashSet(), cancelled);
        var secondRun = _manager.Journal.Skip(firstSchedule).Select(e => int.Parse(e[1..], CultureInfo.InvariantCulture)).ToList();
        // What is still pending at the end must be exactly the second run, with nothing left over
        // from the first.
        Assert.Equal(secondRun.Order(), _manager.Scheduled.Select(n => n.Id).Order());
        Assert.Contains(EnergyFullId, secondRun);
    }

    [Fact]
    public void The_shipped_reminders_use_disjoint_id_ranges_and_english_texts()
    {
        var processor = Shipped();
        // Gives each configuration the ids it can use, from its base id to base + days - 1; the
        // two energy reminders use one id each. That makes seven ranges: three per day, daily,
        // every few days, and two for energy.
        var ranges = processor._threePerDayNotificationConfigs.Select(c => (c!, processor._daysToDeliverThreePerDayNotifications))
            .Append((processor._oncePerDayNotificationConfig!, processor._daysToDeliverOncePerDayNotifications))
            .Append((processor._oncePerXDaysNotificationConfig!, processor._daysToDeliverOncePerXDaysNotifications))
            .Select(r => ((NotificationConfigBase)r.Item1, r.Item2))
            .Append((processor._unusedEnergyNotificationConfig!, 1))
            .Append((processor._energyFullNotificationConfig!, 1))
            .Select(r => (Config: r.Item1, From: r.Item1.NotificationId, To: r.Item1.NotificationId + r.Item2 - 1))
            .OrderBy(r => r.From).ToList();

        Assert.Equal(7, ranges.Count);
        // The ranges are sorted by their first id, so comparing neighbours is enough to rule out
        // any overlap. An overlap would let one reminder take another's id.
        for (var k = 1; k < ranges.Count; k++) Assert.True(ranges[k].From > ranges[k - 1].To, $"{ranges[k].Config} overlaps {ranges[k - 1].Config}");
        foreach (var content in ranges.SelectMany(r => r.Config._randomNotificationContents))
        {
            Assert.True(LocalizationManager.TryGetTranslation(content._title, out var title, "English") && title.Length > 0, content._title);
            Assert.True(LocalizationManager.TryGetTranslation(content._body, out var body, "English") && body.Length > 0, content._body);
            Assert.False(string.IsNullOrEmpty(content.SmallIcon));
        }
    }
}
