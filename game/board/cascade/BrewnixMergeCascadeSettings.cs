using System.Text.Json.Serialization;
using Brewnix.Configs;
using Brewnix.Features;
using Engine.Assets;
using Engine.Core;
using Quorvanta.Merge.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The designer data of merge cascades (assets/config/board/merge_cascades.json): the chains that cascade,
/// the thresholds with the player level each needs, and the named reward processors they pay through.
/// Loaded once per run and shared, so the popup gate watches the same item-burst processor that the
/// board's cascades use. A threshold naming an unknown processor is left out with an error.
/// </summary>
public sealed class BrewnixMergeCascadeSettings
{
    public const string AssetPath = "config/board/merge_cascades";

    public sealed class Threshold
    {
        public int _requiredPlayerLevel;
        public int _consecutiveMergesRequired;
        public string _processor = "";
    }

    public MergeSequenceType[] _supportedMergeSequenceTypesForMergeCascades = [];
    public Threshold[] _thresholds = [];
    public Dictionary<string, BrewnixCascadeLevelRewardProcessor> _processors = new(StringComparer.Ordinal);

    private static BrewnixMergeCascadeSettings? _shared;
    private MergeCascadeConfig? _config;

    static BrewnixMergeCascadeSettings() => StaticState.OnReset(() => _shared = null);

    /// <summary>The run's settings, loaded on first use (empty, with an error, when the asset is missing or malformed).</summary>
    public static BrewnixMergeCascadeSettings Shared => _shared ??= Load(AssetPath);

    /// <summary>The cascade configuration the board's processor counts with.</summary>
    [JsonIgnore] public MergeCascadeConfig Config => _config ??= BuildConfig();

    /// <summary>The first item-burst processor, the one the popup queue waits for.</summary>
    [JsonIgnore] public CascadeItemBurstRewardProcessor? ItemBurstProcessor => _processors.Values.OfType<CascadeItemBurstRewardProcessor>().FirstOrDefault();

    public static BrewnixMergeCascadeSettings Load(string path)
    {
        BrewnixMergeCascadeSettings? settings = null;
        try
        {
            if (!Assets.TryLoad(path, out settings)) EngineConsole.LogError($"BrewnixMergeCascadeSettings: no cascade settings at \"{path}\"; merges pay no cascade rewards.");
        }
        catch (ArgumentException e)
        {
            EngineConsole.LogError($"BrewnixMergeCascadeSettings: {e.Message}");
        }
        settings ??= new BrewnixMergeCascadeSettings();
        foreach (var processor in settings._processors.Values) processor.ResolveAssets(settings._processors);
        return settings;
    }

    private MergeCascadeConfig BuildConfig()
    {
        var levels = new List<MergeCascadeLevelConfig>();
        foreach (var threshold in _thresholds)
        {
            if (threshold == null) continue;
            if (!_processors.TryGetValue(threshold._processor, out var processor))
            {
                EngineConsole.LogError($"BrewnixMergeCascadeSettings: the threshold of {threshold._consecutiveMergesRequired} merges names the unknown processor \"{threshold._processor}\"; it is left out.");
                continue;
            }
            levels.Add(new MergeCascadeLevelConfig
            {
                _requiredPlayerLevel = threshold._requiredPlayerLevel,
                _consecutiveMergesRequired = threshold._consecutiveMergesRequired,
                _mergeCascadeLevelRewardProcessor = processor,
            });
        }
        return new MergeCascadeConfig
        {
            _currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset(),
            _mergeCascadeItemSequenceChecker = new BrewnixCascadeItemSequenceChecker { _supportedMergeSequenceTypesForMergeCascades = _supportedMergeSequenceTypesForMergeCascades },
            _mergeCascadeLevelConfigs = levels.ToArray(),
        };
    }
}
