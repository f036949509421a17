/*
 * Plays tasks against real save files, tears the running objects down and loads again, then
 * compares the tasks record before and after. The order matters: the save is loaded before the
 * controller starts, and both old objects are gone before the second load.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tasks;
using Engine.Core;
using Engine.Serialization;
using Game.Tests.State.Save;

namespace Game.Tests.Events.Tasks;

/// <summary>Tasks played, claimed and saved come back unchanged after the game starts again from its files.</summary>
public sealed class TasksRestartTests : SaveTest
{
    private TaskController StartTasks()
    {
        var controller = new SceneObject("Tasks").AddComponent<TaskController>(TaskConfigAssets.Apply);
        controller._persistent = false;
        // Initialization is spread over frames, so callers get the controller back when it is
        // ready to use.
        Game.StepUntil(() => controller.Initialized);
        return controller;
    }

    [Fact]
    public void Sets_progress_and_claims_survive_a_restart()
    {
        var manager = CreateAndLoad(resetSave: true);
        State.userState!.level = 8;
        var controller = StartTasks();
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.MergeItems, 31);
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GenerateItems, 50);
        var daily = TaskController.GetTaskSet(controller.DailyTaskSetConfig)!;
        var quests = TaskController.GetTaskSet(controller.QuestsTaskSetConfig)!;
        var merge = daily.TaskSequences!.Single(s => s.ID == "Task.Sequence.Daily.Merge").Tasks![0];
        var side = quests.TaskSequences!.Where(s => s.ID!.StartsWith("Task.Sequence.Side", StringComparison.Ordinal)).SelectMany(s => s.GetClaimableTasks()).ToList();
        Game.Run(controller.ClaimTasks([merge, .. side]));
        manager.SaveAllStates();
        // Taken as text, because the state is replaced by the later load and a kept reference
        // could not show the difference.
        var before = Records.Serialize(State.tasksState);

        SceneObject.Destroy(controller.SceneObject);
        SceneObject.Destroy(manager.SceneObject);
        // One frame passes so that the destruction takes effect before new instances are created.
        Game.Step();
        // Called without resetSave, so this load reads what SaveAllStates wrote.
        CreateAndLoad();
        StartTasks();
        // The extra frames let the restarted controller run, so a change it makes to the record
        // just after starting is caught too.
        Game.StepFrames(3);

        Assert.Equal(before, Records.Serialize(State.tasksState));
        // The text comparison would also pass if the claim had been missing on both sides, so the
        // claim is checked by itself.
        Assert.True(State.tasksState!.taskSets![0].TaskSequences!.Single(s => s.ID == "Task.Sequence.Daily.Merge").Tasks![0].IsClaimed);
    }
}
