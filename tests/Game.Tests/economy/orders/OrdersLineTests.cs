/*
 * Checks the orders line of the main board on scenes built by Open, comparing the cards shown with
 * the saved active orders, the completed counts and the rewards. Each test passes its order rows
 * and a callback that configures the line before it fills its slots, for example with a scripted
 * sequence and the counts that open further slots. An order is then completed by putting its item
 * in a cell and calling OrderClicked on the card, with the popup switched off. Helpers such as
 * Line, Card and Shown come from OrdersBoard and look at the scene currently open, so they are
 * used only while one exists.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Events.MicroEvents;
using static Game.Tests.Economy.Orders.OrdersBoard;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Economy.Orders;

/// <summary>The orders line on the main board: categories and their refills, restored orders, offering items, pay-out and scrolling.</summary>
public sealed class OrdersLineTests
{
    private static readonly OrderRow A = Row("a", "hc_coffee_2");
    private static readonly OrderRow B = Row("b", "co_cookie_2");
    private static readonly OrderRow C = Row("c", "d1_pastry_2");
    /// <summary>
    /// The smart flag makes a row eligible for the selector, which takes over when the script has
    /// nothing left. A row without it, such as A, leaves the slot empty.
    /// </summary>
    private static readonly OrderRow Smart = Row("smart", "hc_coffee_3", smart: true);

    /// <summary>
    /// Gives the total and the default category the same count, as if each completed order had come
    /// from that category. The two are stored separately, so setting just one would describe a
    /// state that contradicts itself.
    /// </summary>
    private static GameState SavedOrders(int completed, params ActiveOrderState[] active)
    {
        var state = BoardScene.FreshState();
        state.ordersState!.ordersCompleted = completed;
        state.ordersState._OrdersCompletedByCategory[ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID] = completed;
        state.ordersState.ActiveOrders.AddRange(active);
        return state;
    }

    /// <summary>
    /// Needs the order's card to be on the line and the item to be all it asks for. The step after
    /// the click gives the line a frame before the caller looks at the refilled cards.
    /// </summary>
    private static void Complete(BoardScene scene, string id, int cell, string item)
    {
        scene.Put(cell, item);
        Card(id).OrderClicked();
        scene.Game.Step();
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void Default_slots_open_with_the_completed_count(int completed, int slots)
    {
        // Four rows for at most three slots, so the thresholds decide the number of cards and not
        // a shortage of orders.
        var rows = Enumerable.Range(1, 4).Select(i => Row("s" + i, "hc_coffee_" + i, smart: true)).ToArray();
        // A slot is open when its threshold is no higher than the completed count: with 0, 3 and
        // 10, a count of 2 opens one slot, 3 and 9 open two, and 10 opens all three.
        using var scene = Open(rows, line => line._completedOrdersRequiredForDefaultOrderSlots = [0, 3, 10], state: SavedOrders(completed), popup: false);

        Assert.Equal(slots, Line.GetCurrentDefaultOrdersLimit());
        Assert.Equal(slots, Shown().Count);
        Assert.Equal(slots, Shown().Distinct().Count());
    }

    [Fact]
    public void The_scripted_orders_come_first_by_completed_count_then_the_selector()
    {
        // The completed count walks through the script: 0 gives a, 1 gives b, and at 2 the script
        // is used up, so the selector takes the one smart row.
        using var scene = Open([A, B, Smart], line => line._initialOrdersSequence = [A, B], popup: false);
        Assert.Equal(["a"], Shown());
        Assert.Equal(["a"], Saved(scene));

        Complete(scene, "a", 10, "hc_coffee_2");
        Assert.Equal(["b"], Shown());

        Complete(scene, "b", 11, "co_cookie_2");
        Assert.Equal(["smart"], Shown());
        Assert.Equal(2, scene.State.ordersState!.ordersCompleted);
    }

    [Fact]
    public void A_second_slot_opening_while_the_script_runs_takes_the_next_scripted_order()
    {
        using var scene = Open([A, B, C], line =>
        {
            line._initialOrdersSequence = [A, B, C];
            line._completedOrdersRequiredForDefaultOrderSlots = [0, 1];
        }, popup: false);

        Complete(scene, "a", 10, "hc_coffee_2");

        // One completion raises the count to 1 and so opens the second slot. The freed slot takes
        // b, and the new one goes on to c because b is already on the line.
        Assert.Equal(["b", "c"], Shown());
    }

    [Fact]
    public void Completing_a_line_order_refills_its_category_then_the_default_one()
    {
        var tp1 = Row("tp1", "te_tea_2");
        var tp2 = Row("tp2", "te_tea_3");
        using var scene = Open([A, B, C, tp1, tp2], line =>
        {
            line._initialOrdersSequence = [A, B, C];
            line._completedOrdersRequiredForDefaultOrderSlots = [0, 1];
            line._orderCategoriesConfig = new OrderCategoriesConfig(new OrderCategoryConfig("line.tp", [tp1, tp2]));
        }, popup: false);
        // The category is opened by a direct call here, without unblocking a generator.
        Line.FillOrdersForCategory("line.tp", null, true);
        Assert.Equal(["a", "tp1"], Shown());

        Complete(scene, "tp1", 10, "te_tea_2");

        // The category refills first, with tp2. The completion also raised the total to 1, which
        // opens the second default slot, and b is added after it while a stays.
        Assert.Equal(["a", "tp2", "b"], Shown());
        Assert.Equal(1, scene.State.ordersState!.GetOrdersCompletedForCategory("line.tp"));
        Complete(scene, "tp2", 11, "te_tea_3");
        // The category had two orders and both are done, so no entry may remain in the saved list.
        Assert.DoesNotContain(scene.State.ordersState.ActiveOrders, o => o.orderCategoryId == "line.tp");
    }

    [Fact]
    public void A_generator_unblocked_on_the_board_opens_its_line_category_and_saves()
    {
        var tp1 = Row("tp1", "te_tea_2");
        using var scene = Open([A, tp1], line =>
        {
            line._initialOrdersSequence = [A];
            line._orderCategoriesConfig = new OrderCategoriesConfig(new OrderCategoryConfig("line.tp", [tp1]));
        }, level: 2, keepLayout: true, popup: false);
        Assert.DoesNotContain("tp1", Shown());

        scene.User.level = 3;
        // The level is raised first, then the generator that unblocks at level 3 is opened
        // directly; that unblocking is what brings the category onto the line.
        UnblockCellsController.AllUnblockCellsControllers.First(g => g._unblocksAtLevel == 3).UnblockCells(false);

        Assert.Contains("tp1", Shown());
        Assert.Contains(scene.State.ordersState!.ActiveOrders, o => o is { orderId: "tp1", orderCategoryId: "line.tp" });
    }

    [Fact]
    public void An_excess_order_shows_once_the_board_and_storage_hold_its_items_and_not_twice()
    {
        // With a quantity of 2, the one in storage and the first one put on the board are enough
        // together. The second one on the board makes three and must not add another card.
        var excess = Row("excess", "hc_coffee_5", quantity: 2);
        var state = BoardScene.FreshState();
        state.storageState!.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto("hc_coffee_5") });
        using var scene = Open([A, excess], line =>
        {
            line._initialOrdersSequence = [A];
            line._excessItemOrders = [excess];
        }, state: state, popup: false);
        Assert.DoesNotContain("excess", Shown());

        scene.Put(10, "hc_coffee_5");
        scene.Put(11, "hc_coffee_5");

        Assert.Single(Shown(), id => id == "excess");
        Assert.Contains(scene.State.ordersState!.ActiveOrders, o => o is { orderId: "excess", orderCategoryId: "excess_items" });
    }

    [Fact]
    public void A_saved_order_whose_row_is_gone_becomes_a_replacement_saved_under_its_own_id()
    {
        var state = SavedOrders(1, new ActiveOrderState { orderId = "gone", orderCategoryId = "default", avatarIndex = 2 });
        using var scene = Open([A, B, C], line => line._initialOrdersSequence = [A, B, C], state: state, popup: false);

        // The replacement is a, although a completed count of 1 would point at b in the script.
        // Completing it raises the count to 2, and the next order is c.
        Assert.Equal(["a"], Shown());
        var entry = Assert.Single(scene.State.ordersState!.ActiveOrders);
        Assert.Equal(("a", "default"), (entry.orderId, entry.orderCategoryId));
        // The saved number is an index into the avatar list, so it must point at the picture the
        // card really shows.
        Assert.Equal(Array.IndexOf(LevelDescriptionControllerScript.AvatarsConfig!.Avatars, Card("a").orderConfig!.ava), entry.avatarIndex);

        Complete(scene, "a", 10, "hc_coffee_2");
        Assert.Equal(["c"], Saved(scene));
        Assert.Equal(2, scene.State.ordersState!.ordersCompleted);
    }

    [Fact]
    public void Restored_orders_keep_their_pictures_and_a_repeated_picture_is_replaced_and_written_back()
    {
        var state = SavedOrders(2,
            new ActiveOrderState { orderId = "a", orderCategoryId = "default", avatarIndex = 4 },
            new ActiveOrderState { orderId = "b", orderCategoryId = "default", avatarIndex = 4 });
        // Two completed orders open both slots, so both saved entries are restored and their equal
        // pictures meet on the line.
        using var scene = Open([A, B], line => line._completedOrdersRequiredForDefaultOrderSlots = [0, 1], state: state, popup: false);

        var avatars = LevelDescriptionControllerScript.AvatarsConfig!.Avatars;
        var saved = scene.State.ordersState!.ActiveOrders;
        Assert.Equal(4, saved[0].avatarIndex);
        Assert.Equal(avatars[4], Card("a").orderConfig!.ava);
        // The first entry keeps picture 4 and the second has to change. The new index must be in
        // the saved state too, or the next start would restore the clash.
        Assert.NotEqual(4, saved[1].avatarIndex);
        Assert.Equal(avatars[saved[1].avatarIndex], Card("b").orderConfig!.ava);
    }

    [Fact]
    public void Two_cards_count_the_same_item_and_turning_one_in_releases_it_from_the_other()
    {
        var first = Row("first", "hc_coffee_2");
        var second = Row("second", "hc_coffee_2");
        using var scene = Open([first, second], line =>
        {
            line._initialOrdersSequence = [first, second];
            // Two thresholds of 0 open both slots from the start, so the cards are on the line
            // together.
            line._completedOrdersRequiredForDefaultOrderSlots = [0, 0];
        }, popup: false);
        scene.Put(10, "hc_coffee_2");
        Assert.True(Card("first").IsOrderReady);
        // One coffee makes both cards ready: an item is counted by each order that wants it and is
        // not reserved for either.
        Assert.True(Card("second").IsOrderReady);

        Card("first").OrderClicked();

        Assert.Null(scene.Item(10));
        // Checked without stepping the game, so the second card must drop the item and hide its
        // button within the same click.
        Assert.False(Card("second").IsOrderReady);
        Assert.False(Card("second").orderButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_no_smart_order_row_the_default_slot_stays_empty_with_a_warning_and_the_board_starts()
    {
        Game.Tests.Support.RecordingLogger? log = null;
        // The logger is registered in the callback because the warning is raised while the line
        // fills, before Open returns.
        using var scene = Open([A], _ => log = Game.Tests.Support.RecordingLogger.Register(), popup: false);

        Assert.True(scene.Board.IsInitialized);
        Assert.Empty(Shown());
        Assert.Empty(Line.OrdersState!.ActiveOrders);
        Assert.Single(log!.Lines, l => l is { Level: LogLevel.Warning } && l.Message.Contains("no smart order for board main"));
    }

    /// <summary>
    /// The level scaling is rounded before the multiplier applies: 10 at 1.25 is 12.5, which rounds
    /// to the even 12, and 12 times 1.5 is 18. Rounding only at the end would give 18.75 and pay
    /// 19.
    /// </summary>
    [Theory]
    [InlineData(1.25f, null, 12)]
    [InlineData(1.25f, 1.5, 18)]
    [InlineData(1f, 1.5, 15)]
    public void Zestcoin_is_scaled_by_level_then_by_the_multiplier_and_credited_at_once(float scalar, double? multiplier, int expected)
    {
        var order = Row("a", "hc_coffee_2", zestcoin: 10, xp: 0);
        // The level at which micro events run; the scaling list's entry of that level is the scalar.
        const int level = MicroEventsInstaller.RequiredLevelToUnlock;
        using var scene = Open([order], line =>
        {
            line._initialOrdersSequence = [order];
            // The list is indexed by level, so as many ones as the level number go in front to put
            // the scalar at exactly that index.
            line._orderZestcoinScalingPerLevel = [.. Enumerable.Repeat(1f, level), scalar];
        }, level: level, popup: false);
        using var microEvents = multiplier == null ? null : MicroEventsOnline.Start(scene.Game).Grant(MultiplierEvents[multiplier.Value], 20);
        var counter = BalanceControllerScript.Instance!.zestcoinTxt!.GetComponent<BalanceCounter>()!;
        scene.Put(10, "hc_coffee_2");

        Card("a").OrderClicked();

        Assert.Equal(expected, scene.User.zestcoin);
        // The balance is already paid, but the counter on screen still aims at the old amount and
        // catches up during the next three seconds.
        Assert.Equal(0, counter.TargetValue);
        scene.Game.StepSeconds(3);
        Assert.Equal(expected, counter.TargetValue);
    }

    /// <summary>
    /// Looked up with the multiplier from the test data. 1.5 and 2.0 have exact binary forms, so a
    /// double key finds them; a value without an entry throws.
    /// </summary>
    private static readonly Dictionary<double, string> MultiplierEvents = new() { [1.5] = "me_zestcoin_x1_5", [2.0] = "me_zestcoin_x2" };

    [Fact]
    public void Experience_is_credited_once_when_its_flight_lands_or_is_cut_short()
    {
        var order = Row("a", "hc_coffee_2", zestcoin: 0, xp: 3);
        using var scene = Open([order], line => line._initialOrdersSequence = [order], popup: false);
        scene.Put(10, "hc_coffee_2");

        Card("a").OrderClicked();
        Assert.Equal(0, scene.User.exp);
        // Until the flight lands, the three points exist just as one pending credit.
        Assert.Equal(1, PendingCredit.PendingCount);

        // Killing the tweens ends the flight early, and the credit must still be paid at that
        // moment.
        Engine.Tweening.Tweens.KillAll();
        Assert.Equal(3, scene.User.exp);
        // Settling again and letting time pass must find nothing more to pay; a double credit
        // would show as 6.
        PendingCredit.SettleAll();
        scene.Game.StepSeconds(3);
        Assert.Equal(3, scene.User.exp);
    }

    [Fact]
    public void An_order_without_experience_flies_and_adds_none()
    {
        var order = Row("a", "hc_coffee_2", zestcoin: 5, xp: 0);
        using var scene = Open([order], line => line._initialOrdersSequence = [order], popup: false);
        scene.Put(10, "hc_coffee_2");

        Card("a").OrderClicked();

        // A reward of 0 still creates a pending credit, so landing has to cope with an amount of
        // zero.
        Assert.Equal(1, PendingCredit.PendingCount);
        scene.Game.StepSeconds(3);
        Assert.Equal(0, scene.User.exp);
    }

    [Fact]
    public void An_item_reward_goes_to_the_gift_queue_under_its_plain_id_while_no_tutorial_runs()
    {
        var order = Row("a", "hc_coffee_2", rewardItem: "en_en_1_tutorial");
        using var scene = Open([order], line => line._initialOrdersSequence = [order], popup: false);
        scene.Put(10, "hc_coffee_2");

        Card("a").OrderClicked();

        // The _tutorial ending is dropped before the id reaches the queue.
        Assert.Equal(["en_en_1"], scene.State.giftsState!.giftConfigIds);
    }

    [Fact]
    public void While_a_tutorial_runs_an_item_reward_keeps_its_tutorial_id()
    {
        var order = Row("a", "hc_coffee_2", rewardItem: "en_en_1_tutorial");
        Game.Tests.Support.RecordingLogger? log = null;
        using var scene = Open([order], line =>
        {
            line._initialOrdersSequence = [order];
            log = Game.Tests.Support.RecordingLogger.Register();
        }, popup: false);
        // The step has to be showing before the click, since the id for the reward is chosen at
        // the turn-in.
        Game.Tests.Support.TutorialSteps.Show(new TutorialStepConfig { itemId = "order" });
        scene.Put(10, "hc_coffee_2");

        Card("a").OrderClicked();

        // The catalogue has no tutorial copy of the item, so the queue refuses the id it was handed.
        Assert.Contains(log!.Lines, l => l.Message.Contains("giftId en_en_1_tutorial"));
        Assert.Empty(scene.State.giftsState!.giftConfigIds!);
    }

    [Fact]
    public void A_scroll_while_one_runs_does_nothing_and_a_narrow_line_stays_at_its_start()
    {
        using var scene = Open([A], line => line._initialOrdersSequence = [A], popup: false);
        var content = Line.scrollRect!.Content!;
        // Starts away from 0 so that the scroll has a distance to cover and is still running when
        // the second call comes.
        content.AnchoredPosition = new System.Numerics.Vector2(-300, 0);

        Line.ScrollToCurrentElement(1);
        Assert.True(Line.IsScrollInProgress);
        content.AnchoredPosition = new System.Numerics.Vector2(-500, 0);
        // Ignored because the first scroll has not finished; 0.6 seconds are enough for that one
        // to end.
        Line.ScrollToCurrentElement(0);
        scene.Game.StepSeconds(0.6);

        Assert.False(Line.IsScrollInProgress);
        // The scroll asked for element 1, but a single card leaves nothing to scroll to, so the
        // content comes to rest at 0.
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_next_locked_line_category_is_previewed_one_level_past_the_last_opening()
    {
        var tp1 = Row("tp1", "te_tea_2");
        void Configure(OrdersLineControllerScript line)
        {
            line._initialOrdersSequence = [A];
            line._orderCategoriesConfig = new OrderCategoriesConfig(new OrderCategoryConfig("line.tp", [tp1]));
        }

        // The category opens at level 3, so at level 1 it is two levels away and has no preview.
        // This scene is closed before the next one opens, because Line refers to the current
        // scene.
        using (var atOne = Open([A, tp1], Configure, level: 1, keepLayout: true, popup: false))
            Assert.Null(Line.lineContent!.GetComponentsInChildren<OrderCategoryPreviewScript>().FirstOrDefault());

        using var atTwo = Open([A, tp1], Configure, level: 2, keepLayout: true, popup: false);
        var preview = Line.lineContent!.GetComponentsInChildren<OrderCategoryPreviewScript>().Single();
        Assert.Equal("Reach level 3 to unlock", preview._unlockText!.Text);
        Assert.Equal("tp1", preview.orderConfig!.configId);
        Assert.Equal(preview.SceneObject, Line.lineContent.Children[^1]);
        // The preview sits last in the line's content but is no active order, so code that goes
        // through the active cards does not meet it.
        Assert.DoesNotContain(preview, Line.activeOrderControllers);
    }
}
