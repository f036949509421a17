namespace Quorvanta.Merge.Runtime;

/// <summary>One cascade threshold: the merges in a run that reach it, the player level it needs and what it pays.</summary>
public sealed class MergeCascadeLevelConfig
{
    public int _requiredPlayerLevel;
    public int _consecutiveMergesRequired;
    public MergeCascadeLevelRewardProcessor? _mergeCascadeLevelRewardProcessor;

    public int RequiredPlayerLevel => _requiredPlayerLevel;

    public int ConsecutiveMergesRequired => _consecutiveMergesRequired;

    public MergeCascadeLevelRewardProcessor? MergeCascadeLevelRewardProcessor => _mergeCascadeLevelRewardProcessor;

    /// <summary>Lets the processor pay this threshold, with the threshold as the number of merges performed.</summary>
    public async Task HandleReward(string mergedItemSequenceId, int mergedToItemLevel, Dictionary<string, object> rewardProcessorArgs)
    {
        if (_mergeCascadeLevelRewardProcessor == null)
        {
            Logger.Log("MergeCascadeLevelConfig.HandleReward: the threshold of " + _consecutiveMergesRequired + " merges has no reward processor.", LogLevel.Error);
            return;
        }
        await _mergeCascadeLevelRewardProcessor.HandleReward(mergedItemSequenceId, mergedToItemLevel, _consecutiveMergesRequired, rewardProcessorArgs);
    }
}
