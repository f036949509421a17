/*
 * Drives live sequences and sets through start, progress, claim and sync, without a controller or
 * screen. Live tasks take their current target from the global relationship cache, so that cache
 * is filled before a sequence is created and replaced when a test changes the config. Progress
 * arrives through ApplyProgress, or from the lifetime counts for tasks that use totals. Finite
 * sequences move on when a task is reached, whereas endless ones wait for the claim and then grow.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Task = Brewnix.Tasks.Task;

namespace Game.Tests.Events.Tasks;

/// <summary>The live sequences: starting, progress to the current task only, claims, endless growth and syncing with the configs.</summary>
public sealed class TaskSequenceTests : TasksTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the game is loaded again before every
    /// one of them.
    /// </summary>
    public TaskSequenceTests() => LoadGame();

    /// <summary>
    /// Installs the set in the global cache first, then creates and starts the live sequence.
    /// Starting can already complete tasks, and that check needs their targets from the cache.
    /// </summary>
    private static TaskSequence Started(TaskSetConfig config, TaskSequenceConfig sequence)
    {
        TaskRelationshipCache.InitializeGlobalCache([config]);
        var live = TaskSequence.FromTaskSequenceConfig(sequence);
        live.Start();
        return live;
    }

    /// <summary>
    /// Progress follows the increment: a change of 4 raises a task by 4, and the 999 must not show
    /// up in it.
    /// </summary>
    private static ReportedLifetimeStatisticsChange Change(GameActionIdentifier action, int increment) => new(action.ToString(), increment, 999);

    [Fact]
    public void Tasks_already_reached_when_they_become_current_are_passed_over_and_wait_for_their_claim()
    {
        // The orders are counted before the sequence starts. With a total of 12, the targets 5 and
        // 10 are already met and 20 is not, so the start passes over two tasks and stops at index
        // 2.
        Count(GameActionIdentifier.CompleteOrders, 12);
        var config = Sequence("Quest",
            Config("Q1", GameActionIdentifier.CompleteOrders, 5, fromTotal: true),
            Config("Q2", GameActionIdentifier.CompleteOrders, 10, fromTotal: true),
            Config("Q3", GameActionIdentifier.CompleteOrders, 20, fromTotal: true));
        var sequence = Started(Set("Quests", sequences: config), config);

        Assert.Equal(2, sequence.CurrentTaskIndex);
        Assert.Equal(["Q1", "Q2"], sequence.GetClaimableTasks().Select(t => t.TaskId));
        Assert.Equal(12, sequence.GetCurrentTask()!.TimesActionPerformed);
    }

    [Fact]
    public void Only_the_current_task_counts_and_a_later_task_of_the_same_action_starts_from_its_own_value()
    {
        var config = Sequence("S", Config("A", GameActionIdentifier.MergeItems, 3), Config("B", GameActionIdentifier.MergeItems, 5));
        var sequence = Started(Set("Set", sequences: config), config);

        // These four merges finish A, whose target is 3. B becomes current during this call, yet
        // it gets neither the whole change nor the surplus of one.
        sequence.ApplyProgress(Change(GameActionIdentifier.MergeItems, 4));
        // B is current now but counts merges, so nine orders leave it at 0.
        sequence.ApplyProgress(Change(GameActionIdentifier.CompleteOrders, 9));

        var (a, b) = (sequence.Tasks![0], sequence.Tasks[1]);
        Assert.Equal(4, a.TimesActionPerformed); // past the target: progress is not capped
        Assert.True(a.IsClaimable);
        Assert.Same(b, sequence.GetCurrentTask());
        Assert.Equal(0, b.TimesActionPerformed);
    }

    /// <summary>
    /// No progress is applied here: the 1 comes from the start itself, leaving two more logins to
    /// reach 3.
    /// </summary>
    [Fact]
    public void A_login_task_starts_at_one_when_it_becomes_current()
    {
        var config = Sequence("S", Config("L", GameActionIdentifier.DailyLogin, 3));
        var sequence = Started(Set("Set", sequences: config), config);
        Assert.Equal(1, sequence.GetCurrentTask()!.TimesActionPerformed);
    }

    [Fact]
    public void An_endless_sequence_grows_a_harder_copy_of_its_current_task_at_each_claim()
    {
        // The step is 5, so T's targets run 10, 15, 20. B, with its target of 99, shows that
        // growth copies the claimed task and does not move on to the next config.
        var config = Endless("E", 5, Config("T", GameActionIdentifier.MergeItems, 10), Config("B", GameActionIdentifier.MergeItems, 99));
        var sequence = Started(Set("Set", sequences: config), config);

        sequence.ApplyProgress(Change(GameActionIdentifier.MergeItems, 12));
        Assert.Equal(0, sequence.CurrentTaskIndex); // an endless sequence waits for the claim
        sequence.Claim(sequence.GetCurrentTask()!);
        // The claimed T has left the list and its harder copy went to the end. B remains but is
        // passed over, since the current task is the copy with target 15.
        Assert.Equal(["B", "T__EL__15"], sequence.Tasks!.Select(t => t.TaskId));
        Assert.Equal(15, sequence.GetCurrentTask()!.TimesToPerformAction);

        sequence.ApplyProgress(Change(GameActionIdentifier.MergeItems, 15));
        // GetCurrentTask is asked again after each claim, because the task claimed before is no
        // longer in the sequence.
        sequence.Claim(sequence.GetCurrentTask()!);
        Assert.Equal("T__EL__20", sequence.GetCurrentTask()!.TaskId);
        Assert.Equal(20, sequence.GetCurrentTask()!.TimesToPerformAction);
        Assert.DoesNotContain(sequence.Tasks!, t => t.IsClaimed);
    }

    [Fact]
    public void Claiming_a_task_of_another_sequence_is_refused_with_a_warning()
    {
        var config = Sequence("S", Config("A", GameActionIdentifier.MergeItems, 1));
        var sequence = Started(Set("Set", sequences: config), config);
        // The stranger has the same action and target as A, so membership of the sequence is what
        // decides. The refusal is a logged warning, not an exception.
        var stranger = Task.Create("X", "MergeItems", "", false, 1, new TaskReward());

        sequence.Claim(stranger);

        Assert.Contains("TaskSequence.Claim: task with ID X is not in task sequence S; will not claim.", Warnings);
    }

    [Fact]
    public void A_target_changed_in_the_config_governs_at_once_and_is_copied_into_a_finite_sequence_at_the_next_sync()
    {
        var old = Sequence("S", Config("A", GameActionIdentifier.MergeItems, 10));
        var sequence = Started(Set("Set", sequences: old), old);
        sequence.ApplyProgress(Change(GameActionIdentifier.MergeItems, 6));

        var updated = Sequence("S", Config("A", GameActionIdentifier.MergeItems, 5), Config("New", GameActionIdentifier.MergeItems, 8));
        // Swapping the cache is enough to change the outcome: progress 6 now meets the target of
        // 5, although the task's own field still says 10 until the sync.
        TaskRelationshipCache.InitializeGlobalCache([Set("Set", sequences: updated)]);
        Assert.True(sequence.Tasks![0].IsCompleted);
        Assert.Equal(10, sequence.Tasks[0].TimesToPerformAction);

        // The sync writes the new target into the saved task, keeps its progress of 6, adds the
        // new config task and moves on to it, because A now counts as reached.
        sequence.SynchronizeWithConfig(updated, isRewardTrackSequence: false);

        Assert.Equal(5, sequence.Tasks![0].TimesToPerformAction);
        Assert.Equal(6, sequence.Tasks[0].TimesActionPerformed);
        Assert.Equal("New", sequence.GetCurrentTask()!.TaskId);
    }

    /// <summary>
    /// The sync treats the two values differently. The reward follows the base config T, from 10 to
    /// 30 coins, but the target stays at the grown 15; copying the config's 10 would undo the
    /// growth.
    /// </summary>
    [Fact]
    public void A_grown_endless_task_keeps_its_saved_target_through_a_sync()
    {
        var config = Endless("E", 5, Config("T", GameActionIdentifier.MergeItems, 10, Coins(10)));
        var sequence = Started(Set("Set", sequences: config), config);
        sequence.ApplyProgress(Change(GameActionIdentifier.MergeItems, 10));
        sequence.Claim(sequence.GetCurrentTask()!);

        var richer = Endless("E", 5, Config("T", GameActionIdentifier.MergeItems, 10, Coins(30)));
        TaskRelationshipCache.InitializeGlobalCache([Set("Set", sequences: richer)]);
        sequence.SynchronizeWithConfig(richer, isRewardTrackSequence: false);

        var current = sequence.GetCurrentTask()!;
        Assert.Equal(("T__EL__15", 15, 30), (current.TaskId, TaskRelationshipCache.Instance!.GetTimesToPerformAction(current), current.Reward!.Coins));
    }

    /// <summary>
    /// Unlike an ordinary finite sequence, which takes in a new config task, a reward track keeps
    /// the steps it has and reports the missing one as a warning.
    /// </summary>
    [Fact]
    public void A_reward_track_whose_config_gained_a_step_keeps_its_steps_and_logs_the_missing_one()
    {
        var old = Sequence("Track", Step("T1", "Tr", 5));
        var track = Started(Set("Set", track: old), old);

        track.SynchronizeWithConfig(Sequence("Track", Step("T1", "Tr", 5), Step("T2", "Tr", 5)), isRewardTrackSequence: true);

        Assert.Equal(["T1"], track.Tasks!.Select(t => t.TaskId));
        Assert.Contains("TaskSequence.SynchronizeWithConfig: could not find task with ID T2 in reward track sequence Track; will not sync.", Warnings);
    }

    [Fact]
    public void A_set_sync_drops_sequences_the_config_lost_and_appends_and_starts_new_ones()
    {
        var old = Set("Set", sequences: [Sequence("Gone", Config("G", GameActionIdentifier.MergeItems, 1)), Sequence("Kept", Config("K", GameActionIdentifier.MergeItems, 1))]);
        TaskRelationshipCache.InitializeGlobalCache([old]);
        var set = TaskSet.FromTaskSetConfig(old);
        set.Initialize(DateTimeOffset.Now, 0);

        var updated = Set("Set", sequences: [Sequence("Kept", Config("K", GameActionIdentifier.MergeItems, 1)), Sequence("Added", Config("N", GameActionIdentifier.MergeItems, 1))]);
        // Kept was initialized with the set, but Added is created during this sync. The check on
        // IsInitialized below therefore fails if the sync appends a sequence without starting it.
        set.SynchronizeWithConfig(updated);

        Assert.Equal(["Kept", "Added"], set.TaskSequences!.Select(s => s.ID));
        Assert.All(set.TaskSequences!, s => Assert.True(s.IsInitialized));
    }

    /// <summary>
    /// DeepCopy also duplicates the reward's item list, so writing to the copy leaves the original
    /// at progress 0 with its gift. TaskReward.Copy hands over the same list object, so a change
    /// made through one reward appears in the other.
    /// </summary>
    [Fact]
    public void A_deep_copy_shares_nothing_while_a_reward_copy_shares_its_item_list()
    {
        var config = Set("Set", track: Sequence("Track", Step("T1", "Tr", 5)), sequences: Sequence("S", Config("A", GameActionIdentifier.MergeItems, 3)));
        TaskRelationshipCache.InitializeGlobalCache([config]);
        var set = TaskSet.FromTaskSetConfig(config);
        set.Initialize(DateTimeOffset.Now, 0);
        set.TaskSequences![0].Tasks![0]._reward = new TaskReward(0, 1, 0, 0, 0, 0, 0, ["sg_gift_1"], 2);

        var copy = set.DeepCopy();
        copy.TaskSequences![0].Tasks![0]._timesActionPerformed = 7;
        copy.TaskSequences[0].Tasks![0]._reward!._itemIds[0] = "changed";

        var original = set.TaskSequences[0].Tasks![0];
        Assert.Equal((0, "sg_gift_1"), (original.TimesActionPerformed, original.Reward!._itemIds[0]));
        Assert.Same(original.Reward._itemIds, TaskReward.Copy(original.Reward)._itemIds);
        Assert.NotSame(set.RewardTrack, copy.RewardTrack);
    }
}
