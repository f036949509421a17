/*
 * Builds the small event documents, scheduler windows and state changes that the garden tests feed
 * to the controller. Event and Reward make the data, Cache puts it into a server data cache,
 * Window makes a scheduler item that names an event by id, and Start and End wrap that item as a
 * state change. The ids must agree: a window whose id is not in the cache cannot be built into a
 * running event.
 */
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Game.Tests.Events.Garden;

/// <summary>Small garden event documents and windows: "spring" on board "garden" with a track of [10, 20, 30].</summary>
internal static class GardenEventFixtures
{
    /// <summary>
    /// Also the time at which Cache is filled. With the default seven days a window runs to
    /// 2026-03-09.
    /// </summary>
    public static readonly DateTimeOffset WindowStart = new(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Splits the pairs into two parallel lists with the order kept. Gems and coins together get
    /// the id "r_gems_coins".
    /// </summary>
    public static FirestoreGameboardEventReward Reward(params (string Id, int Quantity)[] items) => new()
    {
        EngineId = "r_" + string.Join("_", items.Select(i => i.Id)),
        ItemIds = items.Select(i => (string?)i.Id).ToList(),
        Quantities = items.Select(i => i.Quantity).ToList(),
    };

    /// <summary>Levels [10, 20, 30] paying ("gems" 5, "coins" 10), ("gems" 3), ("energy" 20) unless told otherwise.</summary>
    public static FirestoreGameboardEventData Event(string id = "spring", int[]? requirements = null, FirestoreGameboardEventReward[]? rewards = null, string layout = "gl_a") => new()
    {
        EngineId = id,
        EventId = id,
        GameboardId = "garden",
        GameboardLayoutId = layout,
        EventCurrencyRequirements = [.. requirements ?? [10, 20, 30]],
        Rewards = [.. rewards ?? [Reward(("gems", 5), ("coins", 10)), Reward(("gems", 3)), Reward(("energy", 20))]],
    };

    public static GameboardEventsServerDataCacheDto Cache(params FirestoreGameboardEventData[] events)
    {
        var cache = GameboardEventsServerDataCacheDto.Default;
        // No arguments means the one default event, not an empty cache.
        var list = events.Length == 0 ? [Event()] : events;
        // The schedules stay empty, so the cache offers no windows of its own and a test hands
        // them over itself.
        cache.UpdateCache([new FirestoreGameboardEventTypeData { EventType = "garden", Events = [.. list], Schedules = [] }], WindowStart);
        return cache;
    }

    /// <summary>A scheduler item of a garden window naming <paramref name="eventId"/> (none: no "eventId").</summary>
    public static ScheduledItem Window(string? eventId = "spring", DateTimeOffset? start = null, int days = 7, ScheduleState state = ScheduleState.NotScheduled)
    {
        var from = start ?? WindowStart;
        return new ScheduledItem("garden.eventGameboard", GameboardEventSchedule.CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID, state, ScheduleTimeType.Server,
            from, from.AddDays(days), eventId == null ? null : new Dictionary<string, string> { [GameboardEventSchedule.GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY] = eventId });
    }

    /// <summary>
    /// The default previous state makes this a fresh start. Pass Started to imitate a window that
    /// was already running.
    /// </summary>
    public static ScheduleStateChange Start(ScheduledItem window, ScheduleState previous = ScheduleState.NotScheduled) => new(window, previous, ScheduleState.Started);

    public static ScheduleStateChange End(ScheduledItem window) => new(window, ScheduleState.Started, ScheduleState.Ended);

    /// <summary>Steps the game until <paramref name="task"/> ends and gives its result.</summary>
    public static T Result<T>(this TestSupport.HeadlessGame game, Task<T> task)
    {
        game.Run(task);
        // The task is finished by now, so this does not block, and a failure surfaces as its own
        // exception instead of an AggregateException.
        return task.GetAwaiter().GetResult();
    }
}
