/*
 * Tests the description panel for the selected item: which buttons it shows, and what selling,
 * deleting, undoing, unlocking and opening do to the board and the saved state. Tests select an
 * item by tapping its cell or by calling ShowDescription, then call the panel's click handlers
 * directly. Many results depend on time, since coins land after a flight and a deletion is
 * reported when another item is tapped, so the number of seconds stepped between two calls is part
 * of the test.
 */
using Brewnix.FeatureFlags;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Board;

public class PanelTests
{
    private static DescriptionControllerScript Panel => DescriptionControllerScript.Instance!;

    /// <summary>
    /// Goes through a real tap, unlike ShowDescription, and steps one frame so that the panel has
    /// reacted before the test continues.
    /// </summary>
    private static void Select(BoardScene scene, int cell)
    {
        scene.Tap(cell);
        scene.Game.Step();
    }

    /// <summary>
    /// Keeps the item interaction events and turns their parameters into text, so that tests can
    /// compare numbers as strings. Other events are ignored.
    /// </summary>
    private static List<(string Name, Dictionary<string, string> Values)> Interactions(RecordingAnalytics analytics) =>
        analytics.Events.Where(e => e.Name == "Item_Interaction")
            .Select(e => (e.Name, e.Parameters.ToDictionary(p => p.Key, p => p.Value.ToString() ?? ""))).ToList();

    [Fact]
    public void A_blocked_item_hides_the_panel_and_a_locked_one_without_unlock_price_shows_the_locked_text_only()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var blocked = scene.Put(10, "te_tea_3");
        blocked.ItemDto!.blocked = true;
        Panel.ShowDescription(blocked);
        // The blocked item still becomes the current one, even though the panel's content stays
        // hidden.
        Assert.Same(blocked, Panel.CurrentItem);
        Assert.False(Panel.content!.ActiveSelf);

        var locked = scene.Put(11, "hc_coffee_1", locked: true);
        // A price of 0 is what removes the unlock button; the locked text is shown regardless.
        locked.gameboardItemConfig.unlockPrice = 0;
        Panel.ShowDescription(locked);

        Assert.True(Panel.content.ActiveSelf);
        Assert.Equal(DescriptionControllerScript.LockedDescription, Panel.descriptionTxt!.Text);
        Assert.False(Panel.unlockBtn!.ActiveSelf);
        Assert.False(Panel.sellBtn!.ActiveSelf);
    }

    [Fact]
    public void With_delete_and_sell_off_neither_button_shows_and_both_do_nothing()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        BoardExtrasFixture.FlagOff(scene, FeatureFlagType.DeleteAndSellItems);
        var item = scene.Put(10, "te_tea_3");
        Panel.ShowDescription(item);

        // The handlers are called although their buttons are hidden, so they have to check the
        // feature flag themselves. The item staying in cell 10 shows that they do.
        Panel.SellBtnClicked();
        Panel.DeleteBtnClicked();

        Assert.False(Panel.sellBtn!.ActiveSelf);
        Assert.False(Panel.deleteBtn!.ActiveSelf);
        Assert.Same(item, scene.Item(10));
    }

    [Fact]
    public void Sell_then_undo_before_the_coins_land_leaves_the_balance_and_a_recharging_generator_as_they_were()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var generator = scene.Put(10, "cm_mk_2");
        generator.gameboardItemConfig.soldPrice = 6;
        var dto = generator.spawnItemController!.spawnItemConfig.spawnDto!;
        // No charges and a recharge started 60 seconds ago, so 50 of the 110 seconds are left. An
        // undo that rebuilt the generator from scratch would restore charges or restart this
        // timer.
        dto.availableCount = 0;
        dto.activated = true;
        dto.startSpawn = Clock.LocalNow.AddSeconds(-60); // within cm_mk_2's 110 s cooldown
        var started = dto.startSpawn;
        scene.User.zestcoin = 20;
        Select(scene, 10);

        Panel.SellBtnClicked();
        // A single frame, so the coins are still in flight when the undo comes.
        scene.Game.Step();
        Assert.Null(scene.Item(10));
        Assert.True(Panel.undoBtn!.ActiveSelf);
        Panel.UndoButtonClicked();
        // Long enough for the coins to land if the undo had not stopped them; the balance would
        // then be 26 and not 20.
        scene.Game.StepSeconds(3);

        Assert.Equal(20, scene.User.zestcoin);
        var back = scene.Item(10)!.spawnItemController!;
        Assert.Equal(0, back.AvailableCount);
        Assert.Equal(started, back.spawnItemConfig.spawnDto!.startSpawn);
        Assert.Single(scene.State.gameboard!.cells!, c => c.index == 10);
    }

    [Fact]
    public void A_sale_pays_once_when_its_coins_land_even_when_the_flight_is_cut_short()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var item = scene.Put(10, "te_tea_5");
        Select(scene, 10);
        // Read before the sale, because the item leaves the board with it.
        var price = item.gameboardItemConfig.SellPrice;

        Panel.SellBtnClicked();
        scene.Game.Step();
        // Selling alone pays nothing; the balance changes when the coins land.
        Assert.Equal(0, scene.User.zestcoin);
        // Quitting during the flight must pay at once. The three seconds after it would reveal a
        // second payment if the flight also paid on landing.
        Application.RaiseQuitting();
        scene.Game.StepSeconds(3);

        Assert.Equal(price, scene.User.zestcoin);
    }

    [Fact]
    public void Delete_then_undo_brings_the_item_back_for_nothing_and_is_never_reported()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        scene.Put(10, "te_tea_3");
        scene.Put(11, "te_tea_1");
        Select(scene, 10);

        Panel.DeleteBtnClicked();
        scene.Game.StepSeconds(1.5);
        Assert.Null(scene.Item(10));
        Panel.UndoButtonClicked();
        // Tapping another item is what reports a pending deletion, so this tap would produce an
        // event if the undo had left one behind.
        Select(scene, 11);

        Assert.Equal("te_tea_3", scene.Item(10)?.ItemId);
        Assert.Empty(Interactions(analytics));
    }

    [Fact]
    public void Delete_then_tapping_another_item_reports_one_deletion_with_the_free_storage_slots_and_the_price()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        // Takes up one storage slot, after which the event is expected to report three empty ones.
        scene.State.storageState!.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto("te_tea_1") });
        scene.Put(10, "te_tea_3");
        scene.Put(11, "te_tea_1");
        Select(scene, 10);

        Panel.DeleteBtnClicked();
        Select(scene, 11);
        // The second tap checks that the deletion is not reported again; Assert.Single fails on
        // two events.
        Select(scene, 11);

        var deletion = Assert.Single(Interactions(analytics)).Values;
        Assert.Equal(("Delete", "te_tea_3", "3", "2"), (deletion["Type"], deletion["Item"], deletion["Empty"], deletion["Value"]));
    }

    [Fact]
    public void An_undo_whose_cell_was_taken_meanwhile_brings_the_item_back_in_the_first_empty_cell()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        scene.Put(10, "te_tea_3");
        Select(scene, 10);
        Panel.DeleteBtnClicked();
        scene.Game.Step();
        // Occupies the cell of the deleted item while the undo is still possible. The item then
        // goes to cell 0, the first empty one.
        scene.Put(10, "hc_coffee_1");

        Panel.UndoButtonClicked();

        Assert.Equal("hc_coffee_1", scene.Item(10)?.ItemId);
        Assert.Equal("te_tea_3", scene.Item(0)?.ItemId);
        // The saved state must not hold two records for one cell, which placing an item back could
        // cause.
        Assert.Equal(scene.State.gameboard!.cells!.Count, scene.State.gameboard.cells!.Select(c => c.index).Distinct().Count());
    }

    [Fact]
    public void A_deleted_bubble_undone_keeps_its_start_and_its_offer()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var bubble = scene.Put(10, "bb_bubble_1").bubbleItemController!;
        // The offer is stored under the bubble's start ticks, so it can be found again after the
        // undo just when the start is kept exactly.
        scene.State.bubblesState!.itemsIds![bubble.StartTicks] = "te_tea_4";
        bubble.gameboardItem!.gameboardItemConfig.canDelete = true;
        var start = bubble.StartTicks;
        Panel.ShowDescription(bubble.gameboardItem);

        Panel.DeleteBtnClicked();
        // Time passes so that a bubble started anew by the undo would have a different start.
        scene.Game.StepSeconds(5);
        Panel.UndoButtonClicked();

        var back = scene.Item(10)!.bubbleItemController!;
        Assert.Equal(start, back.StartTicks);
        Assert.Equal("te_tea_4", back.bubbleItemConfig.offerItemId);
    }

    [Fact]
    public void Unlocking_for_gems_spends_them_and_offers_the_item_as_discovered()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var item = scene.Put(10, "hc_coffee_3", locked: true);
        scene.User.gems = 10;
        Panel.ShowDescription(item);
        Assert.True(Panel.unlockBtn!.ActiveSelf);

        Panel.UnlockBtnClicked();

        Assert.False(item.IsLocked());
        Assert.Equal(10 - item.gameboardItemConfig.unlockPrice, scene.User.gems);
        // Unlocking also marks the item as discovered, under its line code "hc".
        Assert.Contains("hc_coffee_3", scene.State.unlockedState!.unlockedItems!["hc"]);
        Assert.True(Panel.sellBtn!.ActiveSelf);
    }

    [Fact]
    public void A_recharging_generator_whose_skip_price_is_zero_shows_the_skip_pip_and_no_ad_button()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // With ads ready, the missing ad button can be put down to the skip price of 0 and not to
        // the lack of an ad.
        BoardExtrasFixture.ReadyAds(scene);
        var generator = scene.Put(10, "cm_mk_2");
        var dto = generator.spawnItemController!.spawnItemConfig.spawnDto!;
        dto.availableCount = 0;
        dto.activated = true;
        dto.startSpawn = Clock.LocalNow.AddSeconds(-105); // 5 s of cm_mk_2's 110 s left: the share of its price rounds to 0
        // The DTO was edited by hand, so the controller is told to update before the panel reads
        // from it.
        generator.spawnItemController.GameboardItemOnItemUpdated();

        Panel.ShowDescription(generator);

        Assert.Equal(0, Panel.SkipPrice);
        Assert.True(Panel.skipNotificationPip!.ActiveSelf);
        Assert.False(Panel.skipAdsBtn!.ActiveSelf);
        Assert.NotNull(Panel.CurrentTooltip);
    }

    [Fact]
    public void A_selected_bubble_whose_tooltip_went_gets_a_new_one_within_a_second()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var bubble = scene.Put(10, "bb_bubble_1");
        Panel.ShowDescription(bubble);
        var first = Panel.CurrentTooltip!;
        Assert.True(Panel.getBtn!.ActiveSelf && Panel.openTimer!.ActiveSelf);

        // Destroys the tooltip without telling the panel, which has to notice this by itself. The
        // step of 1.1 seconds is just over the second it is allowed.
        SceneObject.Destroy(first.SceneObject);
        scene.Game.StepSeconds(1.1);

        Assert.NotNull(Panel.CurrentTooltip);
        Assert.NotSame(first, Panel.CurrentTooltip);
    }

    [Fact]
    public void A_second_timed_box_while_another_opens_shows_no_open_button()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var first = scene.Put(10, "sb_box_1");
        var second = scene.Put(11, "sb_box_1");
        Panel.ShowDescription(first);
        Assert.True(Panel.openBtn!.ActiveSelf);

        // Starts the first box's timer. The second box has the same id but its own state, so its
        // missing open button comes from the other box being under way.
        Panel.OpenTimerClicked();
        Panel.ShowDescription(second);

        Assert.False(Panel.openBtn.ActiveSelf);
        Assert.True(first.spawnItemController!.spawnItemConfig.spawnDto!.activated);
    }
}
