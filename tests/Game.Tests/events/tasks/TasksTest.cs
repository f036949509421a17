/*
 * Sets up a headless game for task tests and gives them config builders and shortcuts into the
 * loaded save. The constructor starts the game and registers the recorders. A test then calls
 * LoadGame, builds set configs with the helpers and passes them to StartController. State and Sets
 * read through SaveManager.Instance, so the save has to be loaded before they are used.
 * WithRewards is needed only where a claim must change real balances.
 */
using Quorvanta.UI.Runtime;
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tasks;
using Engine.Core;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;
using Game.Tests.Support;
using TestSupport;
using Task = Brewnix.Tasks.Task;

namespace Game.Tests.Events.Tasks;

/// <summary>
/// A headless game for the tasks: a loaded save at a chosen level, starting at 04:00 local time (the test clock's zone is
/// UTC, so local and UTC agree), recording log and analytics sinks, and small set configs built in code.
/// </summary>
public abstract class TasksTest : IDisposable
{
    /// <summary>
    /// The fixed start keeps day and week limits at the same distance in each run: 3 March 2026 is
    /// a Tuesday, and 04:00 leaves 20 hours to midnight. Pass a start to test other distances.
    /// </summary>
    protected TasksTest(DateTimeOffset? start = null)
    {
        Game = new HeadlessGame(start ?? new DateTimeOffset(2026, 3, 3, 4, 0, 0, TimeSpan.Zero));
        Log = RecordingLogger.Register();
        Analytics = RecordingAnalytics.Register();
    }

    protected HeadlessGame Game { get; }

    protected RecordingLogger Log { get; }

    protected RecordingAnalytics Analytics { get; }

    /// <summary>
    /// Looked up again at each read, so it follows the current SaveManager. The null-forgiving
    /// marks check nothing: with no loaded save the read fails with a null reference.
    /// </summary>
    protected GameState State => SaveManager.Instance!.gameState!;

    protected List<TaskSet> Sets => State.tasksState!.taskSets!;

    /// <summary>
    /// A lazy query: each enumeration sees the lines logged up to that moment. Copy it to a list to
    /// compare before and after.
    /// </summary>
    protected IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    protected IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>A loaded game at <paramref name="level"/> whose last login was <paramref name="lastLogin"/> (default: earlier today).</summary>
    protected SaveManager LoadGame(int level = 5, TasksStateDto? tasks = null, DateTime? lastLogin = null)
    {
        var user = UserStateDto.Default;
        user.level = level;
        // Without an argument this is 01:00 on the clock's current day, three hours before the
        // default start, so the login falls on the same day.
        user.lastLogin = lastLogin ?? Clock.LocalNow.Date.AddHours(1);
        var manager = SaveManager.CreateLoaded(new GameState { userState = user, tasksState = tasks ?? TasksStateDto.Default });
        manager.RecalculateConsecutiveLogin();
        return manager;
    }

    /// <summary>A controller with these configs, stepped through its start-up.</summary>
    protected TaskController StartController(TaskSetConfig? daily, TaskSetConfig? weekly = null, TaskSetConfig? quests = null,
        int dailyOffset = 0, int weeklyOffset = 0, bool waitForStart = true)
    {
        // Weekly and quests fall back to sets without sequences, so a test that passes only a
        // daily set gets its tasks from that set alone. Daily has no fallback: null reaches the
        // controller as null.
        var controller = new SceneObject("Tasks").AddComponent<TaskController>(c =>
        {
            c._dailyTaskSetConfig = daily;
            c._weeklyTaskSetConfig = weekly ?? Set("Weekly", timeLimited: true, seconds: 7 * 86400);
            c._questsTaskSetConfig = quests ?? Set("Quests");
            c._dailyTasksRefreshHourOffset = dailyOffset;
            c._weeklyTasksRefreshHourOffset = weeklyOffset;
        });
        // With waitForStart false the controller comes back before this wait, so the caller must
        // step the game itself before relying on Initialized.
        if (waitForStart) Game.StepUntil(() => controller.Initialized, because: "the task controller did not start");
        return controller;
    }

    /// <summary>The top bar (with its currency store) and the reward controller, so claims really pay.</summary>
    protected BalanceControllerScript WithRewards()
    {
        // The registrar is static and may already hold the currencies, so the processor is
        // registered only when the coins id is still unknown.
        if (!InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.COINS_ID)) InventoryRegistrar.Register(new CurrenciesTransactionProcessor());
        var bar = TopBarBuilder.Build(Ui.Canvas("MainCanvas").SceneObject, new BalanceControllerSettings { _expForLevel = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90] });
        new SceneObject("Rewards").AddComponent<RewardController>();
        // One frame lets the new components start before the test makes a claim.
        Game.Step();
        return bar;
    }

    /// <summary>The record the state store would load for the key now.</summary>
    protected static T LoadFromDisk<T>(string stateKey) where T : StateDtoWithDefault<T>, new() =>
        new StateReference<T>(stateKey, () => throw new InvalidOperationException()).LoadOrMigrateState();

    /// <summary>
    /// Reports to the lifetime statistics instead of touching a task, so the test also covers the
    /// way from a statistic to a task's progress.
    /// </summary>
    protected static void Count(GameActionIdentifier action, int increment) =>
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(action, increment);

    // ---- configs ----

    protected static TaskRewardConfig Coins(int coins, int points = 1) => TaskRewardConfig.Create(0, coins, 0, 0, 0, 0, 0, points, null);

    protected static TaskConfig Config(string id, GameActionIdentifier action, int target, TaskRewardConfig? reward = null, bool fromTotal = false) =>
        TaskConfig.Create(id, TaskDescriptorConfig.CreateTaskDescriptorConfig(action, "BRNX/Tasks/Descriptions/Merge"), fromTotal, target, reward ?? Coins(10));

    /// <summary>
    /// The default reward is 5 coins and 0 points, unlike Config's 10 coins and 1 point, so
    /// finishing a track step gives no points of its own.
    /// </summary>
    protected static TaskConfig Step(string id, string trackId, int target, TaskRewardConfig? reward = null) =>
        TaskConfig.Create(id, RewardTrackTaskDescriptorConfig.CreateRewardTrackTaskDescriptorConfig(trackId, "BRNX/Tasks/Descriptions/TrackStep"),
            false, target, reward ?? Coins(5, 0));

    protected static TaskSequenceConfig Sequence(string id, params TaskConfig[] tasks) => TaskSequenceConfig.Create(id, tasks, false, 0);

    protected static TaskSequenceConfig Endless(string id, int step, params TaskConfig[] tasks) => TaskSequenceConfig.Create(id, tasks, true, step);

    /// <summary>
    /// The track comes before the params list, so positional sequences need all four earlier
    /// arguments; pass null as the track for a set without one.
    /// </summary>
    protected static TaskSetConfig Set(string id, bool timeLimited = false, int seconds = 0, TaskSequenceConfig? track = null, params TaskSequenceConfig[] sequences) =>
        TaskSetConfig.Create(id, sequences, track, timeLimited, seconds);

    /// <summary>A daily set of one merge task (target 3) with a track of 5, 5 and 10 points.</summary>
    protected static TaskSetConfig DailyWithTrack() => Set("Daily", true, 86400,
        Sequence("Track", Step("T1", "DailyTrack", 5), Step("T2", "DailyTrack", 5), Step("T3", "DailyTrack", 10)),
        Sequence("Merge", Config("Merge3", GameActionIdentifier.MergeItems, 3, Coins(10, points: 4))),
        Sequence("Orders", Config("Orders2", GameActionIdentifier.CompleteOrders, 2, Coins(20, points: 3))));

    /// <summary>
    /// Throws when the id is missing or occurs twice, and also when the sequence has no current
    /// task. To check a finished sequence, call GetCurrentTask directly.
    /// </summary>
    protected static Task Current(TaskSet set, string sequenceId) =>
        set.TaskSequences!.Single(s => s.ID == sequenceId).GetCurrentTask() ?? throw new InvalidOperationException("no current task");

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
