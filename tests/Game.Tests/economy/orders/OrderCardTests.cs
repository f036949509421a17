/*
 * Exercises one order card on a live board with the popup left out, so turning in happens through
 * the card's own click. OpenWith gives the line a single row, which is both its pool and its
 * initial sequence. Items put on the board reach the card's slots with no call from the test, and
 * the tests then read the card, the board cells and the saved state. Effects that play out over
 * time, such as item removal and the wiggle, are checked after stepping the game.
 */
using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Engine.Core;
using Engine.UI;
using Game.Tests.Events.MicroEvents;
using Game.Tests.Support;
using static Game.Tests.Economy.Orders.OrdersBoard;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Economy.Orders;

/// <summary>One order card: assigning and releasing board items, the ready looks, turning in and its report.</summary>
public sealed class OrderCardTests
{
    private static Board.BoardScene OpenWith(OrderRow order, bool streaks = true, int level = 1) =>
        Open([order], line =>
        {
            line._initialOrdersSequence = [order];
            line._supportsOrderStreaks = streaks;
        }, level: level, popup: false);

    [Fact]
    public void Every_matching_item_is_assigned_and_turning_in_removes_only_the_wanted_quantity()
    {
        using var scene = OpenWith(Row("a", "hc_coffee_2", quantity: 2));
        // Three items for a wanted quantity of two: the surplus one is assigned and ticked as
        // well, since assignment goes by matching id and not by need.
        var items = new[] { 10, 11, 12 }.Select(cell => scene.Put(cell, "hc_coffee_2")).ToList();
        var card = Card("a");
        Assert.Equal(items, card.AssignedToSlot1);
        Assert.All(items, item => Assert.True(item.IsChecked));
        Assert.True(card.IsOrderReady);
        Assert.True(card.orderButton!.SceneObject.ActiveSelf);

        card.OrderClicked();
        scene.Game.Step();

        // The first two assigned items are used up. The third stays and loses its tick, because no
        // order wants it any more.
        Assert.Null(scene.Item(10));
        Assert.Null(scene.Item(11));
        Assert.Same(items[2], scene.Item(12));
        Assert.False(items[2].IsChecked);
        // The saved cells must agree with the board, with one coffee left in both.
        Assert.Single(scene.State.gameboard!.cells!, c => c.gameboardDto?.itemConfigId == "hc_coffee_2");
    }

    [Fact]
    public void A_tap_on_a_wanted_item_reaches_its_info_button_until_the_order_is_ready_then_it_serves_the_order()
    {
        using var scene = OpenWith(Row("a", "hc_coffee_2"));
        var slot = Card("a").orderBackgrounds[0]!.SceneObject;
        Assert.Equal(TestSupport.TapReach.Outcome.Reached, TestSupport.TapReach.Of(slot).Outcome);

        scene.Put(10, "hc_coffee_2");
        // Once the order is ready the slot's info button stops taking input, so a tap on the very
        // same point serves the order instead of opening the info.
        Assert.False(slot.GetComponent<Button>()!.IsInteractable());
        scene.Game.Tap(TestSupport.TapReach.Of(slot).Centre);
        scene.Game.Step();

        Assert.Null(scene.Item(10));
        Assert.Equal(1, scene.State.ordersState!.ordersCompleted);
    }

    [Fact]
    public void A_two_item_order_wanting_one_id_twice_assigns_each_item_to_both_slots()
    {
        using var scene = OpenWith(Row("a", "hc_coffee_2", second: "hc_coffee_2"));
        var item = scene.Put(10, "hc_coffee_2");

        // Each slot matches by id on its own and reserves nothing, so one item appears under both.
        Assert.Equal([item], Card("a").AssignedToSlot1);
        Assert.Equal([item], Card("a").AssignedToSlot2);
    }

    [Fact]
    public void An_item_leaving_the_board_makes_the_card_not_ready_and_stops_the_wiggle()
    {
        using var scene = OpenWith(Row("a", "hc_coffee_2"));
        scene.Put(10, "hc_coffee_2");
        var card = Card("a");
        var picture = card.orderRenderers[0]!.Transform;
        // A short step catches the picture in mid-wiggle. After the item is cleared the rotation
        // has to be exactly 0, so stopping must also restore the pose and not freeze it at an
        // angle.
        scene.Game.StepSeconds(0.05);
        Assert.NotEqual(0f, picture.LocalRotation);

        scene.Clear(10);
        scene.Game.StepSeconds(0.1);

        Assert.False(card.IsOrderReady);
        Assert.False(card.orderButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, picture.LocalRotation);
        Assert.False(card.ordersCheckmarks[0]!.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_card_that_is_not_ready_opens_the_info_of_its_first_item()
    {
        using var scene = OpenWith(Row("a", "co_cookie_3", second: "hc_coffee_2"));
        var info = InfoPopupController.Instance!;

        var leaving = Card("a").OrderClicked();

        // A zero duration means no leaving animation was built, and the card is still in the line.
        // The two wanted ids differ so that the popup shows which one was chosen.
        Assert.Equal(0f, leaving.Duration());
        Assert.Equal("co_cookie_3", info.ShownItem!.ItemId);
        Assert.Equal(["a"], Shown());
    }

    [Fact]
    public void A_locked_item_announced_as_unblocked_is_not_taken()
    {
        using var scene = OpenWith(Row("a", "hc_coffee_2"));
        var item = scene.Put(10, "hc_coffee_2", locked: true);
        // Blocking first makes the next call a real change of state. The item is still locked, and
        // that alone has to keep it out of the slot.
        item.SetBlockedState(true, false);

        item.SetBlockedState(false, false);

        Assert.Empty(Card("a").AssignedToSlot1);
    }

    /// <summary>
    /// A missing second item or item reward is reported as the text "null", whereas the streak key
    /// is left out altogether when streaks are off.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, "null", "null")]
    [InlineData(true, "co_cookie_2", "en_en_1", "co_cookie_2", "en_en_1")]
    public void Turning_in_reports_the_order(bool streaks, string? second, string? rewardItem, string item2, string otherRewards)
    {
        RecordingAnalytics? analytics = null;
        var order = Row("a", "hc_coffee_2", xp: 4, second: second, rewardItem: rewardItem);
        using var scene = Open([order], line =>
        {
            line._initialOrdersSequence = [order];
            line._supportsOrderStreaks = streaks;
            analytics = RecordingAnalytics.Register();
        }, popup: false);
        scene.Put(10, "hc_coffee_2");
        if (second != null) scene.Put(11, second);

        Card("a").OrderClicked();

        // Also proves the event is sent once, and within the click itself, since no game step runs
        // in between.
        var (_, parameters) = Assert.Single(analytics!.Events, e => e.Name == "Order_Complete");
        var values = parameters.ToDictionary(p => p.Key, p => p.Value.ToString());
        Assert.Equal("smart", values["Type"]);
        Assert.Equal("2022041901", values["Version"]);
        Assert.Equal("a", values["Id"]);
        // Count is the number of different wanted entries, 1 or 2, not the quantity of items.
        Assert.Equal(second == null ? "1" : "2", values["Count"]);
        Assert.Equal("hc_coffee_2", values["Item1"]);
        Assert.Equal(item2, values["Item2"]);
        Assert.Equal("4", values["XPReward"]);
        Assert.Equal(otherRewards, values["OtherRewards"]);
        Assert.Equal(streaks, values.ContainsKey("Streak"));
        Assert.Equal("Main", values["Gameboard"]);
    }

    [Fact]
    public void A_running_multiplier_gives_the_waiting_card_its_bonus_look_until_it_ends()
    {
        // The player starts at the level that unlocks micro events, since the card's bonus look
        // depends on one running.
        using var scene = OpenWith(Row("a", "hc_coffee_2", zestcoin: 10), level: MicroEventsInstaller.RequiredLevelToUnlock);
        var card = Card("a");
        using var microEvents = MicroEventsOnline.Start(scene.Game).Grant("me_zestcoin_x2", 20);

        // The looks are refreshed by hand after the grant and again after the expiry. While the
        // multiplier runs, a reward of 10 reads "+20".
        card.RefreshMultiplierLooks();
        Assert.True(card.orderIncompleteZestcoinMultiplierRoots[0]!.ActiveSelf);
        Assert.False(card.orderIncompleteRoots[0]!.ActiveSelf);
        Assert.Equal(card._zestcoinBonusTextMaterial, card.zestcoinTxt!.Color);
        Assert.Equal("+20", card.zestcoinTxt.Text);

        // Advancing by the full 20 minutes granted brings the multiplier to its end, so the end
        // point itself already counts as over.
        microEvents.Advance(TimeSpan.FromMinutes(20));
        card.RefreshMultiplierLooks();
        Assert.False(card.orderIncompleteZestcoinMultiplierRoots[0]!.ActiveSelf);
        Assert.True(card.orderIncompleteRoots[0]!.ActiveSelf);
        Assert.Equal(card._orderIncompleteTextMaterial, card.zestcoinTxt.Color);
    }
}
