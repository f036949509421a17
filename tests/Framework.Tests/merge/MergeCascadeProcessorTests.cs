/*
 * Drives a cascade of merges in which each merge must continue the same chain at the next level,
 * and reaching a threshold pays a reward. The nested doubles supply the player's level, the
 * supported chains, the reward handler and the analytics sink. Processor builds a cascade from
 * threshold pairs and wires in the shared player and reward recorder. Tests feed RecordMerge a
 * series of levels, then read the cascade's progress and the recorded payments.
 */
using Framework.Tests.Support;
using Quorvanta.Features.Runtime;
using Quorvanta.Merge.Runtime;

namespace Framework.Tests.merge;

public sealed class MergeCascadeProcessorTests : FrameworkTest
{
    private sealed class Level(int level) : CurrentLevelGetterDataAsset
    {
        public int Value { get; set; } = level;
        public override int GetCurrentLevel() => Value;
    }

    private sealed class Chains(params string[] ids) : MergeCascadeItemSequenceChecker
    {
        public override bool IsSupportedMergeItemSequence(string sequenceId) => ids.Contains(sequenceId);
    }

    private sealed class Recorder : MergeCascadeLevelRewardProcessor
    {
        public List<(string Id, int Level, int Merges, object? Cell)> Paid { get; } = new();
        /// <summary>
        /// Left null, a reward completes at once, which is why most tests can ignore the task from
        /// RecordMerge. Setting it before the merge keeps the reward pending.
        /// </summary>
        public TaskCompletionSource? Hold { get; set; }

        public override Task HandleReward(string id, int level, int merges, Dictionary<string, object> args)
        {
            // The entry is added before any waiting, so a held reward is already visible. Reading
            // from a null dictionary would throw, so the processor has to supply one even when
            // RecordMerge was given null.
            Paid.Add((id, level, merges, args.GetValueOrDefault("mergeHolder")));
            return Hold?.Task ?? Task.CompletedTask;
        }
    }

    private sealed class Events : IAnalyticsReporter
    {
        public List<(string Name, AnalyticsParameter[] Parameters)> Sent { get; } = new();
        public void LogEvent(string eventName, AnalyticsParameter[]? parameters) => Sent.Add((eventName, parameters ?? []));
        public void SetUserProperty(string userProperty, string? value) { }
    }

    private readonly Recorder _rewards = new();
    private readonly Level _player = new(10);

    /// <summary>
    /// Each pair is the number of consecutive merges needed and the lowest player level that
    /// unlocks it. The player starts at 10.
    /// </summary>
    private MergeCascadeProcessor Processor(params (int Merges, int RequiredLevel)[] thresholds) => new(new MergeCascadeConfig
    {
        _currentLevelGetter = _player,
        _mergeCascadeItemSequenceChecker = new Chains("aa", "bb"),
        _mergeCascadeLevelConfigs = thresholds.Select(t => new MergeCascadeLevelConfig
        {
            _consecutiveMergesRequired = t.Merges,
            _requiredPlayerLevel = t.RequiredLevel,
            _mergeCascadeLevelRewardProcessor = _rewards,
        }).ToArray(),
    });

    [Fact]
    public void Thresholds_three_and_five_each_pay_once_per_run_and_the_next_merge_starts_again()
    {
        var cascade = Processor((3, 1), (5, 1));
        var progress = new List<int>();
        for (var level = 2; level <= 7; level++)
        {
            cascade.RecordMerge("aa", level, null);
            progress.Add(cascade.CurrentCascadeProgress);
        }

        // Six merges produce levels 2 to 7. Reaching 3 pays and the run goes on; reaching 5, the
        // last threshold, ends it, so level 7 counts as 1 although it follows level 6.
        Assert.Equal([1, 2, 3, 4, 5, 1], progress);
        // Level is that of the merged item: the third merge made level 4 and the fifth made level
        // 6.
        Assert.Equal([("aa", 4, 3, (object?)null), ("aa", 6, 5, null)], _rewards.Paid);
    }

    [Theory]
    [InlineData("bb", 3, 1)]  // another chain clears the run and counts 1
    [InlineData("aa", 3, 1)]  // a repeated level starts a new run
    [InlineData("zz", 4, 0)]  // an unsupported chain leaves no run at all
    public void A_merge_that_does_not_continue_the_run_clears_it(string id, int level, int progress)
    {
        var cascade = Processor((5, 1));
        // These two merges bring the run to 2, so a final progress of 1 or 0 can only come from
        // clearing it.
        cascade.RecordMerge("aa", 2, null);
        cascade.RecordMerge("aa", 3, null);

        cascade.RecordMerge(id, level, null);

        Assert.Equal(progress, cascade.CurrentCascadeProgress);
        // The chain id is dropped along with the run when progress is 0; otherwise it is that of
        // the latest merge.
        Assert.Equal(progress == 0 ? null : id, cascade.CurrentSequenceId);
    }

    [Fact]
    public void A_threshold_above_the_players_level_is_never_reached_and_the_unlocked_one_restarts_the_run()
    {
        // The player is level 10, so the threshold at 5 is locked and 3 becomes the last one.
        // Progress goes 1, 2, 3 with a payment, then 1, 2.
        var cascade = Processor((3, 1), (5, 20));
        for (var level = 2; level <= 6; level++) cascade.RecordMerge("aa", level, null);

        Assert.Equal(2, cascade.CurrentCascadeProgress);
        Assert.Equal([3], _rewards.Paid.Select(p => p.Merges));
    }

    [Fact]
    public void Below_every_threshold_nothing_pays_and_no_cascade_is_in_progress()
    {
        // Level 1 is below the required 5, leaving no threshold to work towards.
        _player.Value = 1;
        var cascade = Processor((3, 5));
        for (var level = 2; level <= 6; level++)
        {
            cascade.RecordMerge("aa", level, null);
            Assert.False(cascade.IsCascadeInProgress);
        }
        Assert.Empty(_rewards.Paid);
    }

    [Fact]
    public void The_run_changes_before_the_reward_waits_and_a_reset_clears_it()
    {
        // The second threshold keeps the run alive after the first pays; with 2 as the last one,
        // progress would not show whether the run had moved on.
        var cascade = Processor((2, 1), (4, 1));
        _rewards.Hold = new TaskCompletionSource();
        var args = new Dictionary<string, object> { ["mergeHolder"] = "cell 12" };
        cascade.RecordMerge("aa", 2, args);

        var reward = cascade.RecordMerge("aa", 3, args);

        Assert.False(reward.IsCompleted);
        // Progress is already 2 while the reward is pending, so a merge made during the wait sees
        // the updated run.
        Assert.Equal(2, cascade.CurrentCascadeProgress);
        Assert.True(cascade.IsCascadeInProgress);
        Assert.Equal("cell 12", _rewards.Paid.Single().Cell);
        // Resetting does not need the reward to finish first.
        cascade.ResetCascade();
        Assert.Equal((null, 0, 0), (cascade.CurrentSequenceId, cascade.CurrentSequencePlaceIndex, cascade.CurrentCascadeProgress));
    }

    [Fact]
    public void Analytics_count_each_rewarded_threshold_in_first_reached_order_and_a_second_flush_sends_nothing()
    {
        var events = new Events();
        AnalyticsReporter.Register(events);
        var cascade = Processor((3, 1), (5, 1));
        // The first run makes five merges and reaches both thresholds; the second makes three and
        // reaches 3 again. That gives a count of 2 for 3 and 1 for 5.
        for (var run = 0; run < 2; run++)
        {
            cascade.ResetCascade();
            for (var level = 2; level <= (run == 0 ? 6 : 4); level++) cascade.RecordMerge("aa", level, null);
        }

        // Flushing is static, so it is not tied to this cascade. The first call sends and clears
        // the counts, leaving nothing for the second.
        MergeCascadeProcessor.FlushAnalytics();
        MergeCascadeProcessor.FlushAnalytics();

        var sent = events.Sent.Select(e => (e.Name, Params: string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")))).ToList();
        // The level parameter carries the threshold's merge count, not an item or player level.
        Assert.Equal([("MergeCascades", "level=3,value=2"), ("MergeCascades", "level=5,value=1")], sent);
    }
}
