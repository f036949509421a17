using Brewnix.Gameboard;
using Engine.Core;
using Engine.UI;

namespace Brewnix.DailyDishes;

/// <summary>The level scene's board: the daily dish layout (7 × 9 cells, numbered as every board numbers them) with the scene's settings and screen parts.</summary>
public static class DailyDishesLevelScene
{
    public const string LayoutPath = "config/boards/dailydishes.json";

    /// <summary>Builds the board under the scene's screen canvas <paramref name="screenCanvasName"/>.</summary>
    public static BoardBuilder.Built BuildBoard(string screenCanvasName, GameboardLayoutAsset? layout = null)
    {
        var settings = DailyDishesAssets.LoadSceneSettings();
        return BoardBuilder.BuildBoard<DailyDishesLevelControllerScript>(layout ?? GameboardLayoutAsset.Load(LayoutPath), board =>
        {
            settings.ApplyTo(board);
            // Playing a daily dish does not discover items for the main game.
            board._gameboardAllowedToUnlockNewItems = false;
            var canvas = SceneObject.FindByName(screenCanvasName)
                         ?? throw new InvalidOperationException("DailyDishesLevelScene: the scene has no screen canvas " + screenCanvasName + ".");
            board._orderCompletedParticles = DailyDishesLevelSceneLook.Particles(canvas);
            board._countingTipsText = DailyDishesLevelSceneLook.Banner(canvas);
            DailyDishesLevelSceneLook.BottomStrip(canvas, out var title);
            board._levelTitleText = title;
        });
    }
}
