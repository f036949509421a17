/*
 * Plays drags and taps on a board opened by BoardScene and checks what a drop does: merge, swap,
 * move, fly back or refuse. A test places items with Put, moves them with Drag or DragTo, then
 * compares the items in the cells with the saved records in State.gameboard. The two must agree
 * after a drop, since the records are what gets saved. Where an item travels to its cell, the test
 * steps time before it checks the resting position.
 */
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;

namespace Game.Tests.Board;

public class DragMergeTests
{
    [Fact]
    public void Dragging_an_item_onto_an_equal_item_leaves_the_next_level_in_the_target_cell_and_counts_the_merge()
    {
        using var scene = BoardScene.Open();
        (MergeItemConfig Old, MergeItemConfig New, MergeHolderControllerScript Cell)? merged = null;
        // The tuple stays null until the event fires, so reading merged!.Value at the end also
        // proves that it did.
        DragItemComponent.ItemMergedEvent += (o, n, c) => merged = (o, n, c);
        var before = scene.State.gameboard!.cells!.Count;

        scene.Drag(29, 8);

        Assert.Equal("hc_coffee_2", scene.Item(8)!.ItemId);
        Assert.Null(scene.Item(29));
        // Two records become one: the source cell's record goes and the target's stays, which is
        // why the count falls by exactly one.
        Assert.Equal(before - 1, scene.State.gameboard.cells!.Count);
        var record = Assert.Single(scene.State.gameboard.cells!, c => c.index == 8);
        // The record must hold the very DTO of the new item, not an equal copy, or later changes
        // to the item would miss the saved state.
        Assert.Same(scene.Item(8)!.ItemDto, record.gameboardDto);
        Assert.DoesNotContain(scene.State.gameboard.cells!, c => c.index == 29);
        // As many distinct indexes as records means that no cell is saved twice.
        Assert.Equal(scene.State.gameboard.cells!.Count, scene.State.gameboard.cells!.Select(c => c.index).Distinct().Count());
        Assert.Equal(1, scene.Statistic(GameActionIdentifier.MergeItems));
        Assert.Equal(1, scene.Statistic(GameActionIdentifier.MergeAnyToLevelXOrHigher, 2));
        // The statistic's key joins the line's prefix and the level, so hc_coffee_2 counts under
        // hc and 2.
        Assert.Equal(1, LifetimeStatisticsController.Instance.GetLifetimeStatistic("MergeLineToLevelXOrHigher.hc.2"));
        Assert.Equal(("hc_coffee_1", "hc_coffee_2", 8), (merged!.Value.Old.itemId, merged.Value.New.itemId, merged.Value.Cell.cellIndex));
        Assert.Contains(scene.Audio.OneShots, e => e.Clip == "merge_1");
        Assert.Same(scene.Item(8), FocusItemController.Instance!.selectedItem);

        // Four seconds outlast the merge effects, which must leave nothing behind under the item
        // or the cell.
        scene.Game.StepSeconds(4);
        Assert.Empty(scene.Item(8)!.particlesOverHolder!.Children);
        Assert.DoesNotContain(scene.Cell(8).SceneObject.Children, c => c.Name == "ItemMerged");
    }

    [Fact]
    public void A_merge_to_level_five_counts_every_level_from_five_down_to_two()
    {
        using var scene = BoardScene.Open();
        scene.Put(10, "te_tea_4");
        scene.Put(11, "te_tea_4");

        scene.Drag(10, 11);

        Assert.Equal("te_tea_5", scene.Item(11)!.ItemId);
        // Reaching level 5 also satisfies "level X or higher" for 4, 3 and 2, so one merge adds
        // one to each of these counters, while the counter for 6 stays at 0.
        foreach (var level in new[] { 5, 4, 3, 2 })
        {
            Assert.Equal(1, scene.Statistic(GameActionIdentifier.MergeAnyToLevelXOrHigher, level));
            Assert.Equal(1, LifetimeStatisticsController.Instance.GetLifetimeStatistic($"MergeLineToLevelXOrHigher.te.{level}"));
        }
        Assert.Equal(0, scene.Statistic(GameActionIdentifier.MergeAnyToLevelXOrHigher, 6));
    }

    [Theory]
    [InlineData(3, null)]
    [InlineData(4, "ex_ex_1")]
    public void A_merge_above_level_three_drops_an_experience_star_into_the_emptied_cell_once_the_player_is_above_level_three(int playerLevel, string? bonus)
    {
        using var scene = BoardScene.Open(level: playerLevel, withCompleteOrdersPopup: false);
        BoardExtrasFixture.FixDraws(1f); // no bubble takes the emptied cell
        scene.Put(10, "te_tea_3");
        scene.Put(11, "te_tea_3");

        scene.Drag(10, 11);
        // The second gives the star time to settle, so that its local position is zero, the centre
        // of the cell.
        scene.Game.StepSeconds(1);

        Assert.Equal("te_tea_4", scene.Item(11)!.ItemId);
        // At player level 3 the expected id is null, which means that the emptied cell stays
        // empty.
        Assert.Equal(bonus, scene.Item(10)?.ItemId);
        if (bonus != null) Assert.Equal(Vector2.Zero, scene.Item(10)!.Transform.LocalPosition);
    }

    [Fact]
    public void A_drop_on_an_equal_item_of_the_last_level_shows_the_max_level_tooltip_and_swaps_them()
    {
        using var scene = BoardScene.Open();
        var dragged = scene.Put(10, "hc_coffee_10");
        var other = scene.Put(11, "hc_coffee_10");

        scene.Drag(10, 11);

        Assert.Contains("Max level!", scene.Tooltips());
        // Same rather than equal: both items have the same id, so only their identity shows that
        // they changed places.
        Assert.Same(dragged, scene.Item(11));
        Assert.Same(other, scene.Item(10));
        scene.Game.StepSeconds(0.5);
        Assert.Equal(Vector2.Zero, other.Transform.LocalPosition);
        // The saved indexes must follow the swap, not just the objects on screen.
        Assert.Equal(11, dragged.gameboardCellDto!.index);
        Assert.Equal(10, other.gameboardCellDto!.index);
        Assert.Equal(0, scene.Statistic(GameActionIdentifier.MergeItems));
    }

    [Fact]
    public void A_drop_on_an_empty_cell_moves_the_item_and_a_drop_on_another_item_exchanges_them()
    {
        using var scene = BoardScene.Open();
        var coffee = scene.Item(8)!;
        var cookie = scene.Item(12)!;

        scene.Drag(8, 10);
        Assert.Same(coffee, scene.Item(10));
        Assert.Null(scene.Item(8));
        Assert.Equal(10, coffee.gameboardCellDto!.index);

        // The first drag left the coffee in cell 10, so this one starts there and sends the cookie
        // back to 10.
        scene.Drag(10, 12);
        scene.Game.StepSeconds(0.5);
        Assert.Same(coffee, scene.Item(12));
        Assert.Same(cookie, scene.Item(10));
        Assert.Equal(Vector2.Zero, cookie.Transform.LocalPosition);
        // One saved record per filled cell shows that neither the move nor the swap lost or
        // doubled one.
        Assert.Equal(scene.Built.Cells.Count(c => c.GameboardItem != null), scene.State.gameboard!.cells!.Count);
    }

    [Fact]
    public void An_item_released_outside_the_board_flies_back_to_its_cell()
    {
        using var scene = BoardScene.Open();
        var coffee = scene.Item(8)!;

        // Nine units above its own cell the item is over no cell that could take it.
        scene.DragTo(8, scene.CellWorld(8) + new Vector2(0, 9f));
        scene.Game.StepSeconds(0.5);

        Assert.Same(coffee, scene.Item(8));
        Assert.Equal(Vector2.Zero, coffee.Transform.LocalPosition);
        Assert.False(coffee.IsRenderedAboveGameboard);
    }

    [Fact]
    public void Of_two_touched_equal_items_the_locked_one_takes_the_merge_whatever_the_distances()
    {
        using var scene = BoardScene.Open();
        scene.Put(30, "te_tea_1");
        scene.Put(31, "te_tea_1", locked: true);
        scene.Put(16, "te_tea_1");
        // The midpoint is moved 0.2 to the left, towards the unlocked item in cell 30, so a choice
        // by distance alone would not pick the locked one in 31.
        var between = (scene.CellWorld(30) + scene.CellWorld(31)) / 2 - new Vector2(0.2f, 0);

        scene.DragTo(16, between);

        Assert.Equal("te_tea_2", scene.Item(31)!.ItemId);
        Assert.Equal("te_tea_1", scene.Item(30)!.ItemId);
        Assert.Null(scene.Item(16));
    }

    [Fact]
    public void A_locked_item_does_not_drag_and_says_so()
    {
        using var scene = BoardScene.Open();
        var locked = scene.Put(10, "te_tea_1", locked: true);

        scene.Drag(10, 11);

        Assert.Same(locked, scene.Item(10));
        Assert.Null(scene.Item(11));
        Assert.Contains("Locked", scene.Tooltips());
    }

    [Fact]
    public void A_tap_right_after_a_release_only_counts_as_a_touch()
    {
        using var scene = BoardScene.Open();
        var touched = new List<string>();
        scene.Board.GameboardItemTouchedEvent += touched.Add;
        var released = 0;
        DragItemComponent.ItemReleasedEvent += _ => released++;

        scene.Drag(8, 10);
        // Both counts are read after the drop, so whatever the drag itself raised is left out of
        // the comparison.
        var releasedAfterDrop = released;
        var touchesAfterDrop = touched.Count;
        // No time is stepped between the drop and this tap, so it is touched but not released.
        // After 0.2 seconds the same tap raises the release event again.
        scene.Tap(10);

        Assert.Equal(releasedAfterDrop, released);
        Assert.Equal(touchesAfterDrop + 1, touched.Count);

        scene.Game.StepSeconds(0.2);
        scene.Tap(10);
        Assert.Equal(releasedAfterDrop + 1, released);
    }
}
