/*
 * Checks the shipped garden content in two tests: the event calendar with its weekly windows, and
 * the rewards and orders a player can meet. Both start from Published, which opens the shipped
 * cloud on the game's data folder, reads the event document and returns a filled cache. The
 * calendar test picks the windows around a given instant and, through Item, builds a runtime
 * configuration from two of them. The other test gathers the reward ids of the cached events and
 * looks up the order items among the garden's generators.
 */
using System.Globalization;
using Brewnix.Gameboard;
using Brewnix.GameboardEvent;
using Brewnix.Scenes;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Airtable.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Scheduling.Runtime;
using TestSupport;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Events.Garden;

/// <summary>The shipped "gameboardEvents" seed, as the embedded cloud publishes it on a first start, and the garden orders, against the game's content.</summary>
public sealed class GardenContentTests
{
    /// <summary>
    /// Start of week zero, midnight UTC on a Monday. Window starts must lie a whole number of weeks
    /// from it: 2026-03-02 is 56 days later, so it starts week 8.
    /// </summary>
    private static readonly DateTimeOffset Epoch = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    private static GameboardEventsServerDataCacheDto Published(HeadlessGame game)
    {
        // Registered before the cloud opens, so that a warning or error from opening, reading or
        // filling the cache fails the check below.
        var log = RecordingLogger.Register();
        using var app = CloudContent.OpenShippedCloud(game.DataPath);
        var read = app.Store.Document("serverData/" + FirestoreGameboardEventDataLoader.FEATURE_DOCUMENT_NAME).GetSnapshotAsync();
        // Stepping until the read is done keeps read.Result below from blocking the thread that
        // drives the game.
        game.StepUntilWithWorkers(() => read.IsCompleted, TimeSpan.FromSeconds(20));
        // A value that does not fit its field fails the conversion.
        var document = read.Result.ConvertTo<FirestoreGameboardEventsData>()!;
        var cache = GameboardEventsServerDataCacheDto.Default;
        cache.UpdateCache(document, game.WallClock.GetUtcNow());
        var problems = log.Lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Empty(problems);
        return cache;
    }

    /// <summary>
    /// Wraps a window as an already started scheduler item. The event id travels in the metadata,
    /// which is what ties the item to an event in the cache.
    /// </summary>
    private static ScheduledItem Item(GameboardEventSchedule window) => new("garden.eventGameboard", GameboardEventSchedule.CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID,
        ScheduleState.Started, ScheduleTimeType.Server, window.DateBasedScheduleConfig.StartDate, window.DateBasedScheduleConfig.EndDate,
        new Dictionary<string, string> { [GameboardEventSchedule.GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY] = window.EventId! });

    /// <summary>
    /// The instants take in the very start of week zero, the last minute of the window that ends at
    /// 2026-03-09T00:00Z, and dates years ahead.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05T00:00:00Z")]
    [InlineData("2026-03-02T09:00:00Z")]
    [InlineData("2026-03-08T23:59:00Z")]
    [InlineData("2031-07-19T12:00:00Z")]
    [InlineData("2039-12-31T23:30:00Z")]
    public void Any_first_start_publishes_back_to_back_weeks_of_alternating_garden_events_that_build_on_a_garden_layout(string instant)
    {
        var now = DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture);
        using var game = new HeadlessGame(now);

        var cache = Published(game);

        var windows = cache.ScheduledEvents[GardenGE_GameboardEventController.EventType];
        var current = GameboardEventSchedule.GetEventScheduleOverlappingWithNow(windows, now);
        Assert.NotNull(current);
        var (start, end) = (current.DateBasedScheduleConfig.StartDate, current.DateBasedScheduleConfig.EndDate);
        Assert.Equal(TimeSpan.FromDays(7), end - start);
        Assert.Equal(0, (start - Epoch).Ticks % TimeSpan.FromDays(7).Ticks);
        // Exactly one window may start at the very instant this one ends, so a gap and a doubled
        // window both fail.
        var next = Assert.Single(windows, w => w.DateBasedScheduleConfig.StartDate == end);
        var afterNext = Assert.Single(windows, w => w.DateBasedScheduleConfig.StartDate == next.DateBasedScheduleConfig.EndDate);
        // Sorted, because the instant decides which of the two events is current.
        Assert.Equal(["garden_spring", "garden_summer"], new[] { current.EventId!, next.EventId! }.Order());
        Assert.Equal(current.EventId, afterNext.EventId);

        var layouts = GameboardLayoutAsset.Load(GardenEventSceneManifest.LayoutPath).unblockCellsLayouts.Select(l => l._layoutId).ToList();
        foreach (var window in new[] { current, next })
        {
            var configuration = RuntimeGameboardEventConfiguration.Create(cache, Item(window));
            Assert.NotNull(configuration);
            var data = configuration.EventData;
            Assert.Equal("garden", data.GameboardId);
            Assert.Contains(data.GameboardLayoutId, layouts);
            // Points are counted anew for each level: going from level 1 to 4 takes 8 + 10 + 12 =
            // 30. The twelve steps match the twelve rewards checked next.
            Assert.Equal([5, 8, 10, 12, 15, 18, 20, 25, 30, 35, 40, 50], data.EventCurrencyRequirements);
            Assert.Equal(12, data.Rewards!.Count);
        }
    }

    [Fact]
    public void Every_reward_resolves_and_every_garden_order_pays_one_to_four_blossoms_for_garden_items()
    {
        using var scene = BoardScene.Open(level: 10);
        var cache = Published(scene.Game);
        var rewards = cache.CachedEventsById.Values.SelectMany(e => e.Rewards!).SelectMany(r => r!.ItemIds!).Select(id => id!).ToHashSet();
        Assert.All(rewards, id => Assert.True(RewardIds.Resolves(id), id));
        // The exact set, so a new kind of reward in the seed has to be added here too.
        Assert.Equal(["card_pack_2", "card_pack_3g", "coins", "energy", "gems"], rewards.Order());

        var garden = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "garden");
        var relations = new ItemRelationshipCache(garden, null, int.MaxValue);
        var rows = AirtableAssetCache<OrderRow>.LoadRows(GardenEventInstaller.OrdersRowsPath);
        // Without rows the loop below would pass without checking anything.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            Assert.Equal("garden", row.Gameboard);
            foreach (var item in row.OrderItemsIds)
                Assert.True(relations.GetGeneratorIdsThatProduceItemWithId(item).Count > 0, row.ConfigId + ": no garden generator makes " + item);
            // Reward ids and quantities are parallel lists, paired by index.
            var blossoms = row.RewardIds.Select((id, i) => (id, q: row.RewardQuantities[i])).Where(r => r.id == GameboardEventCurrenciesTransactionProcessor.GARDEN_EVENT_CURRENCY_ID).ToList();
            // The count is tested first, so blossoms[0] exists when it is read. Two entries of 2
            // blossoms fail, although their sum is within range.
            Assert.True(blossoms.Count == 1 && blossoms[0].q is >= 1 and <= 4, row.ConfigId);
        }
    }
}
