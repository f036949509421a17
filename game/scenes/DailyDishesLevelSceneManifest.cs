using Brewnix.DailyDishes;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// "DailyDishesLevelScene", the board of one daily dish level: the board backdrop, the persistent, game-scene
/// and board-scene services with the level's own (top bar, orders line, popups, from the daily dishes'
/// installer), then the 7 × 9 board of the daily dish layout with its banner, particles and exit strip.
/// </summary>
public static class DailyDishesLevelSceneManifest
{
    public const string SceneName = "DailyDishesLevelScene";

    /// <summary>The level's screen canvas (top bar, orders line, banner, exit strip).</summary>
    public const string ScreenCanvasName = "DailyDishesCanvas";

    private static BoardBuilder.Built? _lastBuilt;

    static DailyDishesLevelSceneManifest() => StaticState.OnReset(() => _lastBuilt = null);

    /// <summary>The board of the last build of this scene, for tests and tools.</summary>
    public static BoardBuilder.Built? LastBuilt => _lastBuilt;

    public static void Install(GameComposition game) => game.DefineScene(SceneName, isBoardScene: true,
        backdrop: m => m.AddStep("Backdrop", () => BoardBuilder.BuildBackdrop()),
        content: m => m
            .AddStep("Board", () => _lastBuilt = DailyDishesLevelScene.BuildBoard(ScreenCanvasName))
            .Requires<LevelDescriptionControllerScript>()
            .Requires<OrdersLineControllerScript>()
            .Requires<BalanceControllerScript>()
            .Requires<PopupManagerController>()
            .Requires<DailyDishesController>()
            .Requires<DailyDishLevelGenerator>()
            .Requires<SaveManager>());
}
