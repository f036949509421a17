using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Brewnix.Tasks;

/// <summary>One set of task sequences with an optional reward track and, when time-limited, a window.</summary>
public class TaskSet : IDeepCopyable<TaskSet>
{
    public string? _id;
    public TaskSequence[]? _taskSequences;
    public TaskSequence? _rewardTrack;
    public bool _isTimeLimited;
    public int _timeLimitInSeconds;

    /// <summary>Local-clock ticks of the window's start (0 when not time-limited).</summary>
    public long _startDateTimeTicks;

    /// <summary>Local-clock ticks of the window's end (0 when not time-limited).</summary>
    public long _expiryDateTimeTicks;

    public bool _initialized;

    [JsonIgnore] public string? ID => _id;
    [JsonIgnore] public TaskSequence[]? TaskSequences => _taskSequences;
    [JsonIgnore] public bool IsTimeLimited => _isTimeLimited;
    [JsonIgnore] public int TimeLimitInSeconds => _timeLimitInSeconds;
    [JsonIgnore] public DateTime StartDateTime => new(_startDateTimeTicks);
    [JsonIgnore] public DateTime ExpiryTime => new(_expiryDateTimeTicks);
    [JsonIgnore] public bool IsInitialized => _initialized;

    public TaskSet DeepCopy()
    {
        var copy = (TaskSet)MemberwiseClone();
        copy._taskSequences = _taskSequences?.Select(sequence => sequence?.DeepCopy()!).ToArray();
        copy._rewardTrack = _rewardTrack?.DeepCopy();
        return copy;
    }
}

/// <summary>An ordered list of tasks of which one is current.</summary>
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

    public TaskSequence DeepCopy()
    {
        var copy = (TaskSequence)MemberwiseClone();
        copy._tasks = _tasks?.Select(task => task?.DeepCopy()!).ToList();
        return copy;
    }
}

/// <summary>One task: a lifetime statistic counted up to a target, with its reward.</summary>
public class Task : IDeepCopyable<Task>
{
    public string? _taskId;

    /// <summary>The lifetime statistic id it counts.</summary>
    public string? _taskActionId;

    public string? _displayName;
    public bool _initializeProgressFromLifetimeStatistics;
    public int _timesToPerformAction;
    public int _timesActionPerformed;
    public bool _isClaimed;
    public TaskReward? _reward;
    public bool _initialized;

    [JsonIgnore] public string? TaskId => _taskId;
    [JsonIgnore] public string? TaskActionId => _taskActionId;
    [JsonIgnore] public string? DisplayName => _displayName;
    [JsonIgnore] public bool InitializeProgressFromLifetimeStatistics => _initializeProgressFromLifetimeStatistics;
    [JsonIgnore] public int TimesToPerformAction => _timesToPerformAction;
    [JsonIgnore] public int TimesActionPerformed => _timesActionPerformed;
    [JsonIgnore] public TaskReward? Reward => _reward;
    [JsonIgnore] public bool IsClaimed => _isClaimed;

    public Task DeepCopy()
    {
        var copy = (Task)MemberwiseClone();
        copy._reward = _reward?.DeepCopy();
        return copy;
    }
}
