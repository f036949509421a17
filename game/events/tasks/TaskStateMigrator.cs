using Quorvanta.Utils.Runtime;
namespace Brewnix.Tasks;

/// <summary>
/// Stand-in for the upgrade of version-0 task records until the tasks are built. Without task configs no
/// task can be given its id, so it only fills a missing set list and leaves the version for the real
/// migration to upgrade.
/// </summary>
[StandIn("the tasks' record migration")]
public static class TaskStateMigrator
{
    public static void MigrateTasksState_V0_to_V1(TaskRelationshipCache cache, ref TasksStateDto? tasksState)
    {
        ArgumentNullException.ThrowIfNull(cache);
        if (tasksState != null) tasksState.taskSets ??= new List<TaskSet>();
    }
}
