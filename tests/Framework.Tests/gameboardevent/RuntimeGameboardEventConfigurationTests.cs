/*
 * Checks how a running gameboard event is built from a cached event record and a scheduled item,
 * and how schedule windows are searched and compared. The fixtures build a cache of event records;
 * Create then looks up the record by the eventId in the item's metadata and takes the dates from
 * the item. When a piece is missing, Create returns null and logs an error, so the tests check
 * both. The last two tests work on GameboardEventSchedule alone, without a cache.
 */
using Framework.Tests.Support;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Scheduling.Runtime;
using static Framework.Tests.gameboardevent.GameboardEventFixtures;

namespace Framework.Tests.gameboardevent;

public sealed class RuntimeGameboardEventConfigurationTests : FrameworkTest
{
    /// <summary>
    /// The item runs for nine days from its start. A null eventId gives an item with no metadata at
    /// all, not a dictionary with an empty entry.
    /// </summary>
    private static ScheduledItem Item(string? eventId, DateTimeOffset start) => new("garden.eventGameboard", GameboardEventSchedule.CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID,
        ScheduleState.Started, ScheduleTimeType.Server, start, start.AddDays(9),
        eventId == null ? null : new Dictionary<string, string> { ["eventId"] = eventId });

    [Fact]
    public void The_configuration_takes_its_window_from_the_scheduled_item_and_its_track_from_the_record()
    {
        // The cached window starts at March5 but the item starts six hours later, so the dates
        // asserted below can only have come from the item.
        var cache = Cache(Type("garden", [Event("g1", 10, 20)], Window("g1", March5)));

        var configuration = RuntimeGameboardEventConfiguration.Create(cache, Item("g1", March5.AddHours(6)))!;

        Assert.Equal((March5.AddHours(6), March5.AddHours(6).AddDays(9)), (configuration.StartDateTime, configuration.EndDateTime));
        Assert.Same(cache.CachedEventsById["g1"], configuration.EventData);
        // The id joins the event id with the start and end days: March 5 plus nine days is March
        // 14, and the six hours do not show.
        Assert.Equal("g1.2025-03-05.2025-03-14", configuration.UniqueEventId);
        // The index is the level already reached: 0 gives 10 and 1 gives 20. Past the last level,
        // or below zero, the answer is null rather than an exception.
        Assert.Equal(((int?)10, (int?)20, (int?)null, (int?)null), (configuration.GetXpForNextLevel(0), configuration.GetXpForNextLevel(1),
            configuration.GetXpForNextLevel(2), configuration.GetXpForNextLevel(-1)));
    }

    [Theory]
    [InlineData(false, "g1", "serverData is null")]
    [InlineData(true, null, "eventId is null or empty")]
    [InlineData(true, "g9", "Failed to get event data with ID g9 from CachedEventsById")]
    // g0 was refused when it was cached (a level of 0 points), so its window never gets a configuration.
    [InlineData(true, "g0", "Failed to get event data with ID g0 from CachedEventsById")]
    public void A_window_that_cannot_be_configured_gives_none_with_its_error(bool withData, string? eventId, string error)
    {
        var cache = Cache(Type("garden", [Event("g1"), Event("g0", 0)], Window("g1", March5)));

        var configuration = RuntimeGameboardEventConfiguration.Create(withData ? cache : null, Item(eventId, March5));

        Assert.Null(configuration);
        // Only the last error is compared, so errors logged earlier, while the cache was being
        // filled, do not disturb the check.
        Assert.Equal("GameboardEventsServerDataCacheDto.CreateRuntimeEventConfiguration: " + error, Log.At(LogLevel.Error).Last());
    }

    [Fact]
    public void Windows_overlap_now_with_both_ends_included_and_compare_by_event_and_dates()
    {
        // The windows last seven days, March 5 to 12 and March 12 to 19, so they share the instant
        // March 12, where the first in the list wins.
        var first = new GameboardEventSchedule(Window("g1", March5));
        var second = new GameboardEventSchedule(Window("g2", March5.AddDays(7)));
        List<GameboardEventSchedule> windows = [first, second];

        Assert.Same(first, GameboardEventSchedule.GetEventScheduleOverlappingWithNow(windows, March5.AddDays(7)));
        Assert.Same(second, GameboardEventSchedule.GetEventScheduleOverlappingWithNow(windows, March5.AddDays(14)));
        // One tick past the end of the second window nothing overlaps, which pins the end as
        // included and exact.
        Assert.Null(GameboardEventSchedule.GetEventScheduleOverlappingWithNow(windows, March5.AddDays(14).AddTicks(1)));
        Assert.Null(GameboardEventSchedule.GetEventScheduleOverlappingWithNow(null, March5));
        Assert.True(first.MatchesSchedule(new GameboardEventSchedule(Window("g1", March5))));
        // Event and start agree here; the length of eight days alone makes the schedules differ.
        Assert.False(first.MatchesSchedule(new GameboardEventSchedule(Window("g1", March5, days: 8))));
        Assert.Equal("GameboardEventSchedule: g1 - " + first.DateBasedScheduleConfig, first.ToString());
        Assert.Equal(new Dictionary<string, string> { ["eventId"] = "g1" }, first.ScheduleMetadata);
    }

    [Fact]
    public void A_recurring_configuration_is_refused_on_either_side()
    {
        // Building a recurring schedule succeeds; the exception comes only when its date-based
        // configuration is read or when it takes part in a comparison.
        var recurring = new GameboardEventSchedule("g1", new RecurringScheduleConfiguration());
        var dated = new GameboardEventSchedule(Window("g1", March5));

        Assert.Equal("Recurring schedules are not supported.", Assert.Throws<GameboardEventScheduleException>(() => recurring.DateBasedScheduleConfig).Message);
        Assert.Throws<GameboardEventScheduleException>(() => dated.MatchesSchedule(recurring));
        Assert.Throws<GameboardEventScheduleException>(() => recurring.MatchesSchedule(dated));
    }
}
