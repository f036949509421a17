using Brewnix.Configs;
using Brewnix.Utils;
using Engine.Assets;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>The controller's designer settings: the run, its unlock level and its levels by asset name in play order.</summary>
public class DailyDishesControllerSettings
{
    public int featureUnlockLevel = 6;
    public int durationInDays = 7;
    public int resetHourOffset;
    public string[] levels = Array.Empty<string>();
}

/// <summary>The generator's designer settings: the usable merge lines by their two-letter codes and the shares.</summary>
public class DailyDishLevelGeneratorSettings
{
    public string[] validMergeSequences = Array.Empty<string>();
    public float partitionMin = 0.3f;
    public float partitionMax = 0.7f;
    public float maxPercentOfBoardSpacesWithFillerPieces = 0.2f;
    public int shortCircuitLimit = 100;
}

/// <summary>The level scene's designer settings: the bonus currency by item id and weight, and the end-of-level timings.</summary>
public class DailyDishesLevelSceneSettings
{
    public DailyDishesLevelControllerScript.WeightedBonusCurrencyConfig[] bonusCurrencies = Array.Empty<DailyDishesLevelControllerScript.WeightedBonusCurrencyConfig>();
    public float showCountingTipsTextAfterOrderCompletedParticlesDelay = 0.5f;
    public float countingTipsTextScaleInDuration = 0.5f;
    public float countingTipsTextBounceScale = 1.25f;
    public float countingTipsTextBounceDuration = 0.75f;
    public float populateGameboardWithBonusCurrencyDelayBetweenItems = 0.1f;
    public float claimAllBonusCurrencyDelay = 2f;
    public float claimAllBonusCurrencyDelayBetweenItems = 0.1f;
    public float showEndOfLevelPopupDelay = 2f;

    public void ApplyTo(DailyDishesLevelControllerScript board)
    {
        board._weightedBonusCurrencyConfigs = bonusCurrencies.Where(c => c != null).ToArray();
        board._showCountingTipsTextAfterOrderCompletedParticlesDelay = showCountingTipsTextAfterOrderCompletedParticlesDelay;
        board._countingTipsTextScaleInDuration = countingTipsTextScaleInDuration;
        board._countingTipsTextBounceScale = countingTipsTextBounceScale;
        board._countingTipsTextBounceDuration = countingTipsTextBounceDuration;
        board._populateGameboardWithBonusCurrencyDelayBetweenItems = populateGameboardWithBonusCurrencyDelayBetweenItems;
        board._claimAllBonusCurrencyDelay = claimAllBonusCurrencyDelay;
        board._claimAllBonusCurrencyDelayBetweenItems = claimAllBonusCurrencyDelayBetweenItems;
        board._showEndOfLevelPopupDelay = showEndOfLevelPopupDelay;
    }
}

/// <summary>
/// The daily dishes' data assets under assets/config/dailydishes: the controller's settings with its level
/// list, one asset per level under levels/, the generator's settings and the level scene's. A level list that
/// fails validation is refused as a whole (logged): the feature then has no levels rather than a broken run.
/// </summary>
public static class DailyDishesAssets
{
    public const string Folder = "config/dailydishes/";
    public const string ControllerPath = Folder + "controller";
    public const string LevelsFolder = Folder + "levels/";
    public const string GeneratorPath = Folder + "generator";
    public const string ScenePath = Folder + "scene";

    /// <summary>The levels of a run: at least two (the list's scroll position divides by their count less one).</summary>
    public const int MinimumLevelCount = 2;

    public static DailyDishesControllerSettings LoadControllerSettings() => Load<DailyDishesControllerSettings>(ControllerPath) ?? new DailyDishesControllerSettings();

    public static DailyDishLevelGeneratorSettings LoadGeneratorSettings() => Load<DailyDishLevelGeneratorSettings>(GeneratorPath) ?? new DailyDishLevelGeneratorSettings();

    public static DailyDishesLevelSceneSettings LoadSceneSettings() => Load<DailyDishesLevelSceneSettings>(ScenePath) ?? new DailyDishesLevelSceneSettings();

    /// <summary>The named level assets in play order, each named after its file; a missing one is logged and left out.</summary>
    public static List<DailyDishLevelConfig> LoadLevels(IEnumerable<string> names)
    {
        var levels = new List<DailyDishLevelConfig>();
        foreach (var name in names)
        {
            var level = Load<DailyDishLevelConfig>(LevelsFolder + name);
            if (level == null) continue;
            if (string.IsNullOrEmpty(level.name)) level.name = name;
            levels.Add(level);
        }
        return levels;
    }

    /// <summary>What is wrong with a level list, one line per fault; empty when it may be played.</summary>
    public static List<string> Validate(IReadOnlyList<DailyDishLevelConfig> levels)
    {
        var problems = new List<string>();
        if (levels.Count < MinimumLevelCount)
            problems.Add($"the run has {levels.Count} level(s); it needs at least {MinimumLevelCount}");
        foreach (var level in levels)
        {
            // Read from the asset's own lists: translating through the inventory would need every processor registered.
            if (level.Reward is not { } reward || reward._inventoryItemIds.Length == 0 || reward._inventoryItemQuantities.Take(reward._inventoryItemIds.Length).Any(q => q <= 0))
                problems.Add($"level {level.name} has no reward to show and pay");
            if (level.MinimumMoves < 0 || level.MaximumMoves <= level.MinimumMoves)
                problems.Add($"level {level.name} draws its merges from {level.MinimumMoves} up to {level.MaximumMoves}, an empty range");
            if (level.GameboardWidth <= 0 || level.GameboardHeight <= 0)
                problems.Add($"level {level.name} has a board of {level.GameboardWidth} x {level.GameboardHeight} cells");
            if (level.CostToEnterEarly < 0) problems.Add($"level {level.name} has a negative entry cost");
        }
        return problems;
    }

    /// <summary>The controller's settings and its validated levels, applied before it wakes.</summary>
    public static void Apply(DailyDishesController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var settings = LoadControllerSettings();
        controller._featureUnlockLevel = settings.featureUnlockLevel;
        controller._dailyDishesDurationInDays = settings.durationInDays;
        controller._dailyDishesResetHourOffset = settings.resetHourOffset;
        var levels = LoadLevels(settings.levels ?? Array.Empty<string>());
        var problems = Validate(levels);
        if (problems.Count > 0)
        {
            Logger.Log("DailyDishesAssets: the daily dishes levels are refused: " + string.Join("; ", problems) + ".", LogLevel.Error);
            levels.Clear();
        }
        controller._dailyDishLevelSequence = levels;
    }

    /// <summary>The generator's settings, applied before it wakes; an unknown line code is logged and left out.</summary>
    public static void Apply(DailyDishLevelGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var settings = LoadGeneratorSettings();
        generator._validDailyDishMergeSequenceTypes = ToLines(settings.validMergeSequences ?? Array.Empty<string>());
        generator._partitionMin = settings.partitionMin;
        generator._partitionMax = settings.partitionMax;
        generator._maxPercentOfBoardSpacesWithFillerPieces = settings.maxPercentOfBoardSpacesWithFillerPieces;
        generator._shortCircuitLimit = settings.shortCircuitLimit;
    }

    /// <summary>The merge lines of two-letter codes, in the given order.</summary>
    public static MergeSequenceType[] ToLines(IEnumerable<string> codes)
    {
        var byCode = Enum.GetValues<MergeSequenceType>().ToDictionary(t => EnumUtils.GetEnumDescription(t), StringComparer.Ordinal);
        var lines = new List<MergeSequenceType>();
        foreach (var code in codes)
        {
            if (code != null && byCode.TryGetValue(code, out var type) && type != MergeSequenceType.None) lines.Add(type);
            else Logger.Log("DailyDishesAssets: '" + code + "' is not the code of a merge line; it is left out of the daily dishes lines.", LogLevel.Error);
        }
        return lines.ToArray();
    }

    private static T? Load<T>(string path) where T : class
    {
        try
        {
            if (Assets.TryLoad<T>(path, out var asset)) return asset;
            Logger.Log("DailyDishesAssets: the asset " + path + " is missing or malformed.", LogLevel.Error);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Logger.Log("DailyDishesAssets: the asset " + path + " could not be read: " + e.Message, LogLevel.Error);
        }
        return null;
    }
}
