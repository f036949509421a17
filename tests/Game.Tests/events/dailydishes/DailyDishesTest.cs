using Brewnix.DailyDishes;
using Brewnix.Economy;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Events.DailyDishes;

/// <summary>
/// A headless game for the daily dishes controller: a loaded level-6 save (the test clock's zone is UTC, so
/// local and UTC agree), recording log and analytics sinks, and small level configs built in code.
/// </summary>
public abstract class DailyDishesTest : IDisposable
{
    /// <summary>23:00 on a Monday: the run of the day started an hour ago with reset hour 0.</summary>
    public static readonly DateTimeOffset LateEvening = new(2026, 3, 2, 23, 0, 0, TimeSpan.Zero);

    protected DailyDishesTest(DateTimeOffset? start = null)
    {
        Game = new HeadlessGame(start ?? LateEvening);
        Log = RecordingLogger.Register();
        Analytics = RecordingAnalytics.Register();
    }

    protected HeadlessGame Game { get; }

    protected RecordingLogger Log { get; }

    protected RecordingAnalytics Analytics { get; }

    protected GameState State => SaveManager.Instance!.gameState!;

    protected DailyDishesStateDto Record => State.dailyDishesState!;

    protected DateTime Now => Clock.LocalNow;

    /// <summary>A loaded game at <paramref name="level"/> with <paramref name="gems"/> gems and a daily dishes record (new by default).</summary>
    protected SaveManager LoadGame(int level = 6, int gems = 0, DailyDishesStateDto? dishes = null)
    {
        var user = UserStateDto.Default;
        user.level = level;
        user.lastRewardedLevel = level;
        user.gems = gems;
        return SaveManager.CreateLoaded(new GameState { userState = user, dailyDishesState = dishes ?? DailyDishesStateDto.Default });
    }

    /// <summary>A controller with <paramref name="levels"/> (ten by default), stepped through its start-up.</summary>
    protected DailyDishesController StartController(IReadOnlyList<DailyDishLevelConfig>? levels = null, int resetHour = 0)
    {
        var controller = new SceneObject("DailyDishes").AddComponent<DailyDishesController>(c =>
        {
            c._dailyDishLevelSequence = (levels ?? Levels(10)).ToList();
            c._dailyDishesResetHourOffset = resetHour;
        });
        Game.StepUntil(() => controller.Initialized, because: "the controller did not start");
        return controller;
    }

    /// <summary>The top bar (with its currency store) and the reward controller, so claims really pay.</summary>
    protected BalanceControllerScript WithRewards()
    {
        if (!InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.COINS_ID)) InventoryRegistrar.Register(new CurrenciesTransactionProcessor());
        var bar = TopBarBuilder.Build(Ui.Canvas("MainCanvas").SceneObject);
        new SceneObject("Rewards").AddComponent<RewardController>();
        Game.Step();
        return bar;
    }

    /// <summary>Moves the wall clock to <paramref name="time"/> and lets the once-a-second check run.</summary>
    protected void AtTime(DateTime time)
    {
        Game.WallClock.SetUtcNow(new DateTimeOffset(time, TimeSpan.Zero));
        Game.StepSeconds(1.1);
    }

    protected static DailyDishLevelConfig Level(string name, int cost = 10, int coins = 100, string[]? rewardIds = null) => new()
    {
        name = name,
        _costToEnterEarly = cost,
        _reward = rewardIds == null ? UniversalRewardConfig.Create(0, coins, 0, 0, 0, 0, 0, null) : UniversalRewardConfig.Create(0, 0, 0, 0, 0, 0, 0, rewardIds),
    };

    protected static List<DailyDishLevelConfig> Levels(int count) =>
        Enumerable.Range(1, count).Select(i => Level("dish_" + i.ToString("00"), cost: 10 * i, coins: 100 * i)).ToList();

    protected IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    protected IEnumerable<(string Name, AnalyticsParameter[] Parameters)> Events(string name) => Analytics.Events.Where(e => e.Name == name);

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
