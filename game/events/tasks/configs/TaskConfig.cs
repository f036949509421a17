using System.Text.Json.Serialization;

namespace Brewnix.Tasks;

/// <summary>One designed task: its id, what it counts (through its descriptor), its target and its reward.</summary>
public class TaskConfig
{
    /// <summary>The asset's name, for log lines; the loader names unnamed tasks after their place in the file.</summary>
    [JsonInclude] public string name = "";

    [JsonInclude] public string? _taskId;
    [JsonInclude] public TaskDescriptorConfig? _descriptor;
    [JsonInclude] public bool _initializeProgressFromLifetimeStatistics;
    [JsonInclude] public int _timesToPerformAction;
    [JsonInclude] public TaskRewardConfig? _reward;

    [JsonIgnore] public string? TaskID => _taskId;
    [JsonIgnore] public TaskDescriptorConfig? Descriptor => _descriptor;
    [JsonIgnore] public string TaskActionID => _descriptor?.TaskActionID ?? string.Empty;
    [JsonIgnore] public string DisplayName => _descriptor?.DisplayName(_timesToPerformAction) ?? string.Empty;
    [JsonIgnore] public bool InitializeProgressFromLifetimeStatistics => _initializeProgressFromLifetimeStatistics;
    [JsonIgnore] public int TimesToPerformAction => _timesToPerformAction;
    [JsonIgnore] public TaskRewardConfig? TaskRewardConfig => _reward;

    public static TaskConfig Create(string taskId, TaskDescriptorConfig descriptor, bool initializeProgressFromLifetimeStatistics,
        int timesToPerformAction, TaskRewardConfig reward) => new()
    {
        name = taskId,
        _taskId = taskId,
        _descriptor = descriptor,
        _initializeProgressFromLifetimeStatistics = initializeProgressFromLifetimeStatistics,
        _timesToPerformAction = timesToPerformAction,
        _reward = reward,
    };
}

/// <summary>A designed sequence of tasks; an endless one grows a harder copy of its current task at each claim.</summary>
public class TaskSequenceConfig
{
    [JsonInclude] public string? _id;
    [JsonInclude] public TaskConfig?[] _tasks = Array.Empty<TaskConfig?>();
    [JsonInclude] public bool _isEndless;
    [JsonInclude] public int _stepAmount;

    [JsonIgnore] public string? ID => _id;
    [JsonIgnore] public TaskConfig?[] Tasks => _tasks ?? Array.Empty<TaskConfig?>();
    [JsonIgnore] public bool IsEndless => _isEndless;
    [JsonIgnore] public int StepAmount => _stepAmount;

    public static TaskSequenceConfig Create(string id, TaskConfig[] tasks, bool isEndless, int stepAmount) =>
        new() { _id = id, _tasks = tasks, _isEndless = isEndless, _stepAmount = stepAmount };
}

/// <summary>A designed task set (daily, weekly or quests): its sequences, its reward track and its window length.</summary>
public class TaskSetConfig
{
    [JsonInclude] public string? _id;
    [JsonInclude] public TaskSequenceConfig?[] _taskSequences = Array.Empty<TaskSequenceConfig?>();
    [JsonInclude] public TaskSequenceConfig? _rewardTrack;
    [JsonInclude] public bool _isTimeLimited;
    [JsonInclude] public int _timeLimitInSeconds;

    [JsonIgnore] public string? ID => _id;
    [JsonIgnore] public TaskSequenceConfig?[] TaskSequences => _taskSequences ?? Array.Empty<TaskSequenceConfig?>();
    [JsonIgnore] public TaskSequenceConfig? RewardTrack => _rewardTrack;
    [JsonIgnore] public bool IsTimeLimited => _isTimeLimited;
    [JsonIgnore] public int TimeLimitInSeconds => _timeLimitInSeconds;

    public static TaskSetConfig Create(string id, TaskSequenceConfig[] taskSequences, TaskSequenceConfig? rewardTrack, bool isTimeLimited,
        int timeLimitInSeconds) => new()
    {
        _id = id,
        _taskSequences = taskSequences,
        _rewardTrack = rewardTrack,
        _isTimeLimited = isTimeLimited,
        _timeLimitInSeconds = timeLimitInSeconds,
    };
}
