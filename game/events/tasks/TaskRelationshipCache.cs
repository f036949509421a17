using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Maps the ids kept in the saved tasks back to their configuration assets, and holds the rules that
/// depend on that mapping: the live target and reward of a saved task, whether it belongs to an endless
/// sequence, how a harder endless task is made and named, and which config a legacy task without id
/// belongs to. One global instance, built by the task controller from its three set configs.
/// </summary>
public class TaskRelationshipCache
{
    public const string _ENDLESS_TASK_ID_MARKER = "__EL__";

    private static TaskRelationshipCache? _instance;

    private readonly Dictionary<string, TaskSetConfig> _taskSetConfigsByTaskSetId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskConfig> _taskConfigsByTaskId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskSequenceConfig> _taskSequenceConfigsByTaskId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _taskIdWithoutEndlessMarker = new(StringComparer.Ordinal);

    static TaskRelationshipCache() => StaticState.OnReset(() => _instance = null);

    /// <summary>The global cache, or none before the task controller built it.</summary>
    public static TaskRelationshipCache? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    /// <summary>A cache of no configs: saved targets, rewards and step amounts only.</summary>
    internal static TaskRelationshipCache Empty => new(Array.Empty<TaskSetConfig>());

    public TaskRelationshipCache(IEnumerable<TaskSetConfig?> taskSetConfigs)
    {
        ArgumentNullException.ThrowIfNull(taskSetConfigs);
        foreach (var setConfig in taskSetConfigs)
        {
            if (setConfig == null) continue;
            var setId = setConfig.ID ?? string.Empty;
            if (!_taskSetConfigsByTaskSetId.TryAdd(setId, setConfig))
            {
                Logger.Log("TaskRelationshipsCache.ctor: " + "Duplicate task set ID " + setId + " found when mapping task set ID to task set config.", LogLevel.Error);
                continue;
            }
            if (setConfig.RewardTrack != null) CacheSequence(setConfig.RewardTrack);
            foreach (var sequence in setConfig.TaskSequences)
                if (sequence != null) CacheSequence(sequence);
        }
    }

    /// <summary>Builds a cache from the configs and makes it the global one, replacing any earlier one.</summary>
    public static TaskRelationshipCache InitializeGlobalCache(TaskSetConfig?[] taskSetConfigs) => _instance = new TaskRelationshipCache(taskSetConfigs);

    public static void ClearGlobalCache() => _instance = null;

    private void CacheSequence(TaskSequenceConfig sequence)
    {
        foreach (var task in sequence.Tasks)
        {
            if (task == null) continue;
            const string where = "TaskRelationshipsCache.CacheTaskConfigRelationship: ";
            if (string.IsNullOrEmpty(task.TaskID))
            {
                Logger.Log(where + "Task config " + task.name + " has no task ID.", LogLevel.Error);
                continue;
            }
            if (!_taskConfigsByTaskId.TryAdd(task.TaskID, task))
                Logger.Log(where + "Duplicate task ID " + task.TaskID + " found when mapping task ID to task config.", LogLevel.Error);
            if (!_taskSequenceConfigsByTaskId.TryAdd(task.TaskID, sequence))
                Logger.Log(where + "Duplicate task ID " + task.TaskID + " found when mapping task ID to task sequence config.", LogLevel.Error);
        }
    }

    /// <summary>The part before the first "__EL__"; the whole id without one; empty for an empty or missing id.</summary>
    public static string GetTaskIdWithoutEndlessTaskMarker(string? id)
    {
        if (string.IsNullOrEmpty(id)) return string.Empty;
        var at = id.IndexOf(_ENDLESS_TASK_ID_MARKER, StringComparison.Ordinal);
        return at < 0 ? id : id[..at];
    }

    /// <summary>The config part of the id, "__EL__" and the target in decimal.</summary>
    public static string GetEndlessTaskId(string? taskId, int timesToPerformAction) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", GetTaskIdWithoutEndlessTaskMarker(taskId), _ENDLESS_TASK_ID_MARKER, timesToPerformAction);

    public TaskSetConfig? GetTaskSetConfig(string? taskSetId) =>
        string.IsNullOrEmpty(taskSetId) ? null : _taskSetConfigsByTaskSetId.GetValueOrDefault(taskSetId);

    /// <summary>The set's reward track when its id matches, else the set's first sequence config of that id.</summary>
    public static TaskSequenceConfig? GetTaskSequenceConfig(TaskSetConfig? taskSetConfig, string? taskSequenceId)
    {
        if (taskSetConfig == null || string.IsNullOrEmpty(taskSequenceId)) return null;
        if (taskSetConfig.RewardTrack is { } track && string.Equals(track.ID, taskSequenceId, StringComparison.Ordinal)) return track;
        return taskSetConfig.TaskSequences.FirstOrDefault(s => s != null && string.Equals(s.ID, taskSequenceId, StringComparison.Ordinal));
    }

    public TaskSequenceConfig? GetTaskSequenceConfigForTaskId(string? taskId)
    {
        if (string.IsNullOrEmpty(taskId)) return null;
        return _taskSequenceConfigsByTaskId.GetValueOrDefault(WithoutMarkerMemo(taskId));
    }

    public TaskConfig? GetTaskConfig(string? taskId)
    {
        if (string.IsNullOrEmpty(taskId)) return null;
        return _taskConfigsByTaskId.GetValueOrDefault(WithoutMarkerMemo(taskId));
    }

    private string WithoutMarkerMemo(string taskId)
    {
        if (_taskIdWithoutEndlessMarker.TryGetValue(taskId, out var id)) return id;
        id = GetTaskIdWithoutEndlessTaskMarker(taskId);
        _taskIdWithoutEndlessMarker[taskId] = id;
        return id;
    }

    public bool IsTaskInEndlessTaskSequence(Task? task)
    {
        if (task == null || string.IsNullOrEmpty(task.TaskId)) return false;
        return GetTaskSequenceConfigForTaskId(task.TaskId) is { IsEndless: true };
    }

    /// <summary>The config's target, unless the config is gone or the task grows endlessly: then its saved target.</summary>
    public int GetTimesToPerformAction(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var config = GetTaskConfig(task.TaskId);
        return config != null && !IsTaskInEndlessTaskSequence(task) ? config.TimesToPerformAction : task.TimesToPerformAction;
    }

    /// <summary>The reward as configured now, so a changed config pays and shows at once; the saved reward when the config is gone.</summary>
    public TaskReward? GetTaskReward(Task? task)
    {
        if (task == null) return null;
        if (string.IsNullOrEmpty(task.TaskId)) return task.Reward;
        var config = GetTaskConfig(task.TaskId);
        return config?.TaskRewardConfig == null ? task.Reward : TaskReward.FromTaskRewardConfig(config.TaskRewardConfig);
    }

    /// <summary>
    /// The next task of an endless sequence: the target raised by the configured step (the sequence's saved
    /// step when its config is gone), the id rebuilt from the config part and the new target, the old
    /// target's number replaced by the new one in the description (whole numbers only), and a copy of the reward.
    /// </summary>
    public Task MakeHarderTask(TaskSequence endlessTaskSequence, Task task)
    {
        ArgumentNullException.ThrowIfNull(endlessTaskSequence);
        ArgumentNullException.ThrowIfNull(task);
        var step = GetTaskSequenceConfigForTaskId(task.TaskId)?.StepAmount ?? endlessTaskSequence.StepAmount;
        var oldTarget = task.TimesToPerformAction;
        var newTarget = oldTarget + step;
        var name = ReplaceWholeNumber(task.DisplayName ?? string.Empty, oldTarget, newTarget);
        return Task.Create(GetEndlessTaskId(task.TaskId, newTarget), task.TaskActionId, name, task.InitializeProgressFromLifetimeStatistics, newTarget,
            task.Reward != null ? TaskReward.Copy(task.Reward) : new TaskReward());
    }

    // Only whole numbers: with the target 1 growing to 6, a "10" elsewhere in the text stays "10".
    private static string ReplaceWholeNumber(string text, int oldValue, int newValue) =>
        Regex.Replace(text, @"(?<!\d)" + oldValue.ToString(CultureInfo.InvariantCulture) + @"(?!\d)",
            newValue.ToString(CultureInfo.InvariantCulture), RegexOptions.CultureInvariant);

    /// <summary>
    /// The first task config of the sequence config counting the legacy task's action and, unless the
    /// sequence is endless, with its saved target; none when nothing matches.
    /// </summary>
    public static TaskConfig? GetTaskConfigFromLegacyTaskState(TaskSequenceConfig? taskSequenceConfig, Task? legacyTask)
    {
        if (taskSequenceConfig == null || legacyTask == null || taskSequenceConfig.Tasks.Length == 0) return null;
        return taskSequenceConfig.Tasks.FirstOrDefault(t => t != null
            && string.Equals(t.Descriptor?.TaskActionID, legacyTask.TaskActionId, StringComparison.Ordinal)
            && (taskSequenceConfig.IsEndless || t.TimesToPerformAction == legacyTask.TimesToPerformAction));
    }
}
