/*
 * Builds the small event, action, schedule and cache records that the tests in this namespace
 * share, along with an in-memory progress entry. The parts refer to each other by id: an event
 * lists its action ids, and a schedule lists event ids, so a caller must use the same strings on
 * both sides.
 */
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

/// <summary>Small top-bar event records as the cloud document holds them.</summary>
internal static class TopUIEventFixtures
{
    /// <summary>
    /// A Monday at midnight UTC, so windows of whole days also end at midnight.
    /// </summary>
    public static readonly DateTimeOffset March3 = new(2025, 3, 3, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Gives the action a single operator and value, which makes one clause such as "&gt;= 3".
    /// </summary>
    public static FirestoreEventActionData Action(string id, string category, string op, int value) => new()
    {
        EngineId = id,
        ActionCategory = category,
        ActionOperators = [op],
        ActionValues = [value],
    };

    /// <summary>An event scoring <paramref name="actions"/> with the multipliers in that order.</summary>
    public static FirestoreEventData Event(string id, int hours = 72, int[]? requirements = null, params (string Id, int Multiplier)[] actions) => new()
    {
        EngineId = id,
        DurationHours = hours,
        ActionIds = actions.Select(a => a.Id).ToList<string?>(),
        ActionMultipliers = actions.Select(a => a.Multiplier).ToList(),
        LevelPointRequirements = [.. requirements ?? [10, 20]],
        Rewards = (requirements ?? [10, 20]).Select(_ => new FirestoreEventReward { RewardIds = ["gems"], RewardQuantities = [5] }).ToList<FirestoreEventReward?>(),
    };

    /// <summary>
    /// The start is stored as UTC ticks, so any offset in `start` is converted away and the instant
    /// is kept.
    /// </summary>
    public static FirestoreEventScheduleData Schedule(DateTimeOffset start, params string[] eventIds) => new()
    {
        EngineId = "schedule",
        ScheduleInitializationTicks = start.UtcTicks,
        EventIds = eventIds.ToList<string?>(),
    };

    public static TopUIEventsServerDataCacheDto Cache(FirestoreEventActionData[] actions, FirestoreEventData[] events, FirestoreEventScheduleData schedule)
    {
        var cache = TopUIEventsServerDataCacheDto.Default;
        // `March3` is passed as the time of the update, so the cache does not depend on the real
        // clock.
        cache.UpdateCache(actions, events, schedule, March3);
        return cache;
    }

    /// <summary>The progress entry the recorder moves, as the controller's saved entry does.</summary>
    public sealed class Progress(int level = 0, int xp = 0) : IEventLevelProgress
    {
        public int CurrentXp { get; private set; } = xp;

        public int CurrentLevel { get; private set; } = level;

        /// <summary>
        /// Experience comes first here, but level comes first in the constructor. Both are
        /// integers, so the compiler would not notice a swap.
        /// </summary>
        public void SetProgress(int currentXp, int currentLevel) => (CurrentXp, CurrentLevel) = (currentXp, currentLevel);
    }
}
