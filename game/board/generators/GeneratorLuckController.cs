using Brewnix.Configs;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Floats a "lucky" text over an output that was unlikely to be drawn: the rarer the output's share of its
/// generator's weights, the higher the luck level. Boxes and gifts never cause it; players below the
/// unlock level do not see it. One instance per scene.
/// </summary>
public class GeneratorLuckController : SingleInstanceBehaviour<GeneratorLuckController>
{
    public Prefab _textPrefab = GeneratorLuckyTextController.DefaultPrefab;
    public MergeSequenceType[] _excludeGeneratorSequenceTypesFromCausingLuckyText =
        { MergeSequenceType.SpawnBox, MergeSequenceType.SimpleGift, MergeSequenceType.FancyGift };
    public float[] _luckLevelPercentages = { 0.1f, 0.05f, 0.01f };
    public int _featureUnlockLevel = 2;
    public Canvas? _canvas;

    public bool IsFeatureUnlocked => (SaveManager.Instance?.gameState?.userState?.level ?? 0) >= _featureUnlockLevel;

    protected override void DestroyInstance()
    {
        if (_canvas != null && !_canvas.IsDestroyed) SceneObject.Destroy(_canvas.SceneObject);
    }

    /// <summary>Shows the luck text over <paramref name="targetCell"/> when the output was rare enough.</summary>
    public void ShowLuckText(GameboardItemDto output, SpawnItemConfig generatorConfig, SpawnItemControllerScript generator, MergeHolderControllerScript? targetCell)
    {
        if (!IsFeatureUnlocked) return;
        var generatorId = generator.gameboardItem?.ItemId ?? generatorConfig.ItemId;
        if (string.IsNullOrEmpty(generatorId) || targetCell == null) return;
        var line = ItemsFactoryControllerScript.Instance?.GetSequenceTypeByItemId(generatorId) ?? MergeSequenceType.None;
        if (Array.IndexOf(_excludeGeneratorSequenceTypesFromCausingLuckyText, line) >= 0) return;
        if (GetLuckLevel(output, generatorConfig) is not { } level) return;
        var tooltips = TooltipBoardController.Instance;
        tooltips?.ShowTooltip<GeneratorLuckyTextController>(targetCell, _textPrefab, tooltips.FloatUpwardsAndFadeTextOut, text => text.Configure(level));
    }

    /// <summary>
    /// The luck level of an output: the first threshold its share of the catalogue weights does not exceed;
    /// 0 for an output the generator does not list, none for a common one or a zero weight.
    /// </summary>
    public int? GetLuckLevel(GameboardItemDto output, SpawnItemConfig generatorConfig)
    {
        var outputs = generatorConfig.RandomConfigItemConfigId;
        var weights = generatorConfig.RandomConfigChance;
        if (outputs.Length == 0) return null;
        var total = 0f;
        foreach (var weight in weights) total += weight;
        var index = Array.IndexOf(outputs, output.itemConfigId);
        if (index < 0) return 0;
        var own = index < weights.Length ? weights[index] : 0f;
        if (own <= 0 || total <= 0) return null;
        var ratio = own / total;
        for (var k = 0; k < _luckLevelPercentages.Length; k++)
            if (ratio <= _luckLevelPercentages[k]) return k;
        return null;
    }
}
