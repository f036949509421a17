namespace Quorvanta.Merge.Runtime;

/// <summary>What a reached cascade threshold pays; the game supplies the processors.</summary>
public abstract class MergeCascadeLevelRewardProcessor
{
    /// <summary>
    /// Pays the threshold reached by the merge into <paramref name="mergedItemSequenceId"/> at
    /// <paramref name="mergedToItemLevel"/>; <paramref name="consecutiveMergesPerformed"/> is the threshold.
    /// The arguments map is shared with later merges: read what is needed before the first wait.
    /// </summary>
    public abstract Task HandleReward(string mergedItemSequenceId, int mergedToItemLevel, int consecutiveMergesPerformed,
        Dictionary<string, object> rewardProcessorArgs);
}

/// <summary>Decides which merge chains can cascade; the game supplies it.</summary>
public abstract class MergeCascadeItemSequenceChecker
{
    public abstract bool IsSupportedMergeItemSequence(string sequenceId);
}
