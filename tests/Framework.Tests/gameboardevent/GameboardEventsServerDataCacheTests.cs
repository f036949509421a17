/*
 * Checks how downloaded board event types become the two lookups of the cache: events by id over
 * all types, and windows by type. Most tests build the cache through the fixtures, which run
 * UpdateCache, and then read the lookups and the log. Records without ids are dropped with
 * warnings, and an event with an unplayable track is refused with an error and loses its windows.
 * The last test saves a cache and reads it back through a second state reference.
 */
using Framework.Tests.Support;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Save.Runtime;
using static Framework.Tests.gameboardevent.GameboardEventFixtures;

namespace Framework.Tests.gameboardevent;

public sealed class GameboardEventsServerDataCacheTests : HeadlessFrameworkTest
{
    private static List<string?> Windows(GameboardEventsServerDataCacheDto cache, string type) => cache.ScheduledEvents[type].Select(w => w.EventId).ToList();

    [Fact]
    public void Events_are_indexed_over_all_types_with_the_later_duplicate_winning_and_windows_are_kept_per_type_in_order()
    {
        // Shares its id with the first g1 but is another instance, so Assert.Same can tell which
        // of the two the index kept.
        var later = Event("g1", 5, 15);
        var cache = Cache(
            Type("garden", [Event("g1"), Event("g2")], Window("g2", March5.AddDays(14)), Window("g1", March5)),
            Type("beach", [Event("b1")]),
            Type("garden", [later], Window("g1", March5.AddDays(28))));

        Assert.Same(later, cache.CachedEventsById["g1"]);
        Assert.Equal(["b1", "g1", "g2"], cache.CachedEventsById.Keys.Order(StringComparer.Ordinal));
        // "garden" is given twice, and the windows of both entries are joined in the order given.
        // They are not sorted by date: g2, 14 days after March 5, stays ahead of g1 on March 5.
        Assert.Equal(["g2", "g1", "g1"], Windows(cache, "garden"));
        // A type without windows still has an entry, with an empty list.
        Assert.Empty(cache.ScheduledEvents["beach"]);
        Assert.All(cache.ScheduledEvents["garden"], w => Assert.Equal("gameboardEvent.currentEvent", w.ScheduleIdentifier));
    }

    /// <summary>
    /// Pairs an event that breaks one rule of the track with the reason expected in the log. Levels
    /// and rewards are counted from 0, so the requirements 10, 0 fail at level 1.
    /// </summary>
    public static TheoryData<FirestoreGameboardEventData, string> UnplayableEvents
    {
        get
        {
            var shortRewards = Event("g1", 10, 20, 30);
            // Takes away the third of three rewards, which leaves 2 for 3 levels.
            shortRewards.Rewards!.RemoveAt(2);
            var unpaired = Event("g1");
            // Two items with a single quantity cannot be paired.
            unpaired.Rewards![1] = new FirestoreGameboardEventReward { ItemIds = ["gems", "coins"], Quantities = [5] };
            var emptyReward = Event("g1");
            emptyReward.Rewards![0] = null;
            return new()
            {
                { Event("g1", 10, 0), "track level 1 needs 0 points" },
                { Event("g1", -3), "track level 0 needs -3 points" },
                { shortRewards, "it has 2 rewards for 3 track levels" },
                { unpaired, "reward 1 has not one quantity per item" },
                { emptyReward, "reward 0 is empty" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(UnplayableEvents))]
    public void An_event_whose_track_cannot_be_played_is_refused_and_its_windows_are_not_handed_out(FirestoreGameboardEventData unplayable, string reason)
    {
        // The window of g1 is valid in itself and is withheld only because its event is refused.
        // g2 shows that the rest of the type is kept.
        var cache = Cache(Type("garden", [unplayable, Event("g2")], Window("g1", March5), Window("g2", March5.AddDays(7))));

        Assert.Equal(["g2"], cache.CachedEventsById.Keys);
        Assert.Equal(["g2"], Windows(cache, "garden"));
        Assert.Equal(["GameboardEventsServerDataCacheDto.UpdateCache: Event g1 is refused: " + reason + "."], Log.At(LogLevel.Error));
    }

    [Fact]
    public void Records_without_their_ids_are_left_out_with_a_warning_and_the_rest_is_kept()
    {
        var cache = Cache(null, new FirestoreGameboardEventTypeData { Events = [Event("lost")] }, Type("garden", [null, new FirestoreGameboardEventData(), Event("g1")], null, Window("g1", March5)));

        // "lost" is indexed although its type has no name, because events are looked up by their
        // own id. Only the windows need the type's name, hence the single "garden" entry below.
        Assert.Equal(["lost", "g1"], cache.CachedEventsById.Keys);
        Assert.Equal(["garden"], cache.ScheduledEvents.Keys);
        Assert.Equal(["g1"], Windows(cache, "garden"));
        // One warning each for the null type, the type without a name, the null event, the event
        // without an id and the null window.
        Assert.Equal(5, Log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_cache_read_back_from_disk_rebuilds_its_index_and_windows_on_the_first_read()
    {
        var saved = Cache(Type("garden", [Event("g1", 10, 20)], Window("g1", March5)));
        new StateReference<GameboardEventsServerDataCacheDto>("eventGameboardServerDataCache", () => saved).Save();

        // A second reference with the same name must find the saved state. Its own default is
        // null, so a load that missed the saved state could not pass by falling back to a usable
        // cache.
        var loaded = new StateReference<GameboardEventsServerDataCacheDto>("eventGameboardServerDataCache", () => null!).LoadOrMigrateState();

        Assert.Equal((March5, 1), (loaded.ClientLastDownloadedUpdatesAt, loaded.CachedTypes.Count));
        // UpdateCache is not called on the loaded object, so the windows and the event index have
        // to be built from the stored types when they are read.
        var window = Assert.Single(loaded.ScheduledEvents["garden"]);
        Assert.Equal((March5, March5.AddDays(7)), (window.DateBasedScheduleConfig.StartDate, window.DateBasedScheduleConfig.EndDate));
        Assert.Equal([10, 20], loaded.CachedEventsById["g1"].EventCurrencyRequirements!);
        Assert.Equal(["gems"], loaded.CachedEventsById["g1"].Rewards![1]!.ItemIds!);
    }
}
