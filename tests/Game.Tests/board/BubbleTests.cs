/*
 * Plays the bubble offers of the board: a merge may leave a bubble in the cell the dragged item
 * came from, offering another copy of the merge result until its time runs out. Most tests merge
 * by dragging cell 10 onto cell 11 and then look in cell 10; the others put or save a bubble
 * directly. A bubble is saved in two places, the spawn record of its cell and the offers of the
 * bubbles state keyed by its start ticks, and both must agree. Draws have to be fixed before the
 * drag that uses them.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;

namespace Game.Tests.Board;

public class BubbleTests
{
    /// <summary>
    /// Puts an order card straight into the line's active orders, each id wanted once. The line
    /// must exist already, so a scene has to be open before the call.
    /// </summary>
    private static OrderControllerScript Order(params string[] ids)
    {
        var card = new SceneObject("Order").AddComponent<OrderControllerScript>(o => o.orderConfig = new OrderItemConfig { orderItemIds = ids, orderItemsQuantity = ids.Select(_ => 1).ToArray() });
        OrdersLineControllerScript.Instance!.activeOrderControllers.Add(card);
        return card;
    }

    private static BubbleItemController? BubbleAt(BoardScene scene, int cell) => scene.Item(cell)?.bubbleItemController;

    // A level-3 tea that no order needs, no copy on the board: p = −0.15 + 0.15 + 0.21 = 0.21.
    [Theory]
    [InlineData(0.20f, false, true)]
    [InlineData(0.22f, false, false)]
    [InlineData(0.00f, true, false)] // another copy on the board: −0.19, never
    public void A_level_three_item_nobody_needs_bubbles_with_chance_0_21(float draw, bool copyOnBoard, bool bubbled)
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        // The chance of 0.21 is held against this draw: 0.20 lies below it and bubbles, 0.22 does
        // not. The copy in cell 40 takes 0.40 off, so even a draw of 0 is not below the chance.
        BoardExtrasFixture.FixDraws(draw);
        scene.Put(10, "te_tea_2");
        scene.Put(11, "te_tea_2");
        if (copyOnBoard) scene.Put(40, "te_tea_3");

        scene.Drag(10, 11);

        Assert.Equal(bubbled, BubbleAt(scene, 10) != null);
        if (!bubbled) return;
        var bubble = BubbleAt(scene, 10)!;
        Assert.Equal("te_tea_3", bubble.bubbleItemConfig.offerItemId);
        Assert.Equal("te_tea_3", scene.State.bubblesState!.itemsIds![bubble.StartTicks]);
        // The cell record must hold the very object the bubble uses, not an equal one, so that a
        // change made through either is seen by both.
        Assert.Same(bubble.bubbleItemConfig.bubbleDto, scene.State.gameboard!.cells!.Single(c => c.index == 10).spawnDto);
        Assert.Contains(analytics.Events, e => e.Name == "Bubble" && e.Parameters.Any(p => p.Key == "Type" && p.Value.ToString() == "BubbleAdd"));
    }

    [Fact]
    public void An_order_for_the_next_level_makes_a_bubble_certain_and_one_bubble_on_the_board_takes_the_chance_away()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        Order("te_tea_6");
        var manager = BubblesManager.Instance!;
        var item = scene.Put(12, "te_tea_5");

        // Asked directly, without a merge or a draw: two te_tea_5 would give the te_tea_6 on
        // order, which lifts the chance to 1. The order still stands when the bubble in cell 30
        // brings it down to 0.
        Assert.Equal(1f, manager.GetBubbleChance(item, item.mergeItemComponent!.mergeItemConfig), 3);
        scene.Put(30, "bb_bubble_1");
        Assert.Equal(0f, manager.GetBubbleChance(item, item.mergeItemComponent!.mergeItemConfig), 3);
    }

    [Theory]
    [InlineData(10, "hc_coffee_1")] // bubble price 0
    [InlineData(3, "te_tea_2")]     // below level 4, nothing saved
    public void No_bubble_for_an_item_without_a_bubble_price_or_a_player_below_level_four(int level, string id)
    {
        using var scene = BoardExtrasFixture.OpenEmpty(level);
        // A draw of 0 lies under any positive chance, so a missing bubble is due to the price or
        // the level, not to luck.
        BoardExtrasFixture.FixDraws(0f);
        scene.Put(10, id);
        scene.Put(11, id);

        scene.Drag(10, 11);

        Assert.Null(BubbleAt(scene, 10));
        Assert.Empty(scene.State.bubblesState!.itemsIds!);
    }

    [Fact]
    public void A_bubble_whose_time_ran_out_while_the_game_was_closed_bursts_within_a_second_and_leaves_its_missed_item()
    {
        var state = BoardScene.FreshState(10);
        var start = new DateTime(2026, 3, 2, 8, 0, 0, DateTimeKind.Local);
        // The start time ties the two records together: the ticks used as the key of the offer
        // below must be those of startSpawn here.
        state.gameboard!.cells!.Add(new GameboardCellDto { index = 20, gameboardDto = new GameboardItemDto("bb_bubble_1"), spawnDto = new SpawnItemDto { startSpawn = start } });
        state.bubblesState = BubblesStateDto.Default;
        state.bubblesState.itemsIds![start.Ticks] = "te_tea_4";
        using var scene = BoardExtrasFixture.OpenEmpty(state: state);
        scene.Game.StepSeconds(1.1);

        // What stays behind is the missed item, not the te_tea_4 the bubble offered.
        Assert.Equal("cs_cs_1", scene.Item(20)?.ItemId);
        Assert.Same(scene.Item(20), FocusItemController.Instance!.selectedItem);
        Assert.Empty(state.bubblesState.itemsIds);
        Assert.DoesNotContain(state.gameboard.cells!, c => c.gameboardDto?.itemConfigId == "bb_bubble_1");
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "first", "second" }, "second")]
    [InlineData(new[] { "a", "c" }, new[] { "first", "second" }, "first")]
    [InlineData(new[] { "a", "b" }, new[] { "first" }, null)]
    public void The_missed_item_is_the_one_at_the_first_unlocked_validation(string[] validations, string[] missed, string? left)
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // Only "b" counts as unlocked. With validations a, b the match is at index 1, which gives
        // "second"; with a, c nothing matches and the first missed item is taken; with a, b and
        // one missed item, index 1 has no entry and the result is null.
        InventoryRegistrar.Register(new StubTransactionProcessor(["b"]));
        var bubble = scene.Put(5, "bb_bubble_1").bubbleItemController!;
        bubble.bubbleItemConfig.missedItemsValidation = validations;
        bubble.bubbleItemConfig.missedItemsId = missed;

        Assert.Equal(left, bubble.MissedItemId());
    }

    [Fact]
    public void A_bubble_never_bursts_while_an_ad_runs_and_after_its_time_restarts_it_keeps_its_offer_and_pops_normally()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        BoardExtrasFixture.FixDraws(0f);
        scene.Put(10, "te_tea_2");
        scene.Put(11, "te_tea_2");
        scene.Drag(10, 11);
        var bubble = BubbleAt(scene, 10)!;
        // Read before the restart, because ResetSpawnTime gives the bubble new start ticks and its
        // offer must move to that new key.
        var firstStart = bubble.StartTicks;

        bubble.IsHavingAdWatched = true;
        scene.Game.StepSeconds(bubble.bubbleItemConfig.duration + 5);
        Assert.Same(bubble, BubbleAt(scene, 10));

        bubble.ResetSpawnTime();
        Assert.NotEqual(firstStart, bubble.StartTicks);
        Assert.Equal("te_tea_3", scene.State.bubblesState!.itemsIds!.Single(e => e.Key == bubble.StartTicks).Value);
        Assert.Equal(bubble.bubbleItemConfig.duration, bubble.TimeUntilBubblePops);

        // The offered item takes over the bubble's own cell, and the saved offer is used up with
        // it.
        var popped = bubble.SpawnItem();
        scene.Game.Step();
        Assert.Equal("te_tea_3", popped!.GameboardItem!.ItemId);
        Assert.Same(popped.GameboardItem, scene.Item(10));
        Assert.Empty(scene.State.bubblesState.itemsIds!);
    }

    [Fact]
    public void With_the_bubbles_flag_off_no_bubble_appears_and_a_saved_offer_stays()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        BoardExtrasFixture.FixDraws(0f);
        BoardExtrasFixture.FlagOff(scene, Brewnix.FeatureFlags.FeatureFlagType.BubbledItems);
        // No bubble on the board has the key 42, so the entry shows whether RemoveBubble touches
        // the saved offers while the flag is off.
        scene.State.bubblesState!.itemsIds![42] = "te_tea_3";
        scene.Put(10, "te_tea_2");
        scene.Put(11, "te_tea_2");

        scene.Drag(10, 11);
        BubblesManager.Instance!.RemoveBubble(42, true);

        Assert.Null(BubbleAt(scene, 10));
        Assert.Equal("te_tea_3", scene.State.bubblesState.itemsIds[42]);
    }
}
