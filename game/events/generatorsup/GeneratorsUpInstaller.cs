using Brewnix.Gameboard;
using Brewnix.Scenes;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// Generators-up in the game: the controller for the whole run (there before the load migrates older saves),
/// the experience items' processor, and on every board the level-up popup on the board's popup canvas.
/// </summary>
public static class GeneratorsUpInstaller
{
    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var config = GeneratorsUpConfig.Load();
        game.Persistent.Add<GeneratorsUpController>(GameComposition.OnOwnObject<GeneratorsUpController>(c =>
        {
            c._generatorsWithXpUpgrade = config.generatorsWithXpUpgrade;
            c._deleteGenerators = config.deleteGenerators;
            c._xpRequirments = config.xpRequirments;
            c._generatorTooltipPrefab = GeneratorUpTooltip.CreateTemplate();
        }), InstanceLifetime.Persistent);

        var processor = GeneratorsUpTransactionProcessor.Load(GeneratorUpItemView.CreateTemplate(config.xpColors));
        if (processor.InventoryIdentifiers.FirstOrDefault() is { } probe) game.AddInventoryProcessor(probe, () => processor);

        game.BoardScenes.Add<GeneratorsUpCompletedPopup>(() => GeneratorsUpCompletedPopupLook.Create(PopupCanvas()));
    }

    // The board's popup canvas, shared with the board's other popups (made by the first of them).
    private static SceneObject PopupCanvas() =>
        SceneObject.FindByName(BoardExtrasInstaller.PopupCanvasName)
        ?? Ui.Canvas(BoardExtrasInstaller.PopupCanvasName, BoardExtrasInstaller.PopupCanvasSortingOrder).SceneObject;
}
