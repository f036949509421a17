using Quorvanta.Features.Runtime;

namespace Quorvanta.Merge.Runtime;

/// <summary>
/// The cascade thresholds, the player's level that unlocks each, and the chains that can cascade.
/// The map from a threshold to its level config is filled on first read.
/// </summary>
public sealed class MergeCascadeConfig
{
    public CurrentLevelGetterDataAsset? _currentLevelGetter;
    public MergeCascadeItemSequenceChecker? _mergeCascadeItemSequenceChecker;
    public MergeCascadeLevelConfig[] _mergeCascadeLevelConfigs = [];

    private readonly Dictionary<int, MergeCascadeLevelConfig> _consecutiveMergesRequiredToLevelConfigMap = new();

    public CurrentLevelGetterDataAsset? CurrentLevelGetter => _currentLevelGetter;

    /// <summary>The player's level; 0 without a level getter.</summary>
    public int CurrentPlayerLevel => _currentLevelGetter?.GetCurrentLevel() ?? 0;

    public IReadOnlyDictionary<int, MergeCascadeLevelConfig> ConsecutiveMergesRequiredToLevelConfigMap
    {
        get
        {
            if (_consecutiveMergesRequiredToLevelConfigMap.Count == 0)
                foreach (var level in _mergeCascadeLevelConfigs)
                {
                    if (level == null) continue;
                    // Thresholds are meant to be distinct; a repeated one keeps the first entry.
                    if (!_consecutiveMergesRequiredToLevelConfigMap.TryAdd(level.ConsecutiveMergesRequired, level))
                        Logger.Log("MergeCascadeConfig: the threshold of " + level.ConsecutiveMergesRequired + " merges is listed twice; the first entry is used.", LogLevel.Warning);
                }
            return _consecutiveMergesRequiredToLevelConfigMap;
        }
    }

    /// <summary>The largest threshold whose required level the player has reached; 0 when none.</summary>
    public int MaxConsecutiveMergesRequiredForUnlockedCascadeLevels
    {
        get
        {
            var playerLevel = CurrentPlayerLevel;
            var max = 0;
            foreach (var level in _mergeCascadeLevelConfigs)
                if (level != null && level.RequiredPlayerLevel <= playerLevel && level.ConsecutiveMergesRequired > max)
                    max = level.ConsecutiveMergesRequired;
            return max;
        }
    }

    public bool IsSupportedMergeItemSequence(string? sequenceId) =>
        !string.IsNullOrEmpty(sequenceId) && (_mergeCascadeItemSequenceChecker?.IsSupportedMergeItemSequence(sequenceId) ?? false);
}
