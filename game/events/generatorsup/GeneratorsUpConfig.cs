using System.Text.Json.Serialization;
using Brewnix.Configs;
using Engine.Assets;
using Engine.Core;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The designer data of generators-up (assets/config/generatorsup/generatorsup.json): the generator lines that
/// level by experience, the fragments of obsolete generator ids the one-time migration deletes, the
/// migration's experience table (entry k − 1 takes a generator from level k to k + 1) and the tints of each
/// line's experience icon.
/// </summary>
public sealed class GeneratorsUpConfig
{
    public const string AssetPath = "config/generatorsup/generatorsup";

    public string[] generatorsWithXpUpgrade = [];
    public string[] deleteGenerators = [];
    public int[] xpRequirments = [];
    public GeneratorUpItemColor[] xpColors = [];

    /// <summary>The experience item identifier of each line ("cm_mk" → "cm_mk_xp"), in line order.</summary>
    [JsonIgnore]
    public IEnumerable<string> XpItemIds => generatorsWithXpUpgrade.Select(GeneratorsUpController.XpIdOf);

    /// <summary>The shipped data; a missing asset is logged and gives no line that levels by experience.</summary>
    public static GeneratorsUpConfig Load(string path = AssetPath)
    {
        if (Assets.TryLoad<GeneratorsUpConfig>(path, out var config))
        {
            config.generatorsWithXpUpgrade ??= [];
            config.deleteGenerators ??= [];
            config.xpRequirments ??= [];
            config.xpColors ??= [];
            return config;
        }
        EngineConsole.LogError($"GeneratorsUpConfig: no data at \"{path}\"; no generator line levels by experience.");
        return new GeneratorsUpConfig();
    }
}

/// <summary>The tints of one experience item's icon: its back layer and its front layer with the front's shade.</summary>
public sealed class GeneratorUpItemColor
{
    public string itemXp = "";

    [JsonConverter(typeof(HexColorJsonConverter))]
    public Color colorBack = Color.White;

    [JsonConverter(typeof(HexColorJsonConverter))]
    public Color colorFront = Color.White;
}
