/*
 * Checks what the main board holds once it opens: the layout's items on a fresh save, or the saved
 * cell records when the save has content. Each test prepares a GameState or edits the layout,
 * opens a BoardScene, and compares the cells with the records in scene.State. The preparation has
 * to come before Open, since the board is filled there.
 */
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;

namespace Game.Tests.Board;

public class BoardFillTests
{
    [Fact]
    public void A_fresh_save_fills_from_the_layout_with_one_cell_record_per_item_and_the_closed_groups_blocked()
    {
        using var scene = BoardScene.Open();
        var layout = scene.Board.levelDescriptionConfig!.gameboardItems;

        Assert.Equal(63, scene.Built.Cells.Count);
        for (var i = 0; i < scene.Built.Cells.Count; i++)
            Assert.Equal(string.IsNullOrEmpty(layout[i].itemConfigId) ? null : layout[i].itemConfigId, scene.Item(i)?.ItemId);

        var placed = scene.Built.Cells.Where(c => c.GameboardItem != null).ToList();
        // Equal counts, together with Single in the loop below, prove one record per item and no
        // record left over.
        Assert.Equal(placed.Count, scene.State.gameboard!.cells!.Count);
        foreach (var cell in placed)
        {
            var item = cell.GameboardItem!;
            // The item and the saved game share the same objects, so a change made through the
            // item's record is a change to the saved game.
            Assert.Same(item.gameboardCellDto, scene.State.gameboard.cells!.Single(c => c.index == cell.cellIndex));
            Assert.Same(item.ItemDto, item.gameboardCellDto!.gameboardDto);
        }

        // The top row opens at level 3: closed now, its items blocked and untouchable; the middle is open.
        Assert.True(scene.Cell(3).IsCellBlocked());
        Assert.True(scene.Item(3)!.IsBlocked());
        Assert.False(scene.Item(3)!.DragItemComponent!.Enabled);
        Assert.False(scene.Cell(24).IsCellBlocked());
        Assert.False(scene.Item(24)!.IsBlocked());
        Assert.True(scene.Item(24)!.DragItemComponent!.Enabled);
        Assert.Same(scene.Cell(3), scene.Board.TopCenterMergeHolder);
    }

    [Fact]
    public void The_next_start_fills_from_the_saved_cells_and_shows_the_same_board()
    {
        // These are declared outside the using block because they must outlive the first scene,
        // which is disposed before the second one opens.
        GameState saved;
        List<(int, string?, bool, bool)> first;
        Dictionary<int, string> firstItems;
        using (var scene = BoardScene.Open())
        {
            // The drag empties cell 8, so the board no longer matches the layout, and a second
            // start that filled from the layout again would fail the checks below.
            scene.Drag(8, 29);
            scene.Game.StepSeconds(1);
            first = scene.SavedCells();
            firstItems = scene.Built.Cells.Where(c => c.GameboardItem != null).ToDictionary(c => c.cellIndex, c => c.GameboardItem!.ItemId);
            saved = scene.SavedCopy();
        }

        using var again = BoardScene.Open(saved);
        Assert.Equal(first, again.SavedCells());
        Assert.Equal(firstItems, again.Built.Cells.Where(c => c.GameboardItem != null).ToDictionary(c => c.cellIndex, c => c.GameboardItem!.ItemId));
        Assert.Equal("hc_coffee_2", again.Item(29)!.ItemId);
        Assert.Null(again.Item(8));
        Assert.True(again.Item(3)!.IsBlocked());
    }

    [Fact]
    public void A_board_whose_only_content_is_a_stored_item_starts_from_its_saved_cells()
    {
        var state = BoardScene.FreshState();
        // One stored item is enough for the save not to count as fresh, so the layout is not used
        // even though there are no cell records.
        state.storageState!.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto("te_tea_1") });

        using var scene = BoardScene.Open(state);

        Assert.All(scene.Built.Cells, cell => Assert.Null(cell.GameboardItem));
        Assert.Empty(scene.State.gameboard!.cells!);
    }

    [Fact]
    public void A_saved_record_for_a_missing_or_taken_cell_is_kept_but_not_placed()
    {
        var state = BoardScene.FreshState();
        // The first record for cell 10 is placed and the second finds it taken; 99 is past the
        // last index, 62; and the empty id for cell 11 gives no item.
        state.gameboard!.cells!.AddRange(new[]
        {
            new GameboardCellDto { index = 10, gameboardDto = new GameboardItemDto("te_tea_1") },
            new GameboardCellDto { index = 10, gameboardDto = new GameboardItemDto("co_cookie_1") },
            new GameboardCellDto { index = 99, gameboardDto = new GameboardItemDto("hc_coffee_1") },
            new GameboardCellDto { index = 11, gameboardDto = new GameboardItemDto("") },
        });

        using var scene = BoardScene.Open(state);

        Assert.Equal("te_tea_1", scene.Item(10)!.ItemId);
        Assert.Null(scene.Item(11));
        Assert.Equal(4, scene.State.gameboard!.cells!.Count);
        // The two lines are for the second record of cell 10 and the one for cell 99; the record
        // with an empty id is kept without such a line.
        Assert.Equal(2, scene.Game.ConsoleLines.Count(l => l.Text.Contains("stays in the saved board")));
    }

    [Theory]
    [InlineData(24, 25)] // right
    [InlineData(6 + 7, 14)] // the end of a row runs into the next row
    [InlineData(61, 54)] // the bottom row: right, below and left are taken or off the board, so above
    public void The_empty_neighbour_is_taken_in_the_fixed_order(int cell, int expected)
    {
        // With the closed groups removed and the other items cleared, only cells 24, 60 and 62 are
        // taken. Rows are 7 cells wide, so for cell 61 right is 62, below would be 68, left is 60,
        // and above is 54. Cell 13 gives 14 because right is simply the next index.
        using var scene = BoardScene.Open(editLayout: layout =>
        {
            layout.unblockCellsGroups = Array.Empty<UnblockCellsGroupConfig>();
            var items = layout.levelDescriptionConfig.gameboardItems;
            for (var i = 0; i < items.Length; i++) items[i] = new GameboardItemDto("");
            items[24] = new GameboardItemDto("hc_coffee_1");
            items[60] = items[62] = new GameboardItemDto("te_tea_1");
        });

        Assert.Same(scene.Cell(expected), scene.Board.GetEmptyHolderAround(cell));
    }

    [Fact]
    public void On_a_fresh_save_the_orders_line_gets_a_new_orders_record_in_the_saved_game()
    {
        var state = BoardScene.FreshState();
        // Kept to show that opening a fresh save swaps in another orders object, so a reference
        // taken before the start no longer points at the saved game's record.
        var before = state.ordersState;

        using var scene = BoardScene.Open(state);

        Assert.NotNull(OrdersLineControllerScript.Instance!.OrdersState);
        Assert.Same(OrdersLineControllerScript.Instance.OrdersState, scene.State.ordersState);
        Assert.NotSame(before, scene.State.ordersState);
    }
}
