using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Orders;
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

    private static HeadlessGame Start(string? dataPath = null)
    {
        var game = Support.OfflineGame.Create(dataPath);
        if (dataPath == null) Support.TutorialSteps.SaveFinishedRecord();
        var layout = GameboardLayoutAsset.Load();
        layout.levelDescriptionConfig.gameboardItems[Espresso] = new GameboardItemDto("hc_coffee_2");
        Brewnix.Scenes.MainSceneManifest.Layout = () => layout;
        Support.OfflineGame.StartOnBoard(game);
        game.StepSeconds(1); // the scene's fade-in
        return game;
    }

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
}
