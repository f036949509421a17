using Engine.Core;

namespace Quorvanta.Merge.Runtime;

/// <summary>
/// Counts a board's merge cascade: a run of merges that climb one chain a level at a time. Each merge
/// updates the run at once, before any reward waits; a reached threshold that the player's level has
/// unlocked pays through its processor. A run that reaches the largest unlocked threshold starts again
/// at 1 with its next merge, so a threshold pays at most once per run. Rewarded thresholds are counted
/// for analytics across every processor of the process until the next flush.
/// </summary>
public sealed class MergeCascadeProcessor
{
    public const string AnalyticsEventName = "MergeCascades";
    public const string AnalyticsLevelParameter = "level";
    public const string AnalyticsValueParameter = "value";

    private static readonly OrderedDictionary<int, int> _analyticsCascadeLevelCounts = new();
    private static readonly Dictionary<string, object> _EMPTY_ARGS = new();

    private readonly MergeCascadeConfig _mergeCascadeConfig;
    private string? _currentSequenceId;
    private int _currentSequencePlaceIndex;
    private int _currentCascadeProgress;

    static MergeCascadeProcessor() => StaticState.OnReset(_analyticsCascadeLevelCounts.Clear);

    public MergeCascadeProcessor(MergeCascadeConfig mergeCascadeConfig)
    {
        _mergeCascadeConfig = mergeCascadeConfig ?? throw new ArgumentNullException(nameof(mergeCascadeConfig));
    }

    public string? CurrentSequenceId => _currentSequenceId;

    /// <summary>The level the run's last merge produced.</summary>
    public int CurrentSequencePlaceIndex => _currentSequencePlaceIndex;

    /// <summary>Merges in the run so far.</summary>
    public int CurrentCascadeProgress => _currentCascadeProgress;

    public bool IsCascadeInProgress =>
        !string.IsNullOrEmpty(_currentSequenceId) && _currentCascadeProgress > 0
        && _currentCascadeProgress < _mergeCascadeConfig.MaxConsecutiveMergesRequiredForUnlockedCascadeLevels;

    /// <summary>Counts a merge that made level <paramref name="mergedToLevel"/> of <paramref name="sequenceId"/>, then pays a reached threshold.</summary>
    public Task RecordMerge(string? sequenceId, int mergedToLevel, Dictionary<string, object>? rewardArgs)
    {
        var max = _mergeCascadeConfig.MaxConsecutiveMergesRequiredForUnlockedCascadeLevels;
        var continues = !string.IsNullOrEmpty(sequenceId) && string.Equals(sequenceId, _currentSequenceId, StringComparison.Ordinal)
                        && mergedToLevel == _currentSequencePlaceIndex + 1;
        var supported = _mergeCascadeConfig.IsSupportedMergeItemSequence(sequenceId);
        if (!continues || _currentCascadeProgress + 1 > max || !supported) ResetCascade();
        if (!supported) return Task.CompletedTask;

        _currentSequenceId = sequenceId;
        _currentSequencePlaceIndex = mergedToLevel;
        _currentCascadeProgress++;
        if (!_mergeCascadeConfig.ConsecutiveMergesRequiredToLevelConfigMap.TryGetValue(_currentCascadeProgress, out var level)
            || _mergeCascadeConfig.CurrentPlayerLevel < level.RequiredPlayerLevel)
            return Task.CompletedTask;
        _analyticsCascadeLevelCounts[_currentCascadeProgress] = _analyticsCascadeLevelCounts.GetValueOrDefault(_currentCascadeProgress) + 1;
        return level.HandleReward(sequenceId!, mergedToLevel, rewardArgs ?? _EMPTY_ARGS);
    }

    /// <summary>Ends the run (a generator produced, or a merge did not continue it).</summary>
    public void ResetCascade()
    {
        _currentSequenceId = null;
        _currentSequencePlaceIndex = 0;
        _currentCascadeProgress = 0;
    }

    /// <summary>Sends one "MergeCascades" event per rewarded threshold since the last flush, in first-reached order, then forgets them.</summary>
    public static void FlushAnalytics()
    {
        foreach (var (threshold, count) in _analyticsCascadeLevelCounts)
            AnalyticsReporter.LogEvent(AnalyticsEventName,
            [
                new AnalyticsParameter(AnalyticsLevelParameter, threshold),
                new AnalyticsParameter(AnalyticsValueParameter, count),
            ]);
        _analyticsCascadeLevelCounts.Clear();
    }
}
