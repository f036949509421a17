using Brewnix.Cafe;
using Brewnix.Economy;
using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// Stand-in for the cafe scene's manifest until the cafe is built: "CafeScene" holds the cafe front (a note
/// that it is being renovated), the persistent and game-scene services, the top bar and, from the shell, the
/// cafe's bottom bar whose kitchen button leads back to the board.
/// </summary>
[StandIn("the cafe scene and its renovation")]
public static class CafeSceneManifest
{
    public const string SceneName = "CafeScene";

    /// <summary>The cafe's screen canvas (top bar, bottom bar).</summary>
    public const string ScreenCanvasName = "CafeCanvas";

    public static void Install(GameComposition game)
    {
        game.DefineScene(SceneName, isBoardScene: false,
            backdrop: m => m.AddStep("Backdrop", () => CafeControllerScript.BuildBackdrop(ScreenCanvasName)),
            content: m => m.Requires<CafeControllerScript>().Requires<BalanceControllerScript>().Requires<BottomBar>());
        game.Scene(SceneName)
            .Add<CafeControllerScript>(GameComposition.OnOwnObject<CafeControllerScript>())
            .Add<BalanceControllerScript>(() => TopBarBuilder.Build(SceneObject.FindByName(ScreenCanvasName)
                ?? throw new InvalidOperationException("CafeSceneManifest: the cafe has no screen canvas.")));
    }
}
