/*
 * Plays the main board's first order with drags and taps in a headless game and checks the cards,
 * the popup and the saved state. Start puts an espresso in cell 15; merging cell 8 and then cell
 * 15 into cell 29 makes the hc_coffee_3 the order wants, which brings up the popup, and a tap on
 * its dim area turns the order in. Two tests then start a second game on a kept data folder and
 * compare what it restores. The controllers are reached through static instances, so they are read
 * again after a restart.
 */
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Orders;
using System.Numerics;
using Brewnix.Configs;
using Brewnix.State;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Game.Tests.Economy.Orders;

/// <summary>
/// The first order, from the start scene through the popup to the refill, and a restart; the player has
/// been through the tutorial (which serves this order itself) and an espresso waits beside the beans.
/// </summary>
public sealed class OrdersFromStartTests
{
    // Two coffee beans of the main layout, both in open cells, and the empty open cell given an espresso.
    private const int BeansA = 8;
    /// <summary>
    /// Target of both merges: the finished hc_coffee_3 stands here, so this is the cell that must
    /// be empty after the turn-in.
    /// </summary>
    private const int BeansB = 29;
    private const int Espresso = 15;
    private const int Cookie = 12;
    /// <summary>
    /// Landing place for the cookie held by the second finger; it has to be free so that the drag
    /// ends in a plain move.
    /// </summary>
    private const int EmptyCell = 10;

    /// <summary>
    /// The files callback receives the game itself, which lets a test build a storage that uses the
    /// game's own KeepDataFolder. A dataPath makes the new game load the state kept there.
    /// </summary>
    private static HeadlessGame Start(string? dataPath = null, Func<HeadlessGame, IStorageFileSystem>? files = null) =>
        Support.BoardFromStart.Start(dataPath, files: files,
            changeLayout: layout => layout.levelDescriptionConfig.gameboardItems[Espresso] = new GameboardItemDto("hc_coffee_2"));

    /// <summary>
    /// Reads the line of the running game, but ToList copies the result, so a list taken before a
    /// restart can still be compared afterwards. Picture and id are compared together.
    /// </summary>
    private static List<(string? Id, string? Avatar)> Cards() =>
        OrdersLineControllerScript.Instance!.activeOrderControllers.Select(c => (c!.orderConfig!.configId, c.orderConfig.ava)).ToList();

    [Fact]
    public void The_first_order_is_made_served_paid_and_refilled_and_a_restart_restores_the_line()
    {
        string kept;
        List<(string? Id, string? Avatar)> beforeRestart;
        using (var game = Start())
        {
            var line = OrdersLineControllerScript.Instance!;
            var board = LevelDescriptionControllerScript.Instance!;
            var state = SaveManager.Instance!.gameState!;
            var first = line._initialOrdersSequence[0];
            Assert.Equal([first.ConfigId], Cards().Select(c => c.Id));
            Assert.Equal("hc_coffee_3", first.OrderItemsIds[0]);

            // The beans merge into hc_coffee_2, the same id as the espresso, and that is why the
            // second drag can merge again into hc_coffee_3.
            game.DragWorld(board.mergeHolders[BeansA]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            Assert.Equal("hc_coffee_2", board.mergeHolders[BeansB]!.GameboardItem?.ItemId);
            game.DragWorld(board.mergeHolders[Espresso]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            Assert.Equal("hc_coffee_3", board.mergeHolders[BeansB]!.GameboardItem?.ItemId);

            var popup = BrewnixCompleteOrdersPopup.Instance!;
            game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the popup presents the order");
            Assert.Equal(first.ConfigId, ((OrderControllerScript)popup.CurrentReadyOrder!).orderConfig!.configId);
            var (zestcoin, exp) = (state.userState!.zestcoin, state.userState.exp);

            game.Tap(popup._content!.Find("DimArea/Dim")!);

            // Reward times entry 1 of the scaling list, with halves rounded to the even number: 10
            // at 1.25 is 12.5 and pays 12, not 13.
            var paid = (int)Math.Round(first.RewardQuantities[0] * line._orderZestcoinScalingPerLevel[1], MidpointRounding.ToEven);
            Assert.Equal(zestcoin + paid, state.userState.zestcoin);
            // Zestcoin is there as soon as the tap returns, while experience is still unchanged;
            // it arrives during the three seconds stepped below.
            Assert.Equal(exp, state.userState.exp);
            Assert.Null(board.mergeHolders[BeansB]!.GameboardItem);
            // The saved cells must lose the item along with the holder on screen, or a restart
            // would bring the served coffee back.
            Assert.DoesNotContain(state.gameboard!.cells!, c => c.gameboardDto?.itemConfigId == "hc_coffee_3" && c.index == BeansB);
            game.StepSeconds(3);
            Assert.Equal(exp + first.RewardQuantities[1], state.userState.exp);
            Assert.Equal([line._initialOrdersSequence[1].ConfigId], Cards().Select(c => c.Id));
            Assert.Equal(1, state.ordersState!.ordersCompleted);

            beforeRestart = Cards();
            // Saving has to come before the folder is kept, because changes still waiting for the
            // batched save would be missing from it.
            SaveManager.Instance.SaveAllStates();
            kept = game.KeepDataFolder();
        }

        using var restarted = Start(kept);
        Assert.Equal(beforeRestart, Cards());
        Assert.Equal(1, SaveManager.Instance!.gameState!.ordersState!.ordersCompleted);
    }

    // A second finger already dragging an item the order wants when a merge makes the order ready: the popup,
    // which flies the order's items into the card, waits for that drag to land.
    [Fact]
    public void A_drag_under_way_when_a_merge_makes_an_order_ready_lands_before_the_popup_takes_the_screen()
    {
        using var game = Start();
        var line = OrdersLineControllerScript.Instance!;
        var card = line.activeOrderControllers[0]!;
        card.UpdateConfig(new OrderItemConfig
        {
            configId = "coffee_and_cookie",
            orderItemIds = ["hc_coffee_3", "co_cookie_1"],
            orderItemsQuantity = [1, 1],
            rewardIds = card.orderConfig!.rewardIds,
            rewardQuantities = card.orderConfig.rewardQuantities,
            ava = card.orderConfig.ava,
        }, line.OrdersState, null);
        // Matches the board against the replaced config. The cookie already counts, so the coffee
        // is the one item still missing.
        line.FindItemsForOrder(card);
        var popup = BrewnixCompleteOrdersPopup.Instance!;
        // The reference is kept to show at the end that this very item landed, and not an equal
        // one put in its place.
        var cookie = Support.BoardFromStart.Cell(Cookie).GameboardItem!;
        Vector2 At(int cell) => game.WorldToScreen(Support.BoardFromStart.Cell(cell).Transform.Position);

        game.Press(At(Cookie), pointer: 1);
        // Moves the finger off the press point so that the drag is under way before the first
        // merge.
        game.MoveTo(At(Cookie) + new Vector2(30, -30), pointer: 1);
        game.DragWorld(Support.BoardFromStart.Cell(BeansA).Transform.Position, Support.BoardFromStart.Cell(BeansB).Transform.Position, 12);
        game.DragWorld(Support.BoardFromStart.Cell(Espresso).Transform.Position, Support.BoardFromStart.Cell(BeansB).Transform.Position, 12);
        // The order is ready even though its cookie is still in the player's hand, so readiness
        // alone must not open the popup.
        Assert.True(card.IsOrderReady);
        // Slowly, for longer than the popup would take to fly the order's items in.
        for (var i = 1; i <= 60; i++)
        {
            // The float division moves the finger evenly: i = 30 is halfway, and i = 60 gives
            // exactly 1, which puts it over the empty cell before the release.
            game.MoveTo(Vector2.Lerp(At(Cookie), At(EmptyCell), i / 60f), pointer: 1);
            Assert.False(popup.IsShowing);
        }
        game.Release(At(EmptyCell), pointer: 1);

        Assert.Same(cookie, Support.BoardFromStart.Cell(EmptyCell).GameboardItem);
        Assert.True(popup.IsShowing);
        game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the popup presents the order");
        Assert.Same(card, popup.CurrentReadyOrder);
    }

    // The game killed once the order is turned in, before the 15 s batch, or while the turn-in's records are
    // being written: after the restart the order is used up exactly when its Zestcoin, its experience (credited
    // at the start when its flight had not landed) and the board without its items are there.
    [Theory]
    [InlineData("after the turn-in")]
    [InlineData("while its records are written")]
    public void A_game_killed_after_a_turn_in_restarts_with_the_order_used_up_and_paid(string moment)
    {
        // Assigned by the callback while Start runs, so it may be used only once Start has
        // returned.
        CrashSnapshotFileSystem files = null!;
        string snapshot;
        int zestcoin, exp, paid, earned;
        using (var game = Start(files: g => files = new CrashSnapshotFileSystem(g.KeepDataFolder)))
        {
            var line = OrdersLineControllerScript.Instance!;
            var board = LevelDescriptionControllerScript.Instance!;
            var user = SaveManager.Instance!.gameState!.userState!;
            var first = line._initialOrdersSequence[0];
            game.DragWorld(board.mergeHolders[BeansA]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            game.DragWorld(board.mergeHolders[Espresso]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            var popup = BrewnixCompleteOrdersPopup.Instance!;
            game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the popup presents the order");
            (zestcoin, exp) = (user.zestcoin, user.exp);
            paid = (int)Math.Round(first.RewardQuantities[0] * line._orderZestcoinScalingPerLevel[1], MidpointRounding.ToEven);
            earned = first.RewardQuantities[1];
            // Armed before the tap, since the turn-in itself writes the user record and a later
            // call would miss it.
            if (moment != "after the turn-in") files.SnapshotBefore(path => Path.GetFileName(path).Contains(SaveManager.USER_STATE_KEY, StringComparison.Ordinal));

            game.Tap(popup._content!.Find("DimArea/Dim")!);

            // No time is stepped between tap and snapshot, so the experience has not landed yet.
            if (moment == "after the turn-in") files.SnapshotNow();
            Assert.Equal(1, SaveManager.Instance.gameState.ordersState!.ordersCompleted);
            // Stays null if no file with the user key in its name was written; throwing here stops
            // the test from restarting on nothing.
            snapshot = files.Snapshot ?? throw new Xunit.Sdk.XunitException("the turn-in wrote no user record");
        }

        // Starts from the snapshot and not from the first game's last folder, so whatever that
        // game wrote later cannot hide a loss.
        using var restarted = Start(snapshot);
        var state = SaveManager.Instance!.gameState!;
        Assert.Equal(1, state.ordersState!.ordersCompleted);
        Assert.Equal(zestcoin + paid, state.userState!.zestcoin);
        // Both halves matter: experience left in pendingExp beside the credited amount could be
        // paid a second time.
        Assert.Equal((exp + earned, 0), (state.userState.exp, state.userState.pendingExp));
        Assert.DoesNotContain(state.gameboard!.cells!, c => c.index == BeansB);
        Assert.Null(LevelDescriptionControllerScript.Instance!.mergeHolders[BeansB]!.GameboardItem);
    }
}
