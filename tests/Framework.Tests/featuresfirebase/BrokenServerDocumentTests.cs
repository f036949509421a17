/*
 * Runs one theory over a table of features, each with good documents, broken successors and the
 * content expected in the cache. The test seeds and loads the good documents, publishes the broken
 * ones a minute later, then loads twice more and compares availability and content each time.
 * Every load builds a new initializer over the same store, so what survives between loads comes
 * from disk and not from an earlier object. A generic adapter hides the initializer and cache
 * types, which lets one test body serve all cases.
 */
using Framework.Tests.firebase;
using Platform.Cloud.Store;
using Quorvanta.Collections.Runtime;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using TestSupport;

namespace Framework.Tests.featuresfirebase;

/// <summary>
/// Every feature configured by a server-data document: a good document fills the cache, then a newer document that
/// does not convert is published. The download fails, the feature runs on the earlier copy, and after a restart (a
/// new load from disk, the broken document still in the cloud) the earlier copy is still what the feature holds.
/// </summary>
public sealed class BrokenServerDocumentTests : CloudTest
{
    /// <summary>
    /// A sentinel, not a time: the store puts in its own time at the write, so a document published
    /// later gets a later stamp.
    /// </summary>
    private static object? Stamp => CloudFieldValue.ServerTimestamp;

    /// <summary>The good documents seeded, the newer ones published over them, how the feature loads and what it then holds.</summary>
    private sealed record Case((string Path, string Json)[] Good, (string Path, Dictionary<string, object?> Fields)[] Broken,
        Func<DocumentStore, Load> Start, string Content);

    /// <summary>
    /// Content is a delegate because the cache may be read only once the availability task has
    /// finished.
    /// </summary>
    private sealed record Load(Task<FeatureAvailability> Availability, Func<string> Content);

    /// <summary>
    /// Turns a typed initializer and a typed formatter into an untyped start function. The
    /// explicitly typed lambda parameter at each call fixes T.
    /// </summary>
    private static Func<DocumentStore, Load> With<T>(Func<DocumentStore, FirebaseRequiredFeatureInitializer<T>> create, Func<T, string> content)
        where T : StateDtoWithDefault<T>, new() =>
        store =>
        {
            // Created inside the returned function, so each start gets a fresh initializer with no
            // cache in memory from the load before.
            var initializer = create(store);
            return new Load(initializer.InitializeAsync(), () => content(initializer.FeatureServerDataCache!));
        };

    private const string Offers = """
        {"_uI": "offers", "_uA": {"$serverTimestamp": true},
         "e": [{"_uI": "spring", "n": "Spring", "l": 3, "s": [{"_uI": "s0", "p": {"i": "free", "q": 1}, "r": [{"i": "gems", "q": 5}]}]}],
         "s": [{"_uI": "w1", "o": "spring", "s": {"$timestamp": "2030-01-06T00:00:00Z"}, "e": {"$timestamp": "2030-01-13T00:00:00Z"}}]}
        """;

    /// <summary>
    /// Looks up each schedule's offer by its id, so the text also shows that schedules and offers
    /// still match. The seeded week of the spring offer with 3 slots per row gives
    /// "spring.2030-01-06.2030-01-13/3".
    /// </summary>
    private static readonly Func<DocumentStore, Load> OffersLoad = With(store => new OffersFeatureInitializer(store),
        (OffersServerDataCacheDto c) => string.Join(",", c.OfferSchedules.Select(s => s.ScheduleIdentifier + "/" + c.GetEndlessOffer(s.OfferId)!.NumberOfSlotsPerRow)));

    // Declared before the cases, which read it.
    private static readonly (string, string)[] Albums =
    [
        ("serverData/collections", """{"_uI": "collections", "_uA": {"$serverTimestamp": true}, "aI": []}"""),
        ("serverData/collections/albums/a1", Album),
    ];

    /// <summary>
    /// Keyed by the name the theory shows. Static field initializers run from top to bottom, so
    /// OffersLoad must also stay above this table, or the cases would store null. The constants and
    /// the CollectionsLoad property may stand below it. Each Content value is derived from the good
    /// documents alone, so any value taken from a broken one changes the text and fails the test.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["offers with fields of the wrong type"] = new([("serverData/offers", Offers)],
            [("serverData/offers", new() { ["_uI"] = "offers", ["_uA"] = Stamp, ["e"] = "spring", ["s"] = 5L })], OffersLoad, "spring.2030-01-06.2030-01-13/3"),
        // One malformed value inside an otherwise good document fails it too: nothing of it is taken.
        ["offers with one malformed value in a record"] = new([("serverData/offers", Offers)],
            [("serverData/offers", new()
            {
                ["_uI"] = "offers", ["_uA"] = Stamp,
                ["e"] = new List<object?> { new Dictionary<string, object?> { ["_uI"] = "spring", ["l"] = "three" } },
                ["s"] = new List<object?>(),
            })],
            OffersLoad, "spring.2030-01-06.2030-01-13/3"),
        ["topUIEvents"] = new([("serverData/topUIEvents", """
            {"_uI": "topUIEvents", "_uA": {"$serverTimestamp": true}, "a": [{"_uI": "m", "c": "merge", "v": [1], "o": [">="]}],
             "e": [{"_uI": "board", "d": 24, "a": ["m"], "m": [1], "p": [10], "r": [{"i": ["gems"], "q": [5]}]}],
             "s": {"_uI": "main", "i": 663145920000000000, "e": ["board"]}}
            """)],
            [("serverData/topUIEvents", new() { ["_uI"] = "topUIEvents", ["_uA"] = Stamp, ["a"] = 1L, ["e"] = "board", ["s"] = "main" })],
            With(store => new TopUIEventsFeatureInitializer(store), (TopUIEventsServerDataCacheDto c) => string.Join(",", c.ScheduledEvents.Select(e => e.EventId))),
            "board"),
        ["gameboardEvents"] = new([("serverData/gameboardEvents", """
            {"_uI": "gameboardEvents", "_uA": {"$serverTimestamp": true},
             "e": [{"t": "garden", "e": [{"_uI": "g1", "ei": "g1", "gi": "garden_board", "gl": "layout_a", "ecr": [10], "rl": [{"_uI": "r1", "i": ["gems"], "q": [5]}]}],
                    "sh": [{"_uI": "w1", "ei": "g1", "sd": {"$timestamp": "2030-03-05T00:00:00Z"}, "ed": {"$timestamp": "2030-03-12T00:00:00Z"}}]}]}
            """)],
            [("serverData/gameboardEvents", new() { ["_uI"] = "gameboardEvents", ["_uA"] = Stamp, ["e"] = new List<object?> { "garden" } })],
            With(store => new GameboardEventFeatureInitializer(store),
                (GameboardEventsServerDataCacheDto c) => string.Join(",", c.CachedEventsById.Keys) + "/" + c.ScheduledEvents["garden"].Count),
            "g1/1"),
        ["microEvents"] = new([("serverData/microEvents", """
            {"_uI": "microEvents", "_uA": {"$serverTimestamp": true}, "e": [{"_uI": "me_a", "t": "energySelector", "c": "energy", "d": {"x": 1}}], "s": []}
            """)],
            [("serverData/microEvents", new() { ["_uI"] = "microEvents", ["_uA"] = Stamp, ["e"] = new List<object?> { new Dictionary<string, object?> { ["_uI"] = "me_b", ["t"] = 4L } } })],
            With(store => new MicroEventsFeatureInitializer(store), (MicroEventsServerDataCacheDto c) => string.Join(",", c.MicroEventsByMicroEventId.Keys)),
            "me_a"),
        ["collections"] = new(Albums,
            [("serverData/collections", new() { ["_uI"] = "collections", ["_uA"] = Stamp, ["aI"] = "onb" })], CollectionsLoad, "a1:Spring"),
        // An album that no longer converts is skipped while the feature document moves on: its cached copy stays.
        ["collections album"] = new(Albums,
            [("serverData/collections/albums/a1", new() { ["_uI"] = "a1", ["_uA"] = Stamp, ["t"] = 7L }),
             ("serverData/collections", new() { ["_uI"] = "collections", ["_uA"] = Stamp, ["aI"] = new List<object?>() })],
            CollectionsLoad, "a1:Spring"),
    };

    /// <summary>
    /// Its id and title give the expected "a1:Spring". The seeded feature document has an empty
    /// list, yet the album is expected in the cache.
    /// </summary>
    private const string Album = """
        {"_uI": "a1", "_uA": {"$serverTimestamp": true}, "v": 1, "t": "Spring", "iOA": true, "sY": 2026, "yS": 2,
         "cS": [{"_uI": "s1", "t": "Set", "ca": [{"_uI": "c1", "t": "Card", "r": 1}], "r": {"_uI": "s1_r", "iI": ["coins"], "iQ": [10]}}],
         "r": {"_uI": "a1_r", "iI": ["gems"], "iQ": [5]}}
        """;

    /// <summary>
    /// Must stay a property while it stands below Cases: a static field here would still be null
    /// when the table is built.
    /// </summary>
    private static Func<DocumentStore, Load> CollectionsLoad => With(store => new CollectionsFeatureInitializer(store),
        (CollectionsServerDataCacheDto c) => string.Join(",", c.GetAlbums().Select(a => a.EngineId + ":" + a.Title)));

    /// <summary>
    /// Passes only the names, which the test runner can serialize and display; the test looks up
    /// the record, whose delegates it could not serialize.
    /// </summary>
    public static TheoryData<string> Features() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Features))]
    public void A_newer_document_that_does_not_convert_leaves_the_earlier_cache_in_place_across_a_restart(string feature)
    {
        var @case = Cases[feature];
        foreach (var (path, json) in @case.Good) Seed(path, json);
        // Trusted time starts at the game's wall clock, and its query is awaited before the cloud
        // starts, so the later advance begins from a known time.
        using var time = new TrustedTime(Game.WallClock.GetUtcNow(), Game.WallClock);
        Await(TrustedTime.Query());
        var store = StartCloud().Store;

        // The first load takes the good documents from the cloud and leaves the disk copy that the
        // later loads depend on.
        Assert.Equal((FeatureAvailability.Available, @case.Content), Run(@case.Start(store)));
        // Gives the broken documents a later stamp than the cached ones. Without the gap they
        // might not count as newer, and the test could pass without converting them.
        time.Advance(TimeSpan.FromMinutes(1));
        // Each publish is awaited in turn, so the listed order holds: the broken album is in the
        // cloud before the newer collections document.
        foreach (var (path, fields) in @case.Broken) Await(CloudContent.PublishAsync(CloudPath, path, fields));

        // This load meets the broken documents. The one after it shows that the failed conversion
        // did not damage the copy on disk.
        Assert.Equal((FeatureAvailability.Available, @case.Content), Run(@case.Start(store)));
        Assert.Equal((FeatureAvailability.Available, @case.Content), Run(@case.Start(store)));
    }

    /// <summary>
    /// Tuple elements are evaluated from left to right, so the load has finished before Content
    /// reads the cache.
    /// </summary>
    private (FeatureAvailability, string) Run(Load load) => (Await(load.Availability), load.Content());
}
