/*
 * Builds small event, reward and window records and combines them into a type or a filled cache,
 * so a test states only the values it cares about. An event given no requirements gets two track
 * levels, of 10 and 20 points.
 */
using Quorvanta.GameboardEvent.Runtime;

namespace Framework.Tests.gameboardevent;

/// <summary>Small board event records as the cloud document holds them.</summary>
internal static class GameboardEventFixtures
{
    public static readonly DateTimeOffset March5 = new(2025, 3, 5, 0, 0, 0, TimeSpan.Zero);

    public static FirestoreGameboardEventReward Reward(string item = "gems", int quantity = 5) => new() { EngineId = "r_" + item, ItemIds = [item], Quantities = [quantity] };

    /// <summary>An event whose track levels need <paramref name="requirements"/>, with one reward per level.</summary>
    public static FirestoreGameboardEventData Event(string id, params int[] requirements) => new()
    {
        EngineId = id,
        EventId = id,
        GameboardId = "garden_board",
        EventCurrencyRequirements = [.. requirements.Length == 0 ? [10, 20] : requirements],
        Rewards = (requirements.Length == 0 ? [10, 20] : requirements).Select(_ => Reward()).ToList<FirestoreGameboardEventReward?>(),
    };

    /// <summary>
    /// The row id is made from the event id and the day of the month alone: g1 from March 5 gives
    /// "w_g1_5", and 28 days later, on April 2, "w_g1_2".
    /// </summary>
    public static FirestoreGameboardEventScheduleData Window(string eventId, DateTimeOffset start, int days = 7) => new()
    {
        EngineId = "w_" + eventId + "_" + start.Day,
        EventId = eventId,
        StartDate = start,
        EndDate = start.AddDays(days),
    };

    /// <summary>
    /// Null events and windows are accepted, so tests can build records with gaps.
    /// </summary>
    public static FirestoreGameboardEventTypeData Type(string type, FirestoreGameboardEventData?[] events, params FirestoreGameboardEventScheduleData?[] schedules) =>
        new() { EventType = type, Events = [.. events], Schedules = [.. schedules] };

    /// <summary>
    /// Fills the cache through UpdateCache, so its checks and indexing apply to the records given.
    /// March5 becomes the cache's last download time.
    /// </summary>
    public static GameboardEventsServerDataCacheDto Cache(params FirestoreGameboardEventTypeData?[] types)
    {
        var cache = GameboardEventsServerDataCacheDto.Default;
        cache.UpdateCache(types, March5);
        return cache;
    }
}
