/*
 * Checks the storage bag: items enter by a drop on it or through TryAddToStorage, leave by a click
 * on their slot, and further slots are bought with gems. Store and OpenSlot carry out the steps
 * shared by the tests, putting an item away and showing the popup anew. Since an item belongs
 * either to the board or to the bag, the tests compare the gameboard's cell records with the item
 * list in storageState. Other tests cover the pause of a stored generator's cycle, when the bag
 * button shows, and the loading of slot prices.
 */
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Board;

public class StorageTests
{
    /// <summary>
    /// Looked up on each use, since each test opens a scene of its own.
    /// </summary>
    private static StoragePopupController Storage => StoragePopupController.Instance!;

    private static void Store(BoardScene scene, int cell)
    {
        var item = scene.Item(cell)!;
        // Storing takes two steps: this call records the item in the bag, and the caller then
        // removes it from the board. The assertion stands between them so that a refused item is
        // not removed and lost.
        Assert.True(Storage.TryAddToStorage(item));
        item.RemoveFromGame(false);
        scene.Game.Step();
    }

    private static StorageItemController OpenSlot(BoardScene scene, int slot)
    {
        // A popup that is already up is closed first and given time to go, so that it is shown
        // again with the items stored by now.
        if (Storage.IsShowing)
        {
            Storage.ClosePopup();
            scene.Game.StepSeconds(0.3);
        }
        Quorvanta.UI.Runtime.PopupManagerController.Instance!.ShowPopupIfNotEnqueued(Storage, true);
        scene.Game.StepSeconds(0.3);
        // Slots are numbered from 0, and slot 0 holds the first stored item.
        return Storage.storageItemControllers[slot];
    }

    [Fact]
    public void An_item_dropped_on_the_bag_is_stored_and_leaves_the_board()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        scene.Put(20, "te_tea_3");
        var zone = SceneObject.FindObjectsOfType<StorageTrigger>().Single();
        scene.Game.Step();

        scene.DragTo(20, zone.Transform.Position);

        Assert.Null(scene.Item(20));
        Assert.DoesNotContain(scene.State.gameboard!.cells!, c => c.gameboardDto?.itemConfigId == "te_tea_3");
        Assert.Equal("te_tea_3", scene.State.storageState!.itemsDtos!.Single().gameboardDto!.itemConfigId);
        // The bag image is tilted right after the drop, so this is read before any further
        // stepping.
        Assert.NotEqual(0f, StorageButtonController.Instance!.bagImage!.LocalRotation);
    }

    [Fact]
    public void An_item_dragged_over_the_bag_and_away_from_it_is_not_stored()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        scene.Put(20, "te_tea_3");
        var zone = SceneObject.FindObjectsOfType<StorageTrigger>().Single().Transform.Position;
        scene.Game.Step();
        var game = scene.Game;

        // The drag is played by hand because the pointer has to cross the bag and go on before the
        // release. Ten moves end exactly on the zone, and ten more end 6 units to its left.
        game.Press(game.WorldToScreen(scene.CellWorld(20)));
        for (var i = 1; i <= 10; i++) game.MoveTo(game.WorldToScreen(System.Numerics.Vector2.Lerp(scene.CellWorld(20), zone, i / 10f)));
        var away = zone + new System.Numerics.Vector2(-6f, 0);
        for (var i = 1; i <= 10; i++) game.MoveTo(game.WorldToScreen(System.Numerics.Vector2.Lerp(zone, away, i / 10f)));
        game.Release(game.WorldToScreen(away));
        // Time for the item to settle; it has to be back in cell 20, where it started.
        game.StepSeconds(0.5);

        Assert.Equal("te_tea_3", scene.Item(20)?.ItemId);
        Assert.Empty(scene.State.storageState!.itemsDtos!);
    }

    [Theory]
    [InlineData(1, 1)]   // stored a minute into its cycle (cm_mk_2 recharges in 110 s): comes back a minute in
    [InlineData(null, null)] // stored before its cycle started: comes back not started
    public void A_stored_generator_resumes_where_its_cycle_was_an_hour_later(int? minutesIn, int? minutesInAfter)
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var generator = scene.Put(30, "cm_mk_2").spawnItemController!;
        var dto = generator.spawnItemConfig.spawnDto!;
        // With null the start time is left alone, and the last checks expect it to be
        // DateTime.MinValue still.
        if (minutesIn is { } started)
        {
            dto.startSpawn = Clock.LocalNow.AddMinutes(-started);
            dto.availableCount = 3;
        }
        Store(scene, 30);
        // pauseTime holds the seconds already spent in the cycle: 60 for one minute in, 0 for a
        // cycle not started.
        Assert.Equal((double)(minutesIn ?? 0) * 60, scene.State.storageState!.itemsDtos![0].spawnDto!.pauseTime, 0);

        // Far longer than the 110 s recharge, so a cycle that kept running in the bag would be
        // long over. To come back one minute in, the start time has to move to about 60 s before
        // the present.
        scene.Game.WallClock.Advance(TimeSpan.FromHours(1));
        OpenSlot(scene, 0).OnSlotClicked();

        // The generator left cell 30 but returns to cell 0, the first free one on this empty
        // board.
        var back = scene.Item(0)!.spawnItemController!.spawnItemConfig.spawnDto!;
        if (minutesInAfter is { } expected) Assert.Equal(expected, (Clock.LocalNow - back.startSpawn).TotalMinutes, 1);
        else Assert.Equal(DateTime.MinValue, back.startSpawn);
        Assert.Equal(0, back.pauseTime);
        // The generator and the board's record must share one dto object; with two copies, later
        // changes to the generator would not reach the saved state.
        Assert.Same(back, scene.State.gameboard!.cells!.Single(c => c.index == 0).spawnDto);
        Assert.Empty(scene.State.storageState.itemsDtos);
    }

    [Fact]
    public void Taking_out_goes_to_the_first_cell_without_an_item_and_a_full_board_keeps_the_item_stored()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        scene.Put(40, "te_tea_3");
        Store(scene, 40);
        // Occupies the first cell, so the item has to go to cell 1, and not back to cell 40 where
        // it came from.
        scene.Put(0, "hc_coffee_1");

        OpenSlot(scene, 0).OnSlotClicked();
        Assert.Equal("te_tea_3", scene.Item(1)?.ItemId);

        Store(scene, 1);
        // Filled after the item went into the bag, so no cell is left for it.
        BoardExtrasFixture.Fill(scene, "hc_coffee_1");
        OpenSlot(scene, 0).OnSlotClicked();
        Assert.Single(scene.State.storageState!.itemsDtos!);
        Assert.Contains("The board is full!", scene.Tooltips());
    }

    [Fact]
    public void A_full_bag_refuses_the_item_with_the_storage_full_message()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // One open slot, which the first item takes up.
        scene.State.storageState!.openCellsCount = 1;
        scene.Put(10, "te_tea_3");
        Store(scene, 10);
        var second = scene.Put(11, "te_tea_3");

        Assert.False(Storage.TryAddToStorage(second));
        Assert.Contains("Storage is full!", scene.Tooltips());
        Assert.Single(scene.State.storageState.itemsDtos!);
    }

    [Fact]
    public void The_bag_shows_from_the_required_level_or_while_items_are_stored_and_follows_level_ups()
    {
        using var scene = BoardExtrasFixture.OpenEmpty(level: 3);
        var button = StorageButtonController.Instance!;
        Assert.False(button.IsShown);

        scene.State.storageState!.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto("te_tea_1") });
        // Lower than the starting level, at which the button was hidden, so the stored item alone
        // can account for its showing.
        scene.User.level = 2;
        // Setting the level or the list does not tell the button; the GainLevels statistic makes
        // it check again.
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);
        Assert.True(button.IsShown);

        scene.State.storageState.itemsDtos.Clear();
        // With the bag empty again, the level alone has to keep the button shown. The required
        // level therefore lies above 3 and no higher than 7.
        scene.User.level = 7;
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);
        Assert.True(button.IsShown);
    }

    [Fact]
    public void Buying_slots_costs_their_gems_until_every_slot_view_is_open_and_short_gems_bring_the_note()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        // The exact sum for the fifth to eighth slots, 225 gems, so the balance ends at 0 only if
        // each is charged its own price.
        scene.User.gems = 15 + 30 + 60 + 120;
        OpenSlot(scene, 0);
        var prices = Storage.storagePopupConfig.pricesForNewSlot;

        // The number of open slots doubles as the index of the next price: with 4 open, prices[4]
        // is the 15 gems for the fifth slot.
        for (var open = 4; open < StorageViews.SlotViews; open++)
        {
            Assert.True(Storage.buyNewSlotBtn!.ActiveSelf);
            Assert.Equal(prices[open].ToString(), Storage.newSlotPriceTxt!.Text);
            Storage.BuyNewSlot();
        }

        Assert.Equal(8, scene.State.storageState!.openCellsCount);
        Assert.Equal(0, scene.User.gems);
        Assert.False(Storage.buyNewSlotBtn!.ActiveSelf);
        Assert.All(Storage.storageItemControllers, s => Assert.True(s.SceneObject.ActiveSelf));
        var first = analytics.Events.First(e => e.Name == "Storage_Unlock").Parameters;
        // The order of the parameters counts here. Number is the count of open slots before the
        // purchase, and Empty=4 says that none of them held an item.
        Assert.Equal(["Number=4", "Cost=15", "Empty=4"], first.Where(p => p.Key != "Gameboard").Select(p => $"{p.Key}={p.Value}"));
    }

    [Fact]
    public void A_slot_too_dear_leaves_everything_as_it_was_and_sends_the_player_to_the_shops_gems()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // One gem short of the 15 for the fifth slot.
        scene.User.gems = 14;
        OpenSlot(scene, 0);

        Storage.BuyNewSlot();
        scene.Game.StepSeconds(1);

        Assert.Equal(4, scene.State.storageState!.openCellsCount);
        Assert.Equal(14, scene.User.gems);
        Assert.True(Brewnix.Shop.ShopControllerScript.Instance!.IsShown);
        // The storage popup stays in the queue while the shop is shown.
        Assert.Contains(Storage, Quorvanta.UI.Runtime.PopupManagerController.Instance!.PopupQueue);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Storing_with_an_open_slot_count_past_the_price_list_reports_cost_0(int openSlots)
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        scene.State.storageState!.openCellsCount = openSlots;
        var item = scene.Put(10, "te_tea_3");

        Storage.TryAddToStorage(item);

        // With 0 open slots there is no room, so nothing is stored and no event is sent. With 9
        // the item goes in, and a count beyond the price list is reported as cost 0 instead of
        // failing on the index.
        if (openSlots == 0) Assert.DoesNotContain(analytics.Events, e => e.Name == "Storage_Add");
        else Assert.Contains(analytics.Events, e => e.Name == "Storage_Add" && e.Parameters.Any(p => p.Key == "Cost" && p.Value.ToString() == "0"));
    }

    [Fact]
    public void A_negative_slot_price_is_logged_at_load_and_counts_as_free()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var root = Path.Combine(scene.Game.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(root, "config", "board"));
        File.WriteAllText(Path.Combine(root, "config", "board", "storage.json"), """{ "pricesForNewSlot": [0, 0, 0, 0, -5, 30] }""");
        // Load reads below this root, so the file must be written and the root set before the
        // call.
        Engine.Assets.Assets.Root = root;

        var config = StoragePopupConfig.Load();

        // The -5 at index 4 becomes 0 and its neighbours keep their values. The log counts slots
        // from one, hence slot 5.
        Assert.Equal([0, 0, 0, 0, 0, 30], config.pricesForNewSlot);
        Assert.Contains(scene.Game.ConsoleLines, l => l.Text.Contains("price of slot 5 is -5"));
    }
}
