using Brewnix.Gameboard;
using Engine.Core;

namespace Brewnix.App;

/// <summary>
/// Temporary way into the board (<c>--scene MainScene</c>): a fresh game in memory, then the board scene.
/// The preloader and the save manager replace it.
/// </summary>
internal static class BoardSceneRunner
{
    public static void Register()
    {
        FreshBoardGame.InstallIfNone();
        SceneManager.Register(MainSceneBuilder.SceneName, scene =>
        {
            MainSceneBuilder.Build(scene);
            if (Environment.GetEnvironmentVariable("BREWNIX_BOARD_DEMO") == "1") new SceneObject("BoardDemo").AddComponent<BoardDemo>();
        });
    }
}

/// <summary>
/// Temporary look-check of the board's effects in a screenshot (BREWNIX_BOARD_DEMO=1): a merge burst, a
/// cooling generator, a coin flight and an item held above the board.
/// </summary>
internal sealed class BoardDemo : SceneBehaviour
{
    private int _frames;

    protected override void Update()
    {
        var board = LevelDescriptionControllerScript.Instance;
        if (board == null || !board.IsInitialized || ++_frames != 40) return;
        var cells = board.mergeHolders;
        if (cells[38]?.GameboardItem?.spawnItemController is { } oven)
        {
            oven.spawnItemConfig.spawnDto!.availableCount = 0;
            oven.spawnItemConfig.spawnDto.startSpawn = Clock.LocalNow.AddSeconds(-700);
            oven.GameboardItemOnItemUpdated();
        }
        if (cells[8]?.GameboardItem is { } coffee)
        {
            coffee.ShowMergeAnimation();
            ParticlesFactoryControllerScript.Instance?.AddItemMerged(cells[8]!.Transform);
        }
        cells[54]?.GameboardItem?.GetComponent<CurrencyItemController>()?.Claim(false, false);
        if (cells[24] is { } makerCell)
        {
            FocusItemController.Instance?.UpdatePosition(makerCell.Transform.Position);
            TooltipBoardController.Instance?.ShowTooltip(cells[31], TooltipBoardType.ItemMaxLevel);
        }
        if (cells[12]?.GameboardItem is { } cookie)
        {
            cookie.RenderAboveGameboard(true);
            cookie.Transform.Position += new System.Numerics.Vector2(0.5f, -0.45f);
        }
    }
}
