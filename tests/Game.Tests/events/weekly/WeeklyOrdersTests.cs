/*
 * Drives the weekly orders through a real board scene: each test opens a configuration, puts items
 * on free cells and reads back which ones the order view has reserved. Completing an order then
 * removes the reserved items and pays coins, points and gifts into the state that the assertions
 * read. The view, the week and the board come from the shared helper's static members, so a scene
 * must be open before they are used and is disposed at the end of each test. Effects that arrive
 * later are reached by stepping the headless game.
 */
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.LifetimeStatistics;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.WeeklyEvents;
using Game.Tests.Support;
using static Game.Tests.Events.Weekly.WeeklyBoard;

namespace Game.Tests.Events.Weekly;

/// <summary>The week's orders on the board: reservations of board items, readiness, completion and what it pays.</summary>
public sealed class WeeklyOrdersTests
{
    /// <summary>
    /// Opens a week whose easy list holds one order. The hard order defaults to one for
    /// d1_pastry_6, an item these tests do not place, so the default hard card cannot become ready
    /// and disturb the result.
    /// </summary>
    private static Board.BoardScene OpenWith(WeeklyEventsOrderConfig easy, WeeklyEventsOrderConfig? hard = null, bool completeOrdersPopup = false) =>
        Open(Config(easy: [easy], hard: [hard ?? Order("hard", "d1_pastry_6")]), keepCompleteOrdersPopup: completeOrdersPopup);

    /// <summary>
    /// Looked up again on each use instead of being cached, so it follows whatever popup the
    /// current scene holds. It needs an open scene, because order1 is taken as non-null.
    /// </summary>
    private static WeeklyEventsOrderItemController EasyView => WeeklyPopup.order1!;

    [Fact]
    public void A_two_item_order_with_only_the_first_item_shows_its_check_and_keeps_the_play_button()
    {
        using var scene = OpenWith(Order("ab", "co_cookie_3", second: "d1_pastry_3"));
        var a = scene.Put(Free[0], "co_cookie_3");

        Assert.True(EasyView.ordersCheckmarks[0]!.ActiveSelf);
        Assert.False(EasyView.ordersCheckmarks[1]!.ActiveSelf);
        Assert.False(EasyView.IsOrderReady);
        Assert.True(EasyView.playButton!.ActiveSelf);
        Assert.False(EasyView.completeButton!.ActiveSelf);
        Assert.Equal([a], EasyView.ReservedForFirstItem);

        // The second item is the last thing missing, so the order turns ready and the two buttons
        // swap: complete appears and play goes away.
        scene.Put(Free[1], "d1_pastry_3");
        Assert.True(EasyView.IsOrderReady);
        Assert.True(EasyView.completeButton.ActiveSelf);
        Assert.False(EasyView.playButton.ActiveSelf);
        Assert.True(WeeklyPopup.IsAnyOrderReady);
    }

    [Fact]
    public void Two_of_three_items_are_reserved_the_third_takes_the_place_of_one_that_leaves_and_completing_consumes_exactly_two()
    {
        using var scene = OpenWith(Order("aa", "co_cookie_3", quantity: 2));
        var first = scene.Put(Free[0], "co_cookie_3");
        var second = scene.Put(Free[1], "co_cookie_3");
        var third = scene.Put(Free[2], "co_cookie_3");
        // With a quantity of 2 the first two cookies placed are reserved in order of arrival; the
        // surplus third is kept in a separate waiting list.
        Assert.Equal([first, second], EasyView.ReservedForFirstItem);
        Assert.Equal([third], EasyView.WaitingForFirstItem);
        // An item offered again is not counted twice.
        EasyView.TryAddItemToOrder(third);
        Assert.Equal([third], EasyView.WaitingForFirstItem);

        // Removing a reserved item must promote the waiting one in the same call, so the order
        // stays ready without a frame being stepped in between.
        scene.Clear(Free[0]);
        Assert.Equal([second, third], EasyView.ReservedForFirstItem);
        Assert.Empty(EasyView.WaitingForFirstItem);
        Assert.True(EasyView.IsOrderReady);
        Assert.True(EasyView.ordersCheckmarks[0]!.ActiveSelf);

        // The fourth cookie is surplus again. Completion must take the reserved second and third
        // from cells 1 and 2 and leave this one untouched on cell 3.
        var fourth = scene.Put(Free[3], "co_cookie_3");
        EasyView.CompleteClicked();
        scene.Game.Step();

        Assert.Null(scene.Item(Free[1]));
        Assert.Null(scene.Item(Free[2]));
        Assert.Same(fourth, scene.Item(Free[3]));
        // The saved board has to agree with the live one: a single cookie is left of the four
        // placed.
        Assert.Equal(["co_cookie_3"], scene.SavedCells().Where(c => c.Id == "co_cookie_3").Select(c => c.Id));
    }

    [Fact]
    public void Two_items_of_one_id_go_to_the_first_then_the_second_order_item_and_never_to_both()
    {
        using var scene = OpenWith(Order("same", "co_cookie_3", second: "co_cookie_3"));
        var a = scene.Put(Free[0], "co_cookie_3");
        var b = scene.Put(Free[1], "co_cookie_3");
        Assert.Equal([a], EasyView.ReservedForFirstItem);
        Assert.Equal([b], EasyView.ReservedForSecondItem);
        Assert.True(EasyView.IsOrderReady);

        // The first item leaves: the one waiting for it is the second item's own, so it is not taken twice.
        scene.Clear(Free[0]);
        // Item b keeps its place with the second order item instead of moving over to the first,
        // so one order item is unfilled and the order is no longer ready.
        Assert.Empty(EasyView.ReservedForFirstItem);
        Assert.Equal([b], EasyView.ReservedForSecondItem);
        Assert.False(EasyView.IsOrderReady);
    }

    [Fact]
    public void Completing_pays_the_order_to_the_balance_and_the_gift_queue_and_reports_it()
    {
        using var scene = OpenWith(Order("one", "co_cookie_3", coins: 40, zestcoin: 25, exp: 3, points: 7, gifts: ["sg_gift_1"]));
        var analytics = RecordingAnalytics.Register();
        // The balances are read before completion so that the payout is checked as a difference,
        // whatever the fresh state starts with.
        var (coins, zestcoin) = (scene.User.coins, scene.User.zestcoin);
        scene.Put(Free[0], "co_cookie_3");

        EasyView.CompleteClicked();
        // The payout, the statistic and both reports are read after two simulated seconds, not
        // straight after the click.
        scene.Game.StepSeconds(2);

        Assert.Equal((coins + 40, zestcoin + 25), (scene.User.coins, scene.User.zestcoin));
        Assert.Contains("sg_gift_1", scene.State.giftsState!.giftConfigIds!);
        Assert.Equal(1, scene.Statistic(GameActionIdentifier.CompleteWeeklyEventOrder));
        Assert.Equal(7, Week.currentPoints);
        var report = Assert.Single(analytics.Events("Order_Complete"));
        // Compares the report's keys as a sequence, so their order counts as well as their names.
        // An order with one item still sends Item2, as the text "null".
        Assert.Equal(["Version", "Id", "Count", "Item1", "Item2", "CoinsReward", "XPReward", "OtherRewards", "Gameboard"], report.Keys);
        Assert.Equal(("2022041901", "one", "1", "co_cookie_3", "null", "40", "3", "sg_gift_1"),
            (report["Version"], report["Id"], report["Count"], report["Item1"], report["Item2"], report["CoinsReward"], report["XPReward"], report["OtherRewards"]));
        var done = Assert.Single(analytics.Events("Weekly_Event_Order_Completed"));
        Assert.Equal(("2023042101", "Easy", "one"), (done["Version"], done["Type"], done["Id"]));
        Assert.Contains(("weekly_order", true), TutorialControllerScript.Instance!.ReportedSteps);
    }

    [Fact]
    public void A_tutorial_reward_id_loses_its_suffix_once_the_tutorial_is_over_and_keeps_it_while_it_runs()
    {
        using var scene = OpenWith(Order("one", "co_cookie_3", gifts: ["sg_gift_1_tutorial"]));
        var log = RecordingLogger.Register();
        // No tutorial step is active for the first completion, so the "_tutorial" ending is cut
        // and the queue receives sg_gift_1.
        TutorialSteps.Show(null);
        scene.Put(Free[0], "co_cookie_3");
        EasyView.CompleteClicked();
        Assert.Equal(["sg_gift_1"], scene.State.giftsState!.giftConfigIds);

        // Sets the popup up again so that the same order can be filled and completed a second
        // time, now with a tutorial step showing.
        WeeklyPopup.SetupPopup();
        TutorialSteps.Show(new TutorialStepConfig { itemId = "a_later_step", scene = "none" });
        scene.Put(Free[1], "co_cookie_3");
        EasyView.CompleteClicked();
        // The id goes to the gift queue unchanged (the catalogue has no such item, so the queue refuses it).
        Assert.Contains(log.Lines, l => l.Message.Contains("giftId sg_gift_1_tutorial"));
        // The refused id leaves the queue as it was, still holding the single gift from the first
        // completion.
        Assert.Equal(["sg_gift_1"], scene.State.giftsState.giftConfigIds);
    }

    [Fact]
    public void The_orders_move_on_one_by_one_and_the_last_one_stays_for_the_rest_of_the_week()
    {
        using var scene = Open(Config(easy: [Order("e1", "co_cookie_3"), Order("e2", "co_cookie_4")]));
        // Three rounds over two orders: the first completes e1, the second and third both complete
        // e2. The item is read from the current order each time, giving co_cookie_3 and then
        // co_cookie_4 twice. The index therefore stops at 1 while the statistic goes on to 3.
        for (var i = 0; i < 3; i++)
        {
            var item = EasyView.OrderConfig!.orderItemIds[0];
            scene.Put(Free[i], item);
            EasyView.CompleteClicked();
            // Gives the card time to move on to its next order before the next round reads the
            // configuration.
            scene.Game.StepSeconds(1.2);
        }
        Assert.Equal(1, Week.easyCurrent);
        Assert.Equal("e2", WeeklyPopup.EasyOrderConfig!.configId);
        Assert.Equal(3, scene.Statistic(GameActionIdentifier.CompleteWeeklyEventOrder));
    }

    [Fact]
    public void The_line_card_is_completed_through_the_complete_orders_popup_and_flies_its_points()
    {
        using var scene = Open(Config(easy: [Order("line", "co_cookie_3", coins: 30, points: 25), Order("next", "co_cookie_4")]));
        var card = Line.Order1!;
        scene.Put(Free[0], "co_cookie_3");
        Assert.True(card.IsOrderReady);
        // Ready, the whole card serves the order: its items' info buttons rest under the turn-in button.
        Assert.False(card.orders[0]!.GetComponentInChildren<Engine.UI.Button>()!.IsInteractable());
        var popup = BrewnixCompleteOrdersPopup.Instance!;
        // The popup presents the card after some delay, so the test waits for collecting to become
        // possible, with a limit of 600, before tapping.
        scene.Game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the weekly card is presented");
        Assert.Same(card, popup.CurrentReadyOrder);

        scene.Game.TapWidget(popup._content!.Find("DimArea/Dim")!);
        scene.Game.StepSeconds(2.5);

        Assert.Null(scene.Item(Free[0]));
        // The order's 25 points lift the week from level 1 to level 2 with 15 left over, so 10
        // were used up by the first level.
        Assert.Equal((2, 15), (Week.currentLevel, Week.currentPoints));
        Assert.Equal(1, Week.easyCurrent);
        Assert.Equal("next", Line.Order1!.OrderConfig!.configId);
        var manager = Quorvanta.UI.Runtime.PopupManagerController.Instance!;
        // The level-up popup may be showing already or still be waiting in the overlap queue, so
        // both queues are searched.
        Assert.Contains(WeeklyEventsCompletedPopup.Instance!, manager.PopupShowingQueue.Concat(manager.PopupOverlapQueue!));
    }
}
