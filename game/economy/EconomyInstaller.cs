using Brewnix.Scenes;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Economy;

/// <summary>The economy's services: the currency processor for the run, reward granting in every game scene and the top bar on the main board.</summary>
public static class EconomyInstaller
{
    public static void Install(GameComposition game)
    {
        game.AddInventoryProcessor(CurrenciesTransactionProcessor.COINS_ID, () => new CurrenciesTransactionProcessor());
        // Every game scene grants rewards (orders, gifts, tasks, the cafe) through the one reward controller.
        game.GameScenes.Add<RewardController>(GameComposition.OnOwnObject<RewardController>());
        // The currency store and its top bar sit on the scene's screen canvas above the board.
        game.Scene(MainSceneManifest.SceneName).Add<BalanceControllerScript>(() => TopBarBuilder.Build(Ui.ScreenCanvas(MainSceneManifest.ScreenCanvasName).SceneObject));
    }
}
