using System.Collections;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

public delegate void TaskSetExpiredDelegate(TaskSet taskSet);

public delegate void TaskSetProgressedDelegate(TaskSet taskSet);

public delegate void TasksClaimedDelegate(List<Task> tasks);

/// <summary>
/// The one controller of the player's three task sets: the daily and weekly sets, which run in windows of
/// the local clock, and the quests set, which never ends. It creates each set from its config the first
/// time and syncs it with the config at every start, replaces a time-limited set whose window has ended,
/// feeds every lifetime statistic change and the daily login into the sets, and claims completed tasks.
/// The sets live in the saved tasks state, reached through the save manager each time.
/// </summary>
public partial class TaskController : SingleInstanceBehaviour<TaskController>
{
    public const float _UPDATE_TIMER_SECONDS = 1.0f;

    public event TaskSetExpiredDelegate? TaskSetExpiredEvent;
    public event TaskSetProgressedDelegate? TaskSetProgressedEvent;
    public event TasksClaimedDelegate? TasksClaimedEvent;

    public TaskSetConfig? _dailyTaskSetConfig;
    public int _dailyTasksRefreshHourOffset;
    public TaskSetConfig? _weeklyTaskSetConfig;
    public int _weeklyTasksRefreshHourOffset;
    public TaskSetConfig? _questsTaskSetConfig;
    public int _requiredLevelToUnlock = 2;
    public List<float> _expRewardScalingPerLevel = new();

    /// <summary>Whether the controller is kept across scene loads (the game keeps it; a scene-only one is for tools).</summary>
    public bool _persistent = true;

    private float _updateTimer = -1f;

    /// <summary>Set once the start-up has finished; never cleared.</summary>
    public bool Initialized { get; private set; }

    public int RequiredLevelToUnlock => _requiredLevelToUnlock;
    public TaskSetConfig? DailyTaskSetConfig => _dailyTaskSetConfig;
    public TaskSetConfig? WeeklyTaskSetConfig => _weeklyTaskSetConfig;
    public TaskSetConfig? QuestsTaskSetConfig => _questsTaskSetConfig;

    protected override InstanceLifetime Lifetime => _persistent ? InstanceLifetime.Persistent : InstanceLifetime.Scene;

    /// <summary>The saved tasks state, or none without a save manager or a game state.</summary>
    private static TasksStateDto? TasksState => SaveManager.Instance?.gameState?.tasksState;

    /// <summary>Unlocked from the required level, or for good once any set exists.</summary>
    public bool IsFeatureUnlocked =>
        (SaveManager.Instance?.CurrentLevel ?? 0) >= _requiredLevelToUnlock || TasksState?.taskSets is { Count: > 0 };

    protected override void AwakeInstance() => LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += OnLifetimeStatisticsUpdated;

    protected override void DestroyInstance() => LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent -= OnLifetimeStatisticsUpdated;

    protected override void Start()
    {
        if (IsDuplicate) return;
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (_dailyTaskSetConfig == null || _weeklyTaskSetConfig == null || _questsTaskSetConfig == null)
            Logger.Log("TaskController: the daily, weekly and quests set configs must all be assigned.", LogLevel.Error);
        TaskRelationshipCache.InitializeGlobalCache([_dailyTaskSetConfig, _weeklyTaskSetConfig, _questsTaskSetConfig]);

        while (TasksState is not { version: TasksStateDto.CURRENT_VERSION } || !IsFeatureUnlocked) yield return null;

        Tick(0f);
        CreateOrSyncTasks(_dailyTaskSetConfig, _dailyTasksRefreshHourOffset);
        CreateOrSyncTasks(_weeklyTaskSetConfig, _weeklyTasksRefreshHourOffset);
        CreateOrSyncTasks(_questsTaskSetConfig, 0);
        StartRoutine(DailyLogin());
        Initialized = true;
    }

    protected override void Update()
    {
        if (IsDuplicate) return;
        Tick(GameTime.DeltaTime);
    }

    // The expiry check once a second while unlocked; the timer starts at -1, so the first tick checks at once.
    private void Tick(float deltaTime)
    {
        if (!IsFeatureUnlocked) return;
        if (_updateTimer <= 0f)
        {
            _updateTimer = _UPDATE_TIMER_SECONDS;
            CheckForExpiration();
        }
        _updateTimer -= deltaTime;
    }

    /// <summary>
    /// Walks the sets from the last to the first; each time-limited set whose window has ended is removed,
    /// the daily and the weekly set are created or synced, and <see cref="TaskSetExpiredEvent"/> is raised
    /// with the removed set. Nothing is saved here: the background batch writes the state.
    /// </summary>
    public void CheckForExpiration()
    {
        var sets = TasksState?.taskSets;
        if (sets == null) return;
        for (var i = sets.Count - 1; i >= 0; i--)
        {
            if (i >= sets.Count) continue;
            var set = sets[i];
            if (set == null || !set.IsTimeLimited || !set.IsExpired) continue;
            sets.RemoveAt(i);
            CreateOrSyncTasks(_dailyTaskSetConfig, _dailyTasksRefreshHourOffset);
            CreateOrSyncTasks(_weeklyTaskSetConfig, _weeklyTasksRefreshHourOffset);
            TaskSetExpiredEvent?.Invoke(set);
        }
    }

    public void CreateDailyTasks() => CreateOrSyncTasks(_dailyTaskSetConfig, _dailyTasksRefreshHourOffset);

    public void CreateWeeklyTasks() => CreateOrSyncTasks(_weeklyTaskSetConfig, _weeklyTasksRefreshHourOffset);

    public void CreateQuests() => CreateOrSyncTasks(_questsTaskSetConfig, 0);

    // The set of the config's id (expired or not) is synced with it; without one a new set is made.
    private void CreateOrSyncTasks(TaskSetConfig? config, int hourOffset)
    {
        if (config == null)
        {
            Logger.Log("TaskController.CreateOrSyncTasks: Task set config is null. Skipping.", LogLevel.Warning);
            return;
        }
        var existing = TasksState?.taskSets?.FirstOrDefault(s => s != null && string.Equals(s.ID, config.ID, StringComparison.Ordinal));
        if (existing != null) existing.SynchronizeWithConfig(config);
        else InitializeTaskSet(config, Clock.Provider.GetLocalNow(), hourOffset);
    }

    /// <summary>Creates, initializes and appends a new set unless the state already holds one of the config's id.</summary>
    public void InitializeTaskSet(TaskSetConfig config, DateTimeOffset start, int hourOffset)
    {
        ArgumentNullException.ThrowIfNull(config);
        var state = TasksState;
        if (state == null) return;
        state.taskSets ??= new List<TaskSet>();
        if (state.taskSets.Any(s => s != null && string.Equals(s.ID, config.ID, StringComparison.Ordinal))) return;
        var set = TaskSet.FromTaskSetConfig(config);
        set.Initialize(start, hourOffset);
        state.taskSets.Add(set);
    }

    // Once per start: a first login on a new local date gives every set one login.
    private IEnumerator DailyLogin()
    {
        while (SaveManager.Instance?.PreviousLoginDateTime == null) yield return null;
        var previous = SaveManager.Instance!.PreviousLoginDateTime!.Value;
        if (previous.Date >= Clock.LocalNow.Date) yield break;
        var change = new DailyLoginChange();
        foreach (var set in TasksState?.taskSets?.ToList() ?? new List<TaskSet>())
            if (set != null) ApplyProgress(set, change);
    }

    private void OnLifetimeStatisticsUpdated(ReportedLifetimeStatisticsChange change)
    {
        foreach (var set in TasksState?.taskSets?.ToList() ?? new List<TaskSet>())
            if (set != null) ApplyProgress(set, change);
    }

    private void ApplyProgress(TaskSet set, ReportedLifetimeStatisticsChange change)
    {
        set.ApplyProgress(change);
        TaskSetProgressedEvent?.Invoke(set);
    }

    /// <summary>The user state, then the tasks state.</summary>
    public void Save()
    {
        var save = SaveManager.Instance;
        if (save == null) return;
        save.SaveUserState();
        save.SaveTasksState();
    }

    /// <summary>The set's type by its id: daily, weekly, quests or unknown.</summary>
    public TaskSetType GetTaskSetType(TaskSet? set)
    {
        var id = set?.ID;
        if (id == null) return TaskSetType.Unknown;
        if (string.Equals(id, _dailyTaskSetConfig?.ID, StringComparison.Ordinal)) return TaskSetType.Daily;
        if (string.Equals(id, _weeklyTaskSetConfig?.ID, StringComparison.Ordinal)) return TaskSetType.Weekly;
        if (string.Equals(id, _questsTaskSetConfig?.ID, StringComparison.Ordinal)) return TaskSetType.Quests;
        return TaskSetType.Unknown;
    }

    /// <summary>The first set of the state with the config's id, or none.</summary>
    // A loop, not a query with a closure: the tasks popup asks for each tab's set every second.
    public static TaskSet? GetTaskSet(TaskSetConfig? config)
    {
        if (config == null || TasksState?.taskSets is not { } sets) return null;
        foreach (var set in sets)
            if (set != null && string.Equals(set.ID, config.ID, StringComparison.Ordinal)) return set;
        return null;
    }

    public TaskSet? GetTaskSetWithTaskByReference(Task task) =>
        TasksState?.taskSets?.FirstOrDefault(s => s != null && s.SequenceHolding(task) != null);

    public TaskSequence? GetTaskSequenceWithTaskByReference(Task task)
    {
        foreach (var set in TasksState?.taskSets ?? new List<TaskSet>())
            if (set?.SequenceHolding(task) is { } sequence) return sequence;
        return null;
    }

    public bool IsAnyTaskClaimable()
    {
        if (TasksState?.taskSets is not { } sets) return false;
        foreach (var set in sets)
            if (set != null && set.IsAnyTaskClaimable()) return true;
        return false;
    }

    public enum TaskSetType
    {
        Daily = 0,
        Weekly = 1,
        Quests = 2,
        Unknown = 3,
    }

    public enum TaskRewardType
    {
        Energy = 0,
        Coins = 1,
        Gems = 2,
        ZestCoin = 3,
        Cash = 4,
        Item = 5,
        Unknown = 6,
        VipPoints = 7,
    }
}

/// <summary>The login the controller gives every set once per start on a new date.</summary>
internal sealed class DailyLoginChange() : ReportedLifetimeStatisticsChange(Task.DailyLoginActionId, 1, 1);
