using System.Text.Json.Serialization;
using Brewnix.LifetimeStatistics;
using Quorvanta.Save.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// An ordered list of tasks of which one is current. Only the current task receives progress; a finite
/// sequence moves on as soon as its current task is completed (the completed one waits to be claimed), an
/// endless one waits for the claim and then grows a harder copy of it.
/// </summary>
public class TaskSequence : IDeepCopyable<TaskSequence>
{
    public string? _id;
    public List<Task>? _tasks;

    /// <summary>Index of the current task; equal to the count when a finite sequence is done.</summary>
    public int _currentTaskIndex;

    public bool _isEndless;

    /// <summary>Target increase for each new endless task.</summary>
    public int _stepAmount;

    public bool _initialized;

    [JsonIgnore] public string? ID => _id;
    [JsonIgnore] public List<Task>? Tasks => _tasks;
    [JsonIgnore] public int CurrentTaskIndex => _currentTaskIndex;
    [JsonIgnore] public bool IsEndless => _isEndless;
    [JsonIgnore] public int StepAmount => _stepAmount;
    [JsonIgnore] public bool IsInitialized => _initialized;

    /// <summary>Not endless and the current index is at or past the end. An endless sequence never completes.</summary>
    [JsonIgnore] public bool IsCompleted => !_isEndless && _currentTaskIndex >= (_tasks?.Count ?? 0);

    public static TaskSequence FromTaskSequenceConfig(TaskSequenceConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new TaskSequence
        {
            _id = config.ID,
            _tasks = config.Tasks.Where(t => t != null).Select(t => Task.FromTaskConfig(t!)).ToList(),
            _isEndless = config.IsEndless,
            _stepAmount = config.StepAmount,
        };
    }

    public static TaskSequence Create(string? id, IEnumerable<Task>? tasks, bool isEndless, int stepAmount) => new()
    {
        _id = id,
        _tasks = tasks?.ToList() ?? new List<Task>(),
        _isEndless = isEndless,
        _stepAmount = stepAmount,
    };

    /// <summary>Marks the sequence started, puts the index at 0 and sets up the current task.</summary>
    public void Start()
    {
        _initialized = true;
        _currentTaskIndex = 0;
        InitializeCurrentTask();
    }

    /// <summary>None when not started or the index is outside the list; else the task at the index.</summary>
    public Task? GetCurrentTask()
    {
        if (!_initialized || _tasks == null || _currentTaskIndex < 0 || _currentTaskIndex >= _tasks.Count) return null;
        return _tasks[_currentTaskIndex];
    }

    public List<Task> GetClaimableTasks() => _tasks?.Where(t => t != null && t.IsClaimable).ToList() ?? new List<Task>();

    public List<Task> GetClaimedTasks() => _tasks?.Where(t => t != null && t.IsClaimed).ToList() ?? new List<Task>();

    /// <summary>The list holds that very task object and it is claimable.</summary>
    public bool IsTaskClaimable(Task task) => HoldsByReference(task) && task.IsClaimable;

    public bool IsAnyTaskClaimable()
    {
        if (_tasks == null) return false;
        foreach (var task in _tasks)
            if (task != null && task.IsClaimable) return true;
        return false;
    }

    /// <summary>Whether the list holds that very object.</summary>
    public bool HoldsByReference(Task? task) => task != null && _tasks != null && _tasks.Any(t => ReferenceEquals(t, task));

    /// <summary>
    /// Adds the change's increment to the current task when it counts that statistic and is not completed
    /// yet; a finite sequence then moves past completed tasks. The change's total is not used.
    /// </summary>
    public void ApplyProgress(ReportedLifetimeStatisticsChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (!_initialized || IsCompleted) return;
        var current = GetCurrentTask();
        if (current == null) return;
        if (!current.IsCompleted && string.Equals(current.TaskActionId, change.GameActionId, StringComparison.Ordinal)
            && !(current.StartedWithThisRunsLogin && change is DailyLoginChange))
            current.AddProgress(change.TimesActionPerformedIncrement);
        TryAdvance();
    }

    /// <summary>
    /// Marks the task claimed when it is claimable; when it is the current task the sequence moves on (a
    /// finite one to its next task, an endless one to a harder copy of it, dropping its claimed tasks).
    /// </summary>
    public void Claim(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (_tasks == null) return;
        if (!HoldsByReference(task))
        {
            Logger.Log("TaskSequence.Claim: task with ID " + task.TaskId + " is not in task sequence " + _id + "; will not claim.", LogLevel.Warning);
            return;
        }
        task.Claim();
        if (!ReferenceEquals(task, GetCurrentTask())) return;
        if (!_isEndless) _currentTaskIndex++;
        else
        {
            var cache = TaskRelationshipCache.Instance ?? TaskRelationshipCache.Empty;
            _tasks.Add(cache.MakeHarderTask(this, task));
            for (var i = _tasks.Count - 1; i >= 0; i--)
                if (_tasks[i] == null || _tasks[i].IsClaimed) _tasks.RemoveAt(i);
            _currentTaskIndex = _tasks.Count - 1;
        }
        InitializeCurrentTask();
    }

    /// <summary>
    /// Brings the sequence in line with its config: an endless sequence only takes new rewards for its grown
    /// tasks; a reward track keeps its steps and syncs each one with its config task; any other sequence is
    /// rebuilt in config order, keeping the saved tasks of the same ids and its place at the current task.
    /// </summary>
    public void SynchronizeWithConfig(TaskSequenceConfig config, bool isRewardTrackSequence)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!string.Equals(_id, config.ID, StringComparison.Ordinal))
        {
            Logger.Log("TaskSequence.SynchronizeWithConfig: task sequence ID " + _id + " does not match task sequence config ID " + config.ID + "; will not sync.",
                LogLevel.Warning);
            return;
        }
        if (_isEndless && !config.IsEndless)
        {
            Logger.Log("TaskSequence.SynchronizeWithConfig: task sequence " + _id + " is endless but task sequence config is not endless; will not sync.",
                LogLevel.Warning);
            return;
        }
        _tasks ??= new List<Task>();
        var cache = TaskRelationshipCache.Instance ?? TaskRelationshipCache.Empty;
        var configTasks = config.Tasks.Where(t => t != null).Select(t => t!).ToList();
        var currentConfig = GetCurrentTask() is { } current ? cache.GetTaskConfig(current.TaskId) : null;
        var matching = currentConfig == null ? null : configTasks.FirstOrDefault(t => string.Equals(t.TaskID, currentConfig.TaskID, StringComparison.Ordinal));

        if (_isEndless && matching != null)
        {
            foreach (var task in _tasks) task?.SynchronizeWithConfig(matching, syncRewardsOnly: true);
            InitializeCurrentTask();
            return;
        }
        if (isRewardTrackSequence)
        {
            foreach (var configTask in configTasks)
            {
                var saved = _tasks.FirstOrDefault(t => t != null && string.Equals(t.TaskId, configTask.TaskID, StringComparison.Ordinal));
                if (saved == null)
                    Logger.Log("TaskSequence.SynchronizeWithConfig: could not find task with ID " + configTask.TaskID + " in reward track sequence " + _id + "; will not sync.",
                        LogLevel.Warning);
                else saved.SynchronizeWithConfig(configTask, _isEndless);
            }
        }
        else
        {
            if (matching != null) _currentTaskIndex = configTasks.IndexOf(matching);
            var rebuilt = new List<Task>(configTasks.Count);
            foreach (var configTask in configTasks)
            {
                var saved = _tasks.FirstOrDefault(t => t != null && string.Equals(t.TaskId, configTask.TaskID, StringComparison.Ordinal));
                if (saved != null)
                {
                    saved.SynchronizeWithConfig(configTask, _isEndless);
                    rebuilt.Add(saved);
                }
                else rebuilt.Add(Task.FromTaskConfig(configTask));
            }
            _tasks = rebuilt;
        }
        InitializeCurrentTask();
    }

    // The current task is set up (once), then a finite sequence passes over tasks already done.
    private void InitializeCurrentTask()
    {
        GetCurrentTask()?.Initialize();
        if (!IsCompleted) TryAdvance();
    }

    private void TryAdvance()
    {
        if (_isEndless || IsCompleted) return;
        var current = GetCurrentTask();
        if (current == null || !current.IsCompleted) return;
        _currentTaskIndex++;
        InitializeCurrentTask();
    }

    public TaskSequence DeepCopy()
    {
        var copy = (TaskSequence)MemberwiseClone();
        copy._tasks = _tasks?.Where(t => t != null).Select(t => t.DeepCopy()).ToList() ?? new List<Task>();
        return copy;
    }
}
