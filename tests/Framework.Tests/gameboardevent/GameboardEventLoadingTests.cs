/*
 * Follows board event data along both directions: from a stored cloud document through the loader
 * into the cache, and from configuration rows through the converter into the records to be
 * uploaded. The loading test seeds a document, loads it twice and uses the count of store calls
 * and the log to tell a fetch from a skipped one. The converter test builds its rows in memory and
 * needs no cloud.
 */
using Framework.Tests.firebase;
using Framework.Tests.Support;
using TestSupport;
using Quorvanta.GameboardEvent.Runtime;
using ReriDiraDovo.Runtime.GardenGameboardBalancing;
using static Framework.Tests.gameboardevent.GameboardEventFixtures;

namespace Framework.Tests.gameboardevent;

public sealed class GameboardEventLoadingTests : CloudTest
{
    /// <summary>
    /// Holds one type with one event of two track levels and two rewards. Window w2 has no "sd",
    /// its start date, which makes it the unusable one. The write time "_uA" is filled in by the
    /// store.
    /// </summary>
    private const string Document = """
        {"_uI": "gameboardEvents", "_uA": {"$serverTimestamp": true},
         "e": [{"t": "garden",
                "e": [{"_uI": "g1", "ei": "g1", "gi": "garden_board", "gl": "layout_a", "d": 168, "ecr": [10, 20],
                       "rl": [{"_uI": "r1", "i": ["gems"], "q": [5]}, {"_uI": "r2", "i": ["coins", "energy"], "q": [50, 10]}]}],
                "sh": [{"_uI": "w1", "ei": "g1", "sd": {"$timestamp": "2025-03-05T00:00:00Z"}, "ed": {"$timestamp": "2025-03-12T00:00:00Z"}},
                       {"_uI": "w2", "ei": "g1", "ed": {"$timestamp": "2025-03-19T00:00:00Z"}}]}]}
        """;

    [Fact]
    public void The_document_is_fetched_only_when_its_write_time_moved_past_the_cached_copy()
    {
        Seed("serverData/gameboardEvents", Document);
        var app = StartCloud();
        FakeTrustedTime.Unavailable();
        // Read back from the store because the test cannot know the write time in advance. It is
        // compared with the time the cache records.
        var written = Await(app.Store.Document("serverData/gameboardEvents").GetSnapshotAsync()).GetValue<DateTimeOffset>("_uA");
        var empty = GameboardEventsServerDataCacheDto.Default;

        // The default cache has a last download time of 0 ticks, so the document counts as newer
        // and is fetched.
        var cache = Await(new FirestoreGameboardEventDataLoader(app.Store, empty).LoadDataAsync());
        var calls = app.Store.Faults.Calls;
        // Passes the result of the first load back in. The write time has not moved, so the same
        // cache instance must be returned, not an equal copy.
        Assert.Same(cache, Await(new FirestoreGameboardEventDataLoader(app.Store, cache).LoadDataAsync()));

        Assert.Equal(written, cache.ClientLastDownloadedUpdatesAt);
        // Finding out that nothing changed costs exactly one store call.
        Assert.Equal(calls + 1, app.Store.Faults.Calls);
        Assert.Equal(["FirestoreGameboardEventDataLoader: Firestore data updates found; fetching data", "FirestoreGameboardEventDataLoader: No Firestore data updates found"],
            Logged(LogLevel.Info, "FirestoreGameboardEventDataLoader"));
        var g1 = cache.CachedEventsById["g1"];
        Assert.Equal(("garden_board", "layout_a", 168), (g1.GameboardId, g1.GameboardLayoutId, g1.DurationHours));
        Assert.Equal(["coins", "energy"], g1.Rewards![1]!.ItemIds!);
        var windows = cache.ScheduledEvents["garden"];
        Assert.Equal((March5, March5.AddDays(7)), (windows[0].DateBasedScheduleConfig.StartDate, windows[0].DateBasedScheduleConfig.EndDate));
        // A window without a start is unusable: it is left out with a warning.
        Assert.Single(windows);
        Assert.Single(Logged(LogLevel.Warning, "Schedule w2 of type garden lacks a date and is left out."));
        // The cache handed to the first load is never changed: the download is built in a record of its own.
        Assert.Equal(0, empty.ClientLastDownloadedUpdatesAt.UtcTicks);
    }

    [Fact]
    public void The_converter_names_each_type_after_its_first_event_board_and_pairs_rewards_by_row_id()
    {
        // RewardsList names r2 before r1 while the reward rows stand the other way round, so
        // pairing by position would be noticed. The window's dates come in two forms, a plain date
        // and a UTC time, and both must end up as midnight UTC.
        var group = new GameboardEventTypeUploadData
        {
            Events = [new GameboardEventConfigs { EngineId = "g1", GameboardId = "garden", GameboardLayoutId = "l1", DurationHours = 168, EventCurrencyRequirements = [10, 20], RewardsList = ["r2", "r1"] }],
            Rewards = [new EventTrackRewards { EngineId = "r1", RewardItems = ["gems"], RewardItemsCount = [5] }, new EventTrackRewards { EngineId = "r2", RewardItems = ["coins"], RewardItemsCount = [50] }],
            Schedules = [new GameboardEventSchedules { EngineId = "w1", EventId = "g1", StartDate = "2025-03-05", EndDate = "2025-03-12T00:00:00Z" }],
        };
        var converter = new GameboardEventEventsToFirestoreDataConverter([group]);
        // The result may be read only after Convert has run; before that the property throws.
        Assert.Equal("Data not converted yet", Assert.Throws<InvalidOperationException>(() => converter.FirestoreGameboardEventsData).Message);

        // Convert returns the converter, so the result can be read in the same expression and
        // again from the variable below.
        var type = converter.Convert().FirestoreGameboardEventsData.EventTypes!.Single()!;

        Assert.Equal("gameboardEvents", converter.FirestoreGameboardEventsData.EngineId);
        // The group carries no type name: "garden" is the GameboardId of its first event.
        Assert.Equal("garden", type.EventType);
        var g1 = type.Events!.Single()!;
        // The row has no separate event id, so its EngineId "g1" fills both EngineId and EventId.
        Assert.Equal(("g1", "g1", "garden", "l1"), (g1.EngineId, g1.EventId, g1.GameboardId, g1.GameboardLayoutId));
        Assert.Equal(["r2", "r1"], g1.Rewards!.Select(r => r!.EngineId));
        Assert.Equal((March5, March5.AddDays(7), "g1"), (type.Schedules![0]!.StartDate, type.Schedules[0]!.EndDate, type.Schedules[0]!.EventId));

        // No reward row is called r3. The conversion must fail and name the id, not drop the
        // reward and leave a track level without one.
        group.Events[0].RewardsList = ["r3"];
        Assert.Contains("r3", Assert.Throws<InvalidOperationException>(() => new GameboardEventEventsToFirestoreDataConverter([group]).Convert()).Message);
    }
}
