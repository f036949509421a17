/*
 * Checks which items the board hints at when the player is idle, and how input resets that. Some
 * tests step a BoardScene and watch IsHintShowing, HintFirst and HintSecond. Others call
 * MergeHintCalculator or GeneratorHintCalculator directly on an emptied board, where only the
 * items and orders of the test count. The last test covers the repeat tap that FocusItemController
 * tracks.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;

namespace Game.Tests.Board;

public class HintTests
{
    // A board with the generators and items of the test only, every cell open.
    private static BoardScene EmptyBoard() => BoardScene.Open(editLayout: layout =>
    {
        layout.unblockCellsGroups = Array.Empty<UnblockCellsGroupConfig>();
        // The entries are overwritten in place, so the layout keeps its length and each cell its
        // position.
        var items = layout.levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < items.Length; i++) items[i] = new GameboardItemDto("");
    });

    /// <summary>
    /// Appends one card and leaves those already on the line. The pairs are split into two arrays
    /// in which the same index means the same item.
    /// </summary>
    private static void Order(params (string Id, int Quantity)[] wanted) =>
        OrdersLineControllerScript.Instance!.activeOrderControllers.Add(new SceneObject("card").AddComponent<OrderControllerScript>(c =>
            c.orderConfig = new OrderItemConfig { orderItemIds = wanted.Select(w => w.Id).ToArray(), orderItemsQuantity = wanted.Select(w => w.Quantity).ToArray() }));

    private static (GameboardItemComponent?, GameboardItemComponent?) MergeHint(BoardScene scene)
    {
        // The returned flag is dropped: a test recognises the lack of a hint by both items being
        // null.
        new MergeHintCalculator().TryGetMergeHint(scene.Board.mergeHolders, OrdersLineControllerScript.Instance!.activeOrderControllers, null, out var first, out var second);
        return (first, second);
    }

    [Fact]
    public void A_second_after_the_last_input_the_board_hints_a_pair_and_a_touch_stops_it()
    {
        using var scene = BoardScene.Open();
        scene.Game.StepSeconds(1.1);

        // Two equal coin pickups are hinted before the lower-level pairs of other lines.
        Assert.True(scene.Board.IsHintShowing);
        Assert.Same(scene.Item(46), scene.Board.HintFirst);
        Assert.Same(scene.Item(54), scene.Board.HintSecond);
        Assert.True(scene.Item(46)!.IsMergeableAnimationPlaying);

        scene.Tap(8);
        Assert.False(scene.Board.IsHintShowing);
        Assert.False(scene.Item(46)!.IsMergeableAnimationPlaying);
        // Stopping the animation must also restore the sprite's scale, or the item would keep the
        // size it had in mid-pulse.
        Assert.Equal(scene.Item(46)!.DefaultScale, scene.Item(46)!.itemSpriteRenderer!.Transform.LocalScale.X, 4);

        // The tap restarts the wait: at 0.8 seconds there is no hint yet, and at 1.2 the
        // one-second delay has passed.
        scene.Game.StepSeconds(0.8);
        Assert.False(scene.Board.IsHintShowing);
        scene.Game.StepSeconds(0.4);
        Assert.True(scene.Board.IsHintShowing);
    }

    [Fact]
    public void No_hint_shows_while_an_overlay_tutorial_step_is_on()
    {
        using var scene = BoardScene.Open();
        Game.Tests.Support.TutorialSteps.Show(new TutorialStepConfig { isNeedOverlay = true });

        scene.Game.StepSeconds(2.5);

        Assert.False(scene.Board.IsHintShowing);
    }

    /// <summary>
    /// The order takes two items. Of two or three on the board at most one is left over, so there
    /// is no pair; of four, cells 10 and 11 are reserved and the hint is 12 and 13.
    /// </summary>
    [Theory]
    [InlineData(2, -1, -1)]
    [InlineData(3, -1, -1)]
    [InlineData(4, 2, 3)]
    public void Items_that_the_orders_will_take_are_not_hinted_the_earliest_cells_being_reserved(int onBoard, int first, int second)
    {
        using var scene = EmptyBoard();
        var cells = new[] { 10, 11, 12, 13 };
        for (var i = 0; i < onBoard; i++) scene.Put(cells[i], "te_tea_1");
        Order(("te_tea_1", 2));

        var (a, b) = MergeHint(scene);

        Assert.Same(first < 0 ? null : scene.Item(cells[first]), a);
        Assert.Same(second < 0 ? null : scene.Item(cells[second]), b);
    }

    [Fact]
    public void The_lowest_level_pair_wins_and_locked_items_pair_but_blocked_and_last_level_ones_do_not()
    {
        using var scene = EmptyBoard();
        scene.Put(10, "hc_coffee_10");
        scene.Put(11, "hc_coffee_10");
        scene.Put(12, "te_tea_3");
        scene.Put(13, "te_tea_3", locked: true);
        scene.Put(14, "co_cookie_1");
        scene.Put(15, "co_cookie_1");
        // The coffees are at their last level and cannot merge, so level 1 cookies compete with
        // level 3 teas, and the lower level wins.
        Assert.Equal((scene.Item(14), scene.Item(15)), MergeHint(scene));

        // Blocking one cookie's cell breaks that pair, which leaves the teas, although one of them
        // is locked.
        scene.Cell(15).SetBlockedState(true, false);
        Assert.Equal((scene.Item(12), scene.Item(13)), MergeHint(scene));
    }

    [Fact]
    public void The_generator_that_makes_a_needed_line_most_directly_is_hinted()
    {
        using var scene = EmptyBoard();
        scene.Put(9, "fg_gift_1"); // makes coffee only through the box it gives: depth 2
        scene.Put(24, "cm_mk_1"); // makes coffee itself: depth 1
        scene.Put(30, "cm_mk_2"); // also depth 1, in a later cell
        Order(("hc_coffee_2", 1));

        // Depth decides first, which rules out the gift in cell 9 although its cell comes
        // earliest. Cells 24 and 30 tie at depth 1, and the earlier one wins.
        Assert.True(new GeneratorHintCalculator().TryGetGeneratorHint("main", scene.Board.mergeHolders, OrdersLineControllerScript.Instance!.activeOrderControllers, out var generator));
        Assert.Same(scene.Item(24), generator);

        // No two items here are equal, so the board has no pair to hint and falls to the
        // generator, with no second item.
        scene.Game.StepSeconds(1.1);
        Assert.Same(scene.Item(24), scene.Board.HintFirst);
        Assert.Null(scene.Board.HintSecond);
    }

    [Fact]
    public void Without_active_orders_or_with_only_spent_generators_there_is_no_generator_hint()
    {
        using var scene = EmptyBoard();
        var maker = scene.Put(24, "cm_mk_1");
        var calculator = new GeneratorHintCalculator();
        Assert.False(calculator.TryGetGeneratorHint("main", scene.Board.mergeHolders, null, out _));

        Order(("ic_iced_1", 1));
        // The order wants something this generator makes, so the missing charges are the only
        // reason for the refusal.
        maker.spawnItemController!.spawnItemConfig.spawnDto!.availableCount = 0;
        Assert.False(calculator.TryGetGeneratorHint("main", scene.Board.mergeHolders, OrdersLineControllerScript.Instance!.activeOrderControllers, out _));
    }

    [Fact]
    public void A_second_tap_on_the_selected_item_counts_as_a_repeat_and_another_item_in_between_resets_it()
    {
        using var scene = BoardScene.Open();
        var focus = FocusItemController.Instance!;

        scene.Tap(8);
        Assert.Null(focus.clickItem);
        scene.Tap(8);
        Assert.Same(scene.Item(8), focus.clickItem);
        // Selecting cell 12 moves the focus away, so the next tap on 8 is a first tap again and
        // clickItem goes back to null.
        scene.Tap(12);
        scene.Tap(8);
        Assert.Null(focus.clickItem);
        Assert.True(focus.IsShown);
    }
}
