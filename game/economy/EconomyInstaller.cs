using Brewnix.Orders;
using Brewnix.Scenes;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Economy;

/// <summary>The economy's services: the currency processor for the run, the orders line on every board, the top bar on the main board.</summary>
public static class EconomyInstaller
{
    public static void Install(GameComposition game)
    {
        game.AddInventoryProcessor(CurrenciesTransactionProcessor.COINS_ID, () => new CurrenciesTransactionProcessor());
        game.BoardScenes.Add<OrdersLineControllerScript>(GameComposition.OnOwnObject<OrdersLineControllerScript>());
        // The currency store and its top bar sit on the scene's screen canvas above the board.
        game.Scene(MainSceneManifest.SceneName).Add<BalanceControllerScript>(() => TopBarBuilder.Build(Ui.Canvas(MainSceneManifest.ScreenCanvasName).SceneObject));
    }
}
