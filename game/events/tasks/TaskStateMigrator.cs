/*
 * Walks a saved tasks record in place, set by set and each set's sequences before its reward
 * track, and gives tasks without an id the one their config supplies. MigrateTasksState_V0_to_V1
 * drives the walk and shares one set of used ids with each MigrateSequence call, so uniqueness
 * spans the whole walk, not one sequence. Whatever finds no config is logged and passed over, and
 * the record still ends at the current version.
 */
using System.Globalization;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Upgrades a tasks record of version 0, whose tasks had no ids, once at load: each legacy task is bound to
/// the first config task of its sequence with the same action (and, unless the sequence is endless, the
/// same target). An id is given at most once; nothing is removed.
/// </summary>
public static class TaskStateMigrator
{
    private const string Where = "TaskController.MigrateTasksState: ";

    public static void MigrateTasksState_V0_to_V1(TaskRelationshipCache cache, ref TasksStateDto? tasksState)
    {
        ArgumentNullException.ThrowIfNull(cache);
        if (tasksState == null) return;
        // Runs ahead of the version check, so even an up-to-date record leaves with a non-null
        // list.
        tasksState.taskSets ??= new List<TaskSet>();
        if (tasksState.version >= TasksStateDto.CURRENT_VERSION) return;

        var usedIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var set in tasksState.taskSets)
        {
            if (set == null) continue;
            var setConfig = cache.GetTaskSetConfig(set.ID);
            if (setConfig == null)
            {
                Logger.Log(Where + "Could not find task set config for task set ID " + set.ID + ".", LogLevel.Warning);
                continue;
            }
            foreach (var sequence in set.TaskSequences ?? Array.Empty<TaskSequence>())
                if (sequence != null) MigrateSequence(setConfig, sequence, usedIds);
            // Reads the field because the RewardTrack getter would clear a track whose id or task
            // list is null.
            if (set._rewardTrack != null) MigrateSequence(setConfig, set._rewardTrack, usedIds);
        }
        // Stamped even when some tasks stayed unbound, so a later call returns early and does not
        // retry them.
        tasksState.version = TasksStateDto.CURRENT_VERSION;
    }

    private static void MigrateSequence(TaskSetConfig setConfig, TaskSequence sequence, HashSet<string> usedIds)
    {
        var sequenceConfig = TaskRelationshipCache.GetTaskSequenceConfig(setConfig, sequence.ID);
        if (sequenceConfig == null)
        {
            Logger.Log(Where + "Could not find task sequence config for task sequence ID " + sequence.ID + ".", LogLevel.Warning);
            return;
        }
        foreach (var task in sequence.Tasks ?? new List<Task>())
        {
            // A task that already has an id keeps it.
            if (task == null || !string.IsNullOrEmpty(task.TaskId)) continue;
            var config = TaskRelationshipCache.GetTaskConfigFromLegacyTaskState(sequenceConfig, task);
            if (config == null)
            {
                Warn("Could not find task config for legacy task with action {0} and amount {1}.", task);
                continue;
            }
            if (string.IsNullOrEmpty(config.TaskID))
            {
                Warn("Task config for legacy task with action {0} and amount {1} has no task ID.", task);
                continue;
            }
            // Tasks of an endless sequence can share one config task, so the id also takes in the
            // task's own target; with the plain config id, a second such task would count as a
            // duplicate.
            var id = sequenceConfig.IsEndless ? TaskRelationshipCache.GetEndlessTaskId(config.TaskID, task.TimesToPerformAction) : config.TaskID;
            // Add returns false for an id already handed out, so the first task in walk order gets
            // it and a later one stays without an id.
            if (usedIds.Add(id)) task.ApplyTaskId(id);
            else
                Logger.Log(Where + string.Format(CultureInfo.InvariantCulture,
                    "Task with action {0} and amount {1} has been mapped as a duplicate of already-mapped task ID {2}; not assigning.",
                    task.TaskActionId, task.TimesToPerformAction, id), LogLevel.Warning);
        }
    }

    private static void Warn(string format, Task task) =>
        Logger.Log(Where + string.Format(CultureInfo.InvariantCulture, format, task.TaskActionId, task.TimesToPerformAction), LogLevel.Warning);
}
