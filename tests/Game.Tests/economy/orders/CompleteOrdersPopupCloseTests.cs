using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Economy.Orders;

/// <summary>
/// The complete-orders popup closed from outside while it presents the first order (as a back press or a
/// cleared queue would), with another popup waiting: it gets out of the way cleanly, the other popup shows,
/// and then the order comes back to be served.
/// </summary>
public sealed class CompleteOrdersPopupCloseTests
{
    // Two coffee beans of the main layout in open cells, and an espresso beside them: the first order's coffee.
    private const int BeansA = 8;
    private const int BeansB = 29;
    private const int Espresso = 15;

    private static HeadlessGame Start()
    {
        var game = Support.OfflineGame.Create();
        Support.TutorialSteps.SaveFinishedRecord();
        var layout = GameboardLayoutAsset.Load();
        layout.levelDescriptionConfig.gameboardItems[Espresso] = new GameboardItemDto("hc_coffee_2");
        Brewnix.Scenes.MainSceneManifest.Layout = () => layout;
        Support.OfflineGame.StartOnBoard(game);
        game.StepSeconds(1);
        return game;
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3.0)]
    public void A_close_during_the_presentation_lets_the_next_popup_show_and_the_order_is_served_after(double presentedSeconds)
    {
        using var game = Start();
        var board = LevelDescriptionControllerScript.Instance!;
        var manager = PopupManagerController.Instance!;
        var popup = BrewnixCompleteOrdersPopup.Instance!;
        var line = OrdersLineControllerScript.Instance!;
        var card = line.activeOrderControllers[0]!;
        var slot = card.SceneObject.Parent;
        game.DragWorld(board.mergeHolders[BeansA]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
        game.DragWorld(board.mergeHolders[Espresso]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
        game.StepUntil(() => popup.CurrentReadyOrder != null, 300, because: "the popup presents the order");
        game.StepSeconds(presentedSeconds);
        var settings = SettingsPopupController.Instance!;
        manager.ShowPopup(settings, false);

        popup.ClosePopup();
        game.StepSeconds(0.5);

        Assert.Same(settings, manager.CurrentlyShownPopup);
        Assert.Same(slot, card.SceneObject.Parent);
        Assert.False(popup.IsCollectAvailable);

        settings.ClosePopup();
        game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the order is presented again");
        var zestcoin = SaveManager.Instance!.gameState!.userState!.zestcoin;
        game.Tap(popup._content!.Find("DimArea/Dim")!);
        game.StepSeconds(3);

        Assert.True(SaveManager.Instance.gameState.userState.zestcoin > zestcoin);
        Assert.Equal(1, SaveManager.Instance.gameState.ordersState!.ordersCompleted);
        Assert.Null(manager.CurrentlyShownPopup);
        Assert.False(popup.IsShowing);
    }
}
