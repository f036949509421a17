/*
 * Checks how ScheduledItemBuilder turns a schedule, an optional stored item and a given moment
 * into one concrete window, or into null when none fits. Date-based schedules yield their own
 * dates whatever the moment is. Recurring ones start on the current date at the configured hour,
 * or step on from the stored item's end until a window ends at or after now. Build runs the
 * builder and Window renders its result as text, so most tests compare a single string.
 */
using Framework.Tests.Support;
using Quorvanta.Scheduling.Runtime;

namespace Framework.Tests.Scheduling;

public sealed class ScheduledItemBuilderTests : FrameworkTest
{
    /// <summary>
    /// The text must carry no zone of its own; the added Z fixes the offset at zero.
    /// </summary>
    private static DateTimeOffset Utc(string text) => DateTimeOffset.Parse(text + "Z", System.Globalization.CultureInfo.InvariantCulture);

    private static ScheduledItem? Build(ScheduleConfig config, DateTimeOffset now, ScheduledItem? existing = null, Dictionary<string, string>? metadata = null) =>
        new ScheduledItemBuilder("feature", new Schedule("s1", config, metadata ?? new()), existing, ScheduleTimeType.Server, now).BuildOrNull();

    /// <summary>
    /// Seconds and offset are left out of the text, so equal strings do not prove equal offsets.
    /// </summary>
    private static string Window(ScheduledItem? item) => item == null ? "none" : $"{item.StartDate:yyyy-MM-dd HH:mm} - {item.EndDate:yyyy-MM-dd HH:mm}";

    /// <summary>
    /// Three days open and four days closed, starting at 05:00, so each step moves the window by
    /// seven days. A window must end by 2024-12-31 00:00.
    /// </summary>
    private static readonly RecurringScheduleConfiguration ThreeDaysEveryFour = new(
        Utc("2024-01-01T00:00:00"), Utc("2024-12-31T00:00:00"),
        RecurringScheduleDurationType.Days, 3, RecurringScheduleDurationType.Days, 4, 5);

    [Theory]
    [InlineData("2024-05-10T12:00:00", null, "2024-05-10 05:00 - 2024-05-13 05:00")]
    [InlineData("2024-05-14T12:00:00", null, "2024-05-14 05:00 - 2024-05-17 05:00")]
    [InlineData("2024-05-20T12:00:00", "2024-05-01T05:00:00", "2024-05-19 05:00 - 2024-05-22 05:00")]
    [InlineData("2024-05-15T05:00:00", "2024-05-01T05:00:00", "2024-05-12 05:00 - 2024-05-15 05:00")] // now on the end: still taken
    [InlineData("2024-05-16T00:00:00", "2024-05-01T05:00:00", "2024-05-19 05:00 - 2024-05-22 05:00")] // in a gap: the next window
    [InlineData("2024-12-30T12:00:00", null, "none")] // ends after the latest schedulable date
    public void Recurring_windows_step_from_today_or_from_the_stored_end(string now, string? storedEnd, string expected)
    {
        // With an end stored at 05-01 05:00, the candidates are 05-05 to 05-08, 05-12 to 05-15 and
        // 05-19 to 05-22, and the first whose end is not before now is taken. Without a stored
        // item the window starts on the date of now, so one begun on 12-30 would end on 01-02 and
        // is rejected.
        var stored = storedEnd == null
            ? null
            : new ScheduledItem("feature", "s1", ScheduleState.Ended, ScheduleTimeType.Server, Utc(storedEnd).AddDays(-3), Utc(storedEnd), null);
        Assert.Equal(expected, Window(Build(ThreeDaysEveryFour, Utc(now), stored)));
    }

    [Theory]
    [InlineData("2024-01-31T12:00:00", "2024-01-31 00:00 - 2024-02-29 00:00")]
    [InlineData("2023-01-31T12:00:00", "2023-01-31 00:00 - 2023-02-28 00:00")]
    public void A_monthly_window_started_on_the_31st_ends_on_the_last_day_of_the_next_month(string now, string expected)
    {
        // Adding a calendar month to 01-31 clamps to the last day of February: the 29th in 2024,
        // the 28th in 2023. With no stored item, the one-week gap plays no part.
        var monthly = new RecurringScheduleConfiguration(
            Utc("2020-01-01T00:00:00"), Utc("2030-01-01T00:00:00"),
            RecurringScheduleDurationType.Months, 1, RecurringScheduleDurationType.Weeks, 1, 0);
        Assert.Equal(expected, Window(Build(monthly, Utc(now))));
    }

    [Fact]
    public void Weekly_gaps_are_seven_days_and_the_hour_is_kept_in_the_offset_of_now()
    {
        var weekly = new RecurringScheduleConfiguration(
            Utc("2024-01-01T00:00:00"), Utc("2025-01-01T00:00:00"),
            RecurringScheduleDurationType.Days, 1, RecurringScheduleDurationType.Weeks, 1, 9);
        var now = new DateTimeOffset(2024, 3, 5, 12, 0, 0, TimeSpan.FromHours(2));
        // 09:00 +02:00 on the current date, stored as its clock ticks and read back at offset zero.
        Assert.Equal("2024-03-05 09:00 - 2024-03-06 09:00", Window(Build(weekly, now)));
        // Needs its own check because the rendered window drops the offset.
        Assert.Equal(TimeSpan.Zero, Build(weekly, now)!.StartDate.Offset);

        // The stored end of 03-01 plus the seven-day gap gives 03-08. Now falls inside that gap,
        // so the coming window is returned instead of one starting today. The stored item is of
        // Device type while Build passes Server, and its end is used all the same.
        var stored = new ScheduledItem("feature", "s1", ScheduleState.Ended, ScheduleTimeType.Device, Utc("2024-02-29T09:00:00"), Utc("2024-03-01T09:00:00"), null);
        Assert.Equal("2024-03-08 09:00 - 2024-03-09 09:00", Window(Build(weekly, now, stored)));
    }

    [Fact]
    public void Date_based_windows_ignore_now_and_need_their_end_inside_their_own_range()
    {
        var metadata = new Dictionary<string, string> { ["albumId"] = "spring" };
        var week = new DateBasedScheduleConfiguration(Utc("2024-05-01T00:00:00"), Utc("2024-05-08T00:00:00"));

        // One moment before the window, one inside it and one long after it.
        foreach (var now in new[] { Utc("2020-01-01T00:00:00"), Utc("2024-05-03T00:00:00"), Utc("2030-01-01T00:00:00") })
        {
            var item = Build(week, now, metadata: metadata)!;
            Assert.Equal("2024-05-01 00:00 - 2024-05-08 00:00", Window(item));
            Assert.Equal(ScheduleState.NotScheduled, item.CurrentState);
            Assert.Equal(ScheduleState.NotScheduled, item.TargetState);
            Assert.Equal(("feature", "s1", ScheduleTimeType.Server), (item.FeatureIdentifier, item.ScheduleIdentifier, item.TimeType));
            // The item holds the same dictionary instance, so a later change to it shows in the
            // item as well.
            Assert.Same(metadata, item.Metadata);
        }

        // The allowed range is the window's own start and end. Here the end, 05-01, lies before
        // the start, 05-08, so nothing is built; when both are equal the end is still in range and
        // a window of no length results.
        Assert.Null(Build(new DateBasedScheduleConfiguration(Utc("2024-05-08T00:00:00"), Utc("2024-05-01T00:00:00")), Utc("2024-05-03T00:00:00")));
        var instant = Build(new DateBasedScheduleConfiguration(Utc("2024-05-08T00:00:00"), Utc("2024-05-08T00:00:00")), Utc("2024-05-03T00:00:00"));
        Assert.Equal("2024-05-08 00:00 - 2024-05-08 00:00", Window(instant));
    }

    [Fact]
    public void Bad_configurations_fail_the_build()
    {
        var now = Utc("2024-05-10T12:00:00");
        var from = Utc("2024-01-01T00:00:00");
        var to = Utc("2025-01-01T00:00:00");
        Assert.ThrowsAny<InvalidOperationException>(() => Build(default, now));
        // The hour runs from 0 to 23, so 24 is the first value past the range.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Build(
            new RecurringScheduleConfiguration(from, to, RecurringScheduleDurationType.Days, 1, RecurringScheduleDurationType.Days, 1, 24), now));
        Assert.Throws<NotImplementedException>(() => Build(
            new RecurringScheduleConfiguration(from, to, (RecurringScheduleDurationType)9, 1, RecurringScheduleDurationType.Days, 1, 0), now));

        // A window and gap of no length would step toward now for ever.
        var stuck = new RecurringScheduleConfiguration(from, to, RecurringScheduleDurationType.Days, 0, RecurringScheduleDurationType.Days, 0, 0);
        // The stored end, 01-01, lies before now, so the builder has to step forward to reach it.
        var stored = new ScheduledItem("feature", "s1", ScheduleState.Ended, ScheduleTimeType.Server, from, from, null);
        Assert.Throws<InvalidOperationException>(() => Build(stuck, now, stored));
    }

    [Fact]
    public void Configurations_describe_themselves()
    {
        Assert.Equal("RecurringScheduleConfiguration: 3 Days every 4 Days", ThreeDaysEveryFour.ToString());
        var week = new DateBasedScheduleConfiguration(Utc("2024-05-01T00:00:00"), Utc("2024-05-08T00:00:00"));
        // The expected text is formatted from the dates themselves, so no culture's date format is
        // written into the test.
        Assert.Equal($"DateBasedScheduleConfiguration: {week.StartDate} - {week.EndDate}", week.ToString());
        Assert.Equal(week.StartDate, week.EarliestSchedulableDate);
        Assert.Equal(week.EndDate, week.LatestSchedulableDate);
    }
}
