/*
 * Exercises the lookup from saved task IDs back to task and set configs, together with the growth
 * of endless tasks. The caches are built from small config sets, or taken from Empty, and used
 * directly instead of being installed as the global one. The tests follow an ID through its
 * endless marker, then settle which source wins when saved data and config disagree or when two
 * configs share an ID.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Task = Brewnix.Tasks.Task;

namespace Game.Tests.Events.Tasks;

public sealed class TaskRelationshipCacheTests : TasksTest
{
    [Theory]
    [InlineData("Q1", "Q1")]
    [InlineData("Q1__EL__15", "Q1")]
    [InlineData("Q1__EL__15__EL__20", "Q1")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_config_id_is_the_part_before_the_first_endless_marker(string? id, string expected)
    {
        Assert.Equal(expected, TaskRelationshipCache.GetTaskIdWithoutEndlessTaskMarker(id));
    }

    /// <summary>
    /// The target grows from 10 to 15 to 20. The second growth replaces the marker, giving
    /// Q1__EL__20 and not Q1__EL__15__EL__20, and the lookup strips it to find Q1.
    /// </summary>
    [Fact]
    public void A_task_grown_twice_carries_one_marker_and_maps_to_its_config()
    {
        var config = Config("Q1", GameActionIdentifier.MergeItems, 10);
        var cache = new TaskRelationshipCache([Set("Set", sequences: Endless("E", 5, config))]);
        var sequence = TaskSequence.Create("E", [], true, 5);
        var once = cache.MakeHarderTask(sequence, Task.FromTaskConfig(config));
        var twice = cache.MakeHarderTask(sequence, once);

        Assert.Equal("Q1__EL__20", twice.TaskId);
        Assert.Same(config, cache.GetTaskConfig(twice.TaskId));
        Assert.True(cache.IsTaskInEndlessTaskSequence(twice));
        // The config still says 10, so for a grown task the target has to come from the task
        // itself.
        Assert.Equal(20, cache.GetTimesToPerformAction(twice));
    }

    /// <summary>
    /// Raising 1 by 5 turns "1" into "6" but leaves the "10" alone, and raising 10 by 25 leaves
    /// "100" alone while changing both tens.
    /// </summary>
    [Theory]
    [InlineData("Merge 1 item, 10 in all", 1, 5, "Merge 6 item, 10 in all")]
    [InlineData("Merge 10 items", 10, 5, "Merge 15 items")]
    [InlineData("Reach 10, then 100 and 10 again", 10, 25, "Reach 35, then 100 and 35 again")]
    public void A_harder_task_replaces_whole_numbers_only_in_its_name(string name, int target, int step, string expected)
    {
        var sequence = TaskSequence.Create("Gone", [], true, step);
        var task = Task.Create("Gone.Task", "MergeItems", name, false, target, new TaskReward(0, 5, 0, 0, 0, 0, 0, null, 1));
        var harder = TaskRelationshipCache.Empty.MakeHarderTask(sequence, task);
        Assert.Equal((expected, target + step, 5), (harder.DisplayName, harder.TimesToPerformAction, harder.Reward!.Coins));
    }

    [Fact]
    public void The_first_mapping_wins_and_duplicates_are_logged()
    {
        var daily = Set("Daily", sequences: Sequence("S", Config("Same", GameActionIdentifier.MergeItems, 1)));
        var quests = Set("Quests", sequences: Sequence("S2", Config("Same", GameActionIdentifier.CompleteOrders, 9)));
        // The constructor logs duplicates and carries on. The last set is a new object with the ID
        // Daily, so the Same check below proves that the earlier instance was kept.
        var cache = new TaskRelationshipCache([daily, quests, Set("Daily")]);

        Assert.Equal(1, cache.GetTaskConfig("Same")!.TimesToPerformAction);
        Assert.Same(daily, cache.GetTaskSetConfig("Daily"));
        Assert.Contains(Errors, e => e == "TaskRelationshipsCache.CacheTaskConfigRelationship: Duplicate task ID Same found when mapping task ID to task config.");
        Assert.Contains(Errors, e => e == "TaskRelationshipsCache.ctor: Duplicate task set ID Daily found when mapping task set ID to task set config.");
    }

    [Fact]
    public void A_task_whose_config_is_gone_keeps_its_saved_target_and_reward()
    {
        var cache = new TaskRelationshipCache([Set("Set", sequences: Sequence("S", Config("Kept", GameActionIdentifier.MergeItems, 4, Coins(70))))]);
        var orphan = Task.Create("Removed", "MergeItems", "", false, 6, new TaskReward(0, 11, 0, 0, 0, 0, 0, null, 1));
        // The saved 99 and 11 coins lose to the config's 4 and 70, while the orphan above falls
        // back to its own 6 and 11.
        var kept = Task.Create("Kept", "MergeItems", "", false, 99, new TaskReward(0, 11, 0, 0, 0, 0, 0, null, 1));

        Assert.Equal((6, 11), (cache.GetTimesToPerformAction(orphan), cache.GetTaskReward(orphan)!.Coins));
        Assert.Equal((4, 70), (cache.GetTimesToPerformAction(kept), cache.GetTaskReward(kept)!.Coins));
    }
}
