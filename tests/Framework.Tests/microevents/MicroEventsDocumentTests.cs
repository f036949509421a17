/*
 * Follows the micro events document from the cloud into the local cache, and the feature's own
 * records to disk and to the cloud copy. UpdateCache builds lookups by event id and by day; they
 * are rebuilt when the cache is loaded. Configuration maps are written in a form that keeps the
 * type of their values, and a map that does not fit that form ends up empty with a warning. The
 * later tests start the feature, then change the cloud document, the store or the saved copy and
 * load again.
 */
using Engine.Core;
using Platform.Cloud;
using Platform.Cloud.Store;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Save.Runtime;
using TestSupport;

namespace Framework.Tests.microevents;

public sealed class MicroEventsDocumentTests : MicroEventsTest
{
    /// <summary>
    /// The entries all point at me_a, so a test tells them apart by EngineId.
    /// </summary>
    private static FirestoreMicroEventScheduleData At(string id, DateTimeOffset day, int index = 0) =>
        new() { EngineId = id, MicroEventId = "me_a", ScheduledDate = day, Index = index };

    [Fact]
    public void The_day_lookup_matches_exact_midnights_and_keeps_each_days_document_order_and_a_later_twin_definition_wins()
    {
        var cache = StateDtoWithDefault<MicroEventsServerDataCacheDto>.Default;
        // The twin definitions share an id, and t1 stands before t0 although its index is higher.
        // This shows that the later definition replaces the earlier one and that a day's entries
        // are not sorted by index.
        cache.UpdateCache(
            [new() { EngineId = "me_a", MicroEventType = "first" }, new() { EngineId = "me_a", MicroEventType = "second" }],
            [At("t1", Today, 1), At("late", Today.AddHours(1)), At("t0", Today, 0), At("n0", Today.AddDays(1))],
            Today);

        Assert.Equal("second", cache.MicroEventsByMicroEventId["me_a"].MicroEventType);
        Assert.Equal(["t1", "t0"], cache.MicroEventSchedulesByScheduledDate[Today].Select(e => e.EngineId));
        // 01:00 at offset +1 is midnight UTC of the next day. Keys are compared as instants, so
        // this one finds n0.
        Assert.Equal(["n0"], cache.MicroEventSchedulesByScheduledDate[new DateTimeOffset(2026, 3, 3, 1, 0, 0, TimeSpan.FromHours(1))].Select(e => e.EngineId));
        // A time within the day is not rounded down to its midnight. For the same reason the entry
        // at 01:00 is missing from the list of Today above.
        Assert.False(cache.MicroEventSchedulesByScheduledDate.ContainsKey(Today.AddHours(2)));
    }

    [Fact]
    public void The_cache_comes_back_from_disk_with_its_lookups_rebuilt_and_every_value_kind_kept()
    {
        // 2L and 2.0 look alike in plain JSON, and NaN has no JSON number at all, so the cache has
        // to record the kind of a value along with it.
        var configuration = new Dictionary<string, object?>
        {
            ["whole"] = 2L, ["double"] = 2.0, ["text"] = "x", ["flag"] = true, ["none"] = null,
            ["list"] = new List<object?> { 1L, 0.5, new Dictionary<string, object?> { ["deep"] = -3L } },
            ["nan"] = double.NaN,
        };
        var cache = StateDtoWithDefault<MicroEventsServerDataCacheDto>.Default;
        cache.UpdateCache([new() { EngineId = "me_a", MicroEventType = "testBoost", ConfigurationData = configuration }], [At("t0", Today)], Today.AddHours(3));
        new StateReference<MicroEventsServerDataCacheDto>(MicroEventsFeatureInitializer.MICRO_EVENTS_SERVER_DATA_CACHE_KEY, () => cache).Save();

        // The fallback yields null, so what is checked below can come from the disk alone.
        var loaded = new StateReference<MicroEventsServerDataCacheDto>(MicroEventsFeatureInitializer.MICRO_EVENTS_SERVER_DATA_CACHE_KEY, () => null!).LoadOrMigrateState();

        Assert.Equal(Today.AddHours(3), loaded.ClientLastDownloadedUpdatesAt);
        Assert.Equal(["t0"], loaded.MicroEventSchedulesByScheduledDate[Today].Select(e => e.EngineId));
        var read = loaded.MicroEventsByMicroEventId["me_a"].ConfigurationData!;
        Assert.IsType<long>(read["whole"]);
        Assert.IsType<double>(read["double"]);
        Assert.Equal(2.0, read["double"]);
        Assert.Equal("x", read["text"]);
        Assert.Equal(true, read["flag"]);
        Assert.Null(read["none"]);
        Assert.True(double.IsNaN((double)read["nan"]!));
        var list = Assert.IsType<List<object?>>(read["list"]);
        Assert.Equal(-3L, Assert.IsType<Dictionary<string, object?>>(list[2])["deep"]);
    }

    /// <summary>
    /// The cases are a value that carries a type name, a bare number without its recorded kind, an
    /// object without the expected key, and text that is not JSON. Reading gives an empty map and a
    /// warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"m": {"f": {"$type": "System.IO.FileInfo, System.IO", "x": 1}}}""")]
    [InlineData("""{"m": {"f": 1.5}}""")]
    [InlineData("""{"a": []}""")]
    [InlineData("not json")]
    public void A_cached_map_that_is_not_in_the_recorded_form_reads_as_empty(string text)
    {
        Assert.Empty(MicroEventConfigurationJson.Read(text));
        Assert.Contains(Log.At(LogLevel.Warning), l => l!.StartsWith("MicroEventConfigurationJson.Read: "));
    }

    [Fact]
    public void A_map_with_a_value_outside_the_recorded_kinds_or_too_large_is_not_cached()
    {
        // A date is none of the kinds the recorded form knows.
        var stamped = new FirestoreMicroEventData { EngineId = "me_t", ConfigurationData = new() { ["when"] = Today } };
        var nested = new Dictionary<string, object?>();
        var inner = nested;
        // Each turn hangs a new map under "x" of the current one and then steps into it, so
        // MAX_DEPTH + 2 maps lie below the outermost.
        for (var level = 0; level < MicroEventConfigurationJson.MAX_DEPTH + 2; level++) inner = (Dictionary<string, object?>)(inner["x"] = new Dictionary<string, object?>());
        var deep = new FirestoreMicroEventData { EngineId = "me_d", ConfigurationData = nested };
        // The text alone uses up the whole allowed length; its key and quotes come on top.
        var big = new FirestoreMicroEventData { EngineId = "me_big", ConfigurationData = new() { ["text"] = new string('z', MicroEventConfigurationJson.MAX_TEXT_LENGTH) } };

        Assert.Empty(stamped.ConfigurationData!);
        Assert.Empty(deep.ConfigurationData!);
        Assert.Empty(big.ConfigurationData!);
        // One warning for each of the three maps.
        Assert.Equal(3, Logged(LogLevel.Warning, "cannot be cached and is left out").Count);
    }

    [Fact]
    public void The_document_is_downloaded_again_only_after_its_update_time_moved_even_with_a_network_clock_far_ahead()
    {
        // Puts the network's answer a day ahead of the game's wall clock. The download time is
        // taken from the wall clock, as the last assertion shows, so this lead cannot make a newer
        // document look old.
        Time.Answer = Time.Answer.AddDays(1);
        SeedDocument(Entry("t0", "me_a", Today, 0, 30, 10));
        StartFeature();
        // StartFeature has already downloaded the document, so a second initialisation finds
        // nothing newer and stays with the cache.
        var first = Await(new MicroEventsFeatureInitializer(CloudApp.DefaultInstance.Store).InitializeAsync());
        Assert.Equal(FeatureAvailability.Available, first);
        Assert.Contains("FirestoreMicroEventsDataLoader: No Firestore data updates found", Log.At(LogLevel.Info));

        Time.Advance(TimeSpan.FromMinutes(1));
        // The server timestamp in _uA moves the update time, which is what triggers the new
        // download.
        Await(CloudContent.PublishAsync(CloudPath, "serverData/microEvents", new()
        {
            ["_uI"] = "microEvents", ["_uA"] = CloudFieldValue.ServerTimestamp,
            ["e"] = new List<object?> { new Dictionary<string, object?> { ["_uI"] = "me_new", ["t"] = "testBoost", ["c"] = "x", ["d"] = new Dictionary<string, object?>() } },
            ["s"] = new List<object?>(),
        }));
        var second = new MicroEventsFeatureInitializer(CloudApp.DefaultInstance.Store);
        Await(second.InitializeAsync());

        Assert.Contains("FirestoreMicroEventsDataLoader: Firestore data updates found; fetching data", Log.At(LogLevel.Info));
        // The download replaces the cached definitions and does not merge with them: me_a, me_b
        // and me_c are gone.
        Assert.Equal(["me_new"], second.FeatureServerDataCache!.MicroEventsByMicroEventId.Keys);
        Assert.Equal(Game.WallClock.GetUtcNow(), second.FeatureServerDataCache.ClientLastDownloadedUpdatesAt);
    }

    [Fact]
    public void With_the_cloud_unreadable_the_feature_runs_on_its_cached_document()
    {
        SeedDocument(Entry("t0", "me_a", Today, 0, 30, 10));
        StartFeature();
        SceneObject.Destroy(Controller.SceneObject);
        Game.Step();
        // Set before the new controller is created, so its definitions have to come from the cache
        // saved by the first one.
        CloudApp.DefaultInstance.Store.Faults.FailCall(1, StoreErrorCode.Unavailable);

        CreateController(loadStates: true);

        Assert.True(Controller.IsFeatureAvailable);
        Assert.Equal(["me_a", "me_b", "me_c"], Controller.GetAllMicroEventIds());
    }

    [Fact]
    public void The_records_travel_in_the_cloud_copy_under_their_short_keys_and_locally_under_their_field_names()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 10);
        var io = new Framework.Tests.features.FakeUserStateIO();

        // The feature and the kind save separate records to the same store, each under its own
        // key.
        Game.Run(Controller.SavePersistentDataToExternalLocation(io));
        Game.Run(Boost.SavePersistentDataToExternalLocation(io));

        var cloud = System.Text.Json.JsonDocument.Parse(io.Stored["microEventsState"]).RootElement;
        // Ordinal order makes the comparison independent of the order in which the properties are
        // written.
        Assert.Equal(["e", "i", "n", "r", "s", "version"], cloud.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.True(cloud.GetProperty("r").TryGetProperty("me_a", out _));
        Assert.Contains("\"i\":\"me_a\"", io.Stored["testBoostMicroEventState"]);
        Controller.SavePersistentData();
        var local = File.ReadAllText(Directory.GetFiles(Game.DataPath, "microEventsState*", SearchOption.AllDirectories)[0]);
        Assert.Contains("_runningEventsToEndAtTicks", local);

        // Emptied in memory first, so that me_a can come back through the cloud copy alone.
        State.RunningEventIdsToEndAtTicks.Clear();
        Game.Run(Controller.LoadPersistentDataFromExternalLocation(io));
        Assert.Equal(["me_a"], State.RunningEventIdsToEndAtTicks.Keys);
    }
}
