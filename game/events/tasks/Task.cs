using System.Text.Json.Serialization;
using Brewnix.LifetimeStatistics;
using Engine.Core;
using Quorvanta.Save.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>One task: a lifetime statistic counted up to a target, with its reward.</summary>
public class Task : IDeepCopyable<Task>
{
    /// <summary>The statistic id of the daily login, counted by the task controller alone.</summary>
    public static readonly string DailyLoginActionId = LifetimeStatisticsController.MakeLifetimeStatisticId(GameActionIdentifier.DailyLogin, null, null);

    /// <summary>The config's task id; for a grown endless task the config id, "__EL__" and its target.</summary>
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

    // A login task that started at 1 in this run already holds this run's login; never saved.
    private bool _startedWithThisRunsLogin;

    [JsonIgnore] public string? TaskId => _taskId;
    [JsonIgnore] public string? TaskActionId => _taskActionId;
    [JsonIgnore] public string? DisplayName => _displayName;
    [JsonIgnore] public bool InitializeProgressFromLifetimeStatistics => _initializeProgressFromLifetimeStatistics;
    [JsonIgnore] public int TimesToPerformAction => _timesToPerformAction;
    [JsonIgnore] public int TimesActionPerformed => _timesActionPerformed;
    [JsonIgnore] public TaskReward? Reward => _reward;
    [JsonIgnore] public bool IsClaimed => _isClaimed;
    [JsonIgnore] public bool IsInitialized => _initialized;

    /// <summary>Whether this task began at 1 in this run because it counts the daily login.</summary>
    [JsonIgnore] internal bool StartedWithThisRunsLogin => _startedWithThisRunsLogin;

    /// <summary>Progress reaches the live target (the config's, through the cache); the saved target without a cache.</summary>
    [JsonIgnore]
    public bool IsCompleted
    {
        get
        {
            var cache = TaskRelationshipCache.Instance;
            if (cache != null) return _timesActionPerformed >= cache.GetTimesToPerformAction(this);
            Logger.Log("Task.IsCompleted: task relationship cache is null; falling back to serialized state when checking times to perform action.",
                LogLevel.Warning);
            return _timesActionPerformed >= _timesToPerformAction;
        }
    }

    [JsonIgnore] public bool IsClaimable => IsCompleted && !_isClaimed;

    public static Task FromTaskConfig(TaskConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new Task
        {
            _taskId = config.TaskID,
            _taskActionId = config.TaskActionID,
            _displayName = config.Descriptor?.DisplayName(config.TimesToPerformAction) ?? string.Empty,
            _initializeProgressFromLifetimeStatistics = config.InitializeProgressFromLifetimeStatistics,
            _timesToPerformAction = config.TimesToPerformAction,
            _reward = config.TaskRewardConfig != null ? TaskReward.FromTaskRewardConfig(config.TaskRewardConfig) : new TaskReward(),
        };
    }

    public static Task Create(string? taskId, string? taskActionId, string? displayName, bool initializeProgressFromLifetimeStatistics,
        int timesToPerformAction, TaskReward? reward) => new()
    {
        _taskId = taskId,
        _taskActionId = taskActionId,
        _displayName = displayName,
        _initializeProgressFromLifetimeStatistics = initializeProgressFromLifetimeStatistics,
        _timesToPerformAction = timesToPerformAction,
        _reward = reward,
    };

    /// <summary>
    /// Sets the progress up, once: the statistic's lifetime total for a start-from-total task, else 1 for a
    /// login task and 0 for any other.
    /// </summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        if (_initializeProgressFromLifetimeStatistics)
            _timesActionPerformed = string.IsNullOrEmpty(_taskActionId) ? 0 : LifetimeStatisticsController.Instance.GetLifetimeStatistic(_taskActionId);
        else if (string.Equals(_taskActionId, DailyLoginActionId, StringComparison.Ordinal))
        {
            _timesActionPerformed = 1;
            _startedWithThisRunsLogin = true;
        }
        else _timesActionPerformed = 0;
    }

    /// <summary>Adds progress; used by the sequence for its current task only.</summary>
    internal void AddProgress(int increment) => _timesActionPerformed += increment;

    /// <summary>Marks a claimable task claimed.</summary>
    public void Claim()
    {
        if (IsClaimable) _isClaimed = true;
    }

    /// <summary>Gives a legacy task its id; an id already set stays (the refusal goes to the device console).</summary>
    public void ApplyTaskId(string id)
    {
        if (string.IsNullOrEmpty(_taskId))
        {
            _taskId = id;
            return;
        }
        EngineConsole.LogWarning("Task.MigrateToTaskId: task ID is already set to " + _taskId + ", cannot migrate to " + id);
    }

    public void ClearTaskId() => _taskId = null;

    /// <summary>
    /// Takes the config's reward and, unless only rewards are synced, its action, description, start flag
    /// and target. Progress, claim and initialisation stay. A config of another task id is refused.
    /// </summary>
    public void SynchronizeWithConfig(TaskConfig config, bool syncRewardsOnly)
    {
        ArgumentNullException.ThrowIfNull(config);
        var ownId = TaskRelationshipCache.GetTaskIdWithoutEndlessTaskMarker(_taskId);
        if (!string.Equals(ownId, config.TaskID, StringComparison.Ordinal))
        {
            Logger.Log("Task.SynchronizeWithConfig: task ID " + ownId + " does not match task config ID " + config.TaskID + "; will not sync.",
                LogLevel.Warning);
            return;
        }
        _reward = config.TaskRewardConfig != null ? TaskReward.FromTaskRewardConfig(config.TaskRewardConfig) : new TaskReward();
        if (syncRewardsOnly) return;
        _taskActionId = config.TaskActionID;
        _displayName = config.Descriptor?.DisplayName(config.TimesToPerformAction) ?? string.Empty;
        _initializeProgressFromLifetimeStatistics = config.InitializeProgressFromLifetimeStatistics;
        _timesToPerformAction = config.TimesToPerformAction;
    }

    public Task DeepCopy()
    {
        var copy = (Task)MemberwiseClone();
        copy._reward = _reward?.DeepCopy();
        return copy;
    }
}
