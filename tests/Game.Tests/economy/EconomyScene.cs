using Brewnix;
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Vip;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Economy;

/// <summary>
/// The main board scene built through the game's own manifest (with the persistent services, the currency
/// processor, the popup layer, the level-up popup and the top bar) over a loaded game. Before
/// <see cref="Build"/> only the persistent services exist (no bar). Small tables keep the numbers readable:
/// levels cost 10, 20, 30, 40 experience; VIP tiers 10, 20, 40 points.
/// </summary>
public sealed class EconomyScene : IDisposable
{
    public static readonly int[] ExpTable = [0, 5, 10, 20, 30, 40];
    public static readonly int[] VipTable = [0, 10, 20, 40];

    public EconomyScene(Action<GameState>? arrange = null, bool build = true)
    {
        Game = new HeadlessGame();
        Analytics = RecordingAnalytics.Register();
        Log = RecordingLogger.Register();
        State = Brewnix.Gameboard.FreshBoardGame.NewState();
        State.shopState = ShopStateDto.Default;
        arrange?.Invoke(State);
        // The board's cell groups open by level, as for a new player: no order is ready before the first merge.
        SaveManager.CreateLoaded(State).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        Processor = CurrenciesTransactionProcessor.Instance!;
        PermanentBuffsController.Instance.vipTierConfigs = Tiers();
        PermanentBuffsController.Instance.LoadState();
        Popups = PopupManagerController.Instance!;
        if (build) Build();
    }

    public HeadlessGame Game { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingLogger Log { get; }
    public GameState State { get; }
    public UserStateDto User => State.userState!;
    public VipStateDto Vip => State.vipState!;
    public CurrenciesTransactionProcessor Processor { get; }
    public PopupManagerController Popups { get; }
    public LevelUpPopupController LevelUpPopup => LevelUpPopupController.Instance!;
    public BalanceControllerScript Bar { get; private set; } = null!;

    /// <summary>The main board's screen canvas, which holds the top bar.</summary>
    public Canvas Canvas => SceneObject.FindByName("MainCanvas")!.GetComponent<Canvas>()!;

    /// <summary>Opens the main board, gives its bar the small tables before its first frame and runs that frame.</summary>
    public BalanceControllerScript Build()
    {
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        Bar = BalanceControllerScript.Instance!;
        new BalanceControllerSettings
        {
            _baseEnergyRegenerationSpeedInSeconds = 150,
            maxEnergyGeneratorCount = 100,
            _expForLevel = ExpTable,
            _vipPointsForLevel = VipTable,
        }.ApplyTo(Bar);
        Game.Step();
        return Bar;
    }

    /// <summary>Four tiers: each adds 10 to the energy cap and takes 10 s off the regeneration period.</summary>
    public static VipTierConfig[] Tiers() => Enumerable.Range(0, 4).Select(t => new VipTierConfig
    {
        configId = "vip_" + t,
        maxEnergy = 10 * t,
        energyRegenerationSpeed = 10 * t,
        dailyDealsFreeRefresh = t,
        vipExperienceChance = 20,
        vipExpPityCounterChance = 3,
    }).ToArray();

    /// <summary>Whether the level-up popup waits or shows (in these scenes only it can be queued, and nobody claims it).</summary>
    public bool LevelUpPopupQueued => Popups.IsPopupShowingOrInQueue;

    public int Statistic(GameActionIdentifier action) => LifetimeStatisticsController.Instance.GetLifetimeStatistic(action);

    /// <summary>What the named label shows once its counter has finished counting.</summary>
    public string? SettledText(string labelName)
    {
        Game.StepSeconds(1);
        return Game.LabelText(labelName);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>The level-up popup without its look, allowed to show although these scenes have no board.</summary>
public sealed class ShowableLevelUpPopup : LevelUpPopupController
{
    public override bool CanShowPopup() => true;
}
