using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Orders;
using System.Numerics;
using Brewnix.Configs;
using Brewnix.State;
using Engine.Core;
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
    private const int BeansB = 29;
    private const int Espresso = 15;
    private const int Cookie = 12;
    private const int EmptyCell = 10;

    private static HeadlessGame Start(string? dataPath = null) =>
        Support.BoardFromStart.Start(dataPath, changeLayout: layout => layout.levelDescriptionConfig.gameboardItems[Espresso] = new GameboardItemDto("hc_coffee_2"));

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

            game.DragWorld(board.mergeHolders[BeansA]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            Assert.Equal("hc_coffee_2", board.mergeHolders[BeansB]!.GameboardItem?.ItemId);
            game.DragWorld(board.mergeHolders[Espresso]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            Assert.Equal("hc_coffee_3", board.mergeHolders[BeansB]!.GameboardItem?.ItemId);

            var popup = BrewnixCompleteOrdersPopup.Instance!;
            game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the popup presents the order");
            Assert.Equal(first.ConfigId, ((OrderControllerScript)popup.CurrentReadyOrder!).orderConfig!.configId);
            var (zestcoin, exp) = (state.userState!.zestcoin, state.userState.exp);

            game.Tap(popup._content!.Find("DimArea/Dim")!);

            var paid = (int)Math.Round(first.RewardQuantities[0] * line._orderZestcoinScalingPerLevel[1], MidpointRounding.ToEven);
            Assert.Equal(zestcoin + paid, state.userState.zestcoin);
            Assert.Equal(exp, state.userState.exp);
            Assert.Null(board.mergeHolders[BeansB]!.GameboardItem);
            Assert.DoesNotContain(state.gameboard!.cells!, c => c.gameboardDto?.itemConfigId == "hc_coffee_3" && c.index == BeansB);
            game.StepSeconds(3);
            Assert.Equal(exp + first.RewardQuantities[1], state.userState.exp);
            Assert.Equal([line._initialOrdersSequence[1].ConfigId], Cards().Select(c => c.Id));
            Assert.Equal(1, state.ordersState!.ordersCompleted);

            beforeRestart = Cards();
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
        line.FindItemsForOrder(card);
        var popup = BrewnixCompleteOrdersPopup.Instance!;
        var cookie = Support.BoardFromStart.Cell(Cookie).GameboardItem!;
        Vector2 At(int cell) => game.WorldToScreen(Support.BoardFromStart.Cell(cell).Transform.Position);

        game.Press(At(Cookie), pointer: 1);
        game.MoveTo(At(Cookie) + new Vector2(30, -30), pointer: 1);
        game.DragWorld(Support.BoardFromStart.Cell(BeansA).Transform.Position, Support.BoardFromStart.Cell(BeansB).Transform.Position, 12);
        game.DragWorld(Support.BoardFromStart.Cell(Espresso).Transform.Position, Support.BoardFromStart.Cell(BeansB).Transform.Position, 12);
        Assert.True(card.IsOrderReady);
        // Slowly, for longer than the popup would take to fly the order's items in.
        for (var i = 1; i <= 60; i++)
        {
            game.MoveTo(Vector2.Lerp(At(Cookie), At(EmptyCell), i / 60f), pointer: 1);
            Assert.False(popup.IsShowing);
        }
        game.Release(At(EmptyCell), pointer: 1);

        Assert.Same(cookie, Support.BoardFromStart.Cell(EmptyCell).GameboardItem);
        Assert.True(popup.IsShowing);
        game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the popup presents the order");
        Assert.Same(card, popup.CurrentReadyOrder);
    }
}
