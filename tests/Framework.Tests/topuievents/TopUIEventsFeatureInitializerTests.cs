/*
 * Checks when the top UI events feature may use the event data it gets from the cloud store. The
 * constructor seeds one document with three events that run back to back for 24 hours each, and
 * writes asset files that list the valid action categories. A test then sets the trusted time,
 * calls Initialize, and compares the returned availability and the logged warning. The time must
 * be set before Initialize, since it decides which event counts as running. The last test skips
 * the initializer and reads the categories straight from the resource loader.
 */
using Engine.Assets;
using Framework.Tests.firebase;
using Framework.Tests.Support;
using TestSupport;
using Quorvanta.Features.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsFeatureInitializerTests : CloudTest
{
    /// <summary>
    /// The seeded schedule starts here, so board runs for hours 0 to 24, party for 24 to 48 and
    /// ghost for 48 to 72.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Shares "merge" with OrderCategories, so a union that kept duplicates would show up in the
    /// last test.
    /// </summary>
    private sealed class BoardCategories : ValidActionCategoriesDataAsset
    {
        public override IReadOnlyList<string> ValidActionCategories => ["merge", "spawn"];
    }

    /// <summary>
    /// The sole source of "order", which board's second action needs; if just one asset were read,
    /// the 12-hour case would fail.
    /// </summary>
    private sealed class OrderCategories : ValidActionCategoriesDataAsset
    {
        public override IReadOnlyList<string> ValidActionCategories => ["order", "merge"];
    }

    public TopUIEventsFeatureInitializerTests()
    {
        // Event "board" scores merges and spawns; the later event "party" scores a category no asset lists.
        Seed("serverData/topUIEvents", $$$"""
            {"_uI": "topUIEvents", "_uA": {"$serverTimestamp": true},
             "a": [{"_uI": "m", "c": "merge", "v": [1], "o": [">="]}, {"_uI": "o", "c": "order", "v": [1], "o": ["="]},
                   {"_uI": "d", "c": "dance", "v": [1], "o": [">="]}],
             "e": [{"_uI": "board", "d": 24, "a": ["m", "o"], "m": [1, 1], "p": [10], "r": [{"i": ["gems"], "q": [5]}]},
                   {"_uI": "party", "d": 24, "a": ["m", "d"], "m": [1, 1], "p": [10], "r": [{"i": ["gems"], "q": [5]}]},
                   {"_uI": "ghost", "d": 24, "a": ["m", "nowhere"], "m": [1, 1], "p": [10]}],
             "s": {"_uI": "main", "i": {{{Start.UtcTicks}}}, "e": ["board", "party", "ghost"]}}
            """);
        // The loader finds the assets by this folder path under Assets.Root, and the "kind" in
        // each file must equal a name registered below.
        var folder = Path.Combine(Game.DataPath, "assets", "TopUIEvents", "ValidActionCategories");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "board.json"), """{"kind": "BoardCategories"}""");
        File.WriteAllText(Path.Combine(folder, "orders.json"), """{"kind": "OrderCategories"}""");
        Assets.Root = Path.Combine(Game.DataPath, "assets");
        TopUIEventsResourceLoader.RegisterValidActionCategoriesKind<BoardCategories>(nameof(BoardCategories));
        TopUIEventsResourceLoader.RegisterValidActionCategoriesKind<OrderCategories>(nameof(OrderCategories));
    }

    /// <summary>
    /// Starts the cloud on the document seeded by the constructor, then waits for the asynchronous
    /// result so that tests can stay synchronous.
    /// </summary>
    private FeatureAvailability Initialize()
    {
        var initializer = new TopUIEventsFeatureInitializer(StartCloud().Store);
        return Await(initializer.InitializeAsync());
    }

    /// <summary>
    /// One case per stretch of the schedule. Hour 36 falls in party, whose "d" action has the
    /// unlisted category "dance"; hour 60 falls in ghost, which names an action that does not
    /// exist. At hour 12 those two broken events are still to come and do no harm, and at hour 100
    /// the schedule is over, so there is nothing to check.
    /// </summary>
    [Theory]
    [InlineData(12, FeatureAvailability.Available, null)]
    [InlineData(36, FeatureAvailability.RequiresUpdate, "Invalid action category dance")]
    [InlineData(60, FeatureAvailability.RequiresUpdate, "Event action data not found for action ID nowhere")]
    [InlineData(100, FeatureAvailability.Available, null)]
    public void Only_the_event_running_now_must_have_its_actions_and_valid_categories(int hoursAfterStart, FeatureAvailability expected, string? warning)
    {
        using var time = FakeTrustedTime.At(Start.AddHours(hoursAfterStart));

        Assert.Equal(expected, Initialize());
        // A null warning stands for an empty list, so the available cases also prove that nothing
        // was logged.
        Assert.Equal(warning == null ? [] : ["TopUIEventsFeatureInitializer.CanClientUseData: " + warning],
            Logged(LogLevel.Warning, "CanClientUseData"));
    }

    /// <summary>
    /// Without a trusted time the running event cannot be determined, so the answer is
    /// RequiresUpdate, the same as for bad data.
    /// </summary>
    [Fact]
    public void Without_network_time_the_data_is_not_used()
    {
        FakeTrustedTime.Unavailable();

        Assert.Equal(FeatureAvailability.RequiresUpdate, Initialize());
        Assert.Equal(["TopUIEventsFeatureInitializer.CanClientUseData: Could not get current time"], Logged(LogLevel.Warning, "CanClientUseData"));
    }

    [Fact]
    public void The_valid_categories_are_the_union_of_every_asset_and_files_of_unknown_kinds_are_left_out()
    {
        File.WriteAllText(Path.Combine(Assets.Root, "TopUIEvents", "ValidActionCategories", "zz.json"), """{"kind": "System.IO.File"}""");

        // "merge" is in both assets but comes out once, at its first position, and zz.json adds
        // nothing.
        Assert.Equal(["merge", "spawn", "order"], TopUIEventsResourceLoader.LoadValidActionCategories());
        Assert.Contains(Game.ConsoleLines, line => line.Text.Contains("zz.json is left out: \"System.IO.File\" is not a known kind", StringComparison.Ordinal));
    }
}
