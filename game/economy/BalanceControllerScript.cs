using System.Globalization;
using Brewnix.Core;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

public delegate void OnCurrencyBalanceUpdated();

/// <summary>
/// The top balance bar and the one place that changes the player's currencies, energy, experience and
/// level, and VIP points. The amounts live in the loaded user and VIP states; the bar changes them in
/// memory (only the VIP state is saved at once), reports user properties and lifetime statistics,
/// refreshes its counters and raises <see cref="OnCurrencyBalanceUpdatedEvent"/>. It also regenerates
/// energy up to the cap, runs the experience table and the level-ups, holds the level rewards and gives
/// the counters' positions and the fly-item template to every reward animation.
/// <para>
/// One per scene: the first live bar becomes <see cref="Instance"/>; a later one destroys its scene object.
/// All members run on the main thread; energy changes are made under one static lock.
/// </para>
/// </summary>
public partial class BalanceControllerScript : SceneBehaviour, Brewnix.Notifications.IEnergyBalance
{
    /// <summary>Id of the experience bar's tween; a new grant kills the running one.</summary>
    public const string EXP_PROGRESS_TWEEN_ID = "expProgress";

    /// <summary>Raised by every counter refresh and by every experience change; listeners read the amounts again.</summary>
    public static event OnCurrencyBalanceUpdated? OnCurrencyBalanceUpdatedEvent;

    /// <summary>The bar's canvas; turns counter positions into screen positions.</summary>
    public Canvas? mainUiCanvas;

    /// <summary>Default parent of screen-space fly items.</summary>
    public Canvas? screenSpaceUiCanvas;

    public Label? levelTxt;
    public Label? vipTxt;
    public Label? energyTxt;

    /// <summary>Countdown to the next regenerated point, shown only below the cap.</summary>
    public Label? energyAddTxt;

    public Label? coinsTxt;
    public Label? zestcoinTxt;
    public Label? zestgoldTxt;
    public Label? gemsTxt;
    public SceneObject? energyIcon;
    public SceneObject? coinsIcon;
    public SceneObject? gemsIcon;
    public SceneObject? zestgoldIcon;
    public SceneObject? zestcoinIcon;

    /// <summary>The plus beside the energy counter, shown only below the cap.</summary>
    public SceneObject? energyAddIcon;

    /// <summary>The whole Zestgold counter, shown only while "cash" is unlocked.</summary>
    public SceneObject? zestgoldRoot;

    public GenericInfoPopupButton? _zestgoldInfoPopupButton;

    /// <summary>Base seconds per regenerated energy point.</summary>
    public int _baseEnergyRegenerationSpeedInSeconds = 150;

    /// <summary>Element L is the experience needed to go from level L-1 to level L.</summary>
    public int[] _expForLevel = Array.Empty<int>();

    public LevelRewardsCache? _levelRewardsCache;

    /// <summary>Element T is the VIP points needed to go from tier T-1 to tier T.</summary>
    public int[] _vipPointsForLevel = Array.Empty<int>();

    /// <summary>Template of every fly-to-counter item; its root carries a <see cref="FlyItemController"/>.</summary>
    public Prefab? _flyPrefab;

    private readonly Dictionary<int, IUniversalReward> _rewardsForLevels = new();

    /// <summary>The VIP attention pip.</summary>
    public SceneObject? vipAttention;

    /// <summary>The level progress bar (fill 0 to 1).</summary>
    public ProgressBar? levelProgressIcon;

    /// <summary>Base energy cap.</summary>
    public int maxEnergyGeneratorCount = 100;

    /// <summary>The parts of the VIP counter.</summary>
    public SceneObject[] vipPanels = Array.Empty<SceneObject>();

    private int _levelUpCount;

    /// <summary>Unscaled time of the next once-per-second energy check.</summary>
    private float _nextActionTime;

    private Sequence? _pipVipAnimation;
    private static readonly object _energyLock = new();
    private bool _firstFrameDone;
    private PopupManagerController? _subscribedPopupManager;

    static BalanceControllerScript() => StaticState.OnReset(() =>
    {
        OnCurrencyBalanceUpdatedEvent = null;
    });

    /// <summary>The live bar, or none (a destroyed bar counts as missing).</summary>
    public static BalanceControllerScript? Instance => SingleInstance<BalanceControllerScript>.Instance;

    /// <summary>The loaded game's user state; none before a game state exists.</summary>
    public UserStateDto? UserStateDto => SaveManager.Instance?.gameState?.userState;

    /// <summary>The loaded game's VIP state; none before a game state exists.</summary>
    public VipStateDto? VipStateDto => SaveManager.Instance?.gameState?.vipState;

    public int Coins => UserStateDto?.coins ?? 0;
    public int Gems => UserStateDto?.gems ?? 0;
    public int Zestcoin => UserStateDto?.zestcoin ?? 0;
    public int Zestgold => UserStateDto?.zestgold ?? 0;
    public int Energy => UserStateDto?.energy ?? 0;

    /// <summary>The experience within the current level.</summary>
    public int LevelProgress => UserStateDto?.exp ?? 0;

    public int VipPoints => VipStateDto?.vipPoints ?? 0;

    /// <summary>The energy cap: the base cap plus the VIP tier's and the paid pass's extra.</summary>
    public int MaxEnergyCount => maxEnergyGeneratorCount + PermanentBuffsController.Instance.MaxEnergy;

    /// <summary>
    /// Seconds per regenerated point: the base period minus the VIP tier's reduction. Never below one
    /// second, so a tier record that takes off more than the base period cannot stop regeneration.
    /// </summary>
    public int EnergyRegenerationSpeed =>
        Math.Max(1, _baseEnergyRegenerationSpeedInSeconds - (PermanentBuffsController.Instance.ChosenVipTierConfig?.energyRegenerationSpeed ?? 0));

    public int NumberOfLevels => _expForLevel.Length;

    public int NumberOfVipLevels => _vipPointsForLevel.Length;

    public Canvas? ScreenSpaceUiCanvas => screenSpaceUiCanvas;

    /// <summary>Levels gained by the last experience grant.</summary>
    public int LevelUpCount => _levelUpCount;

    /// <summary>The experience needed to go from level-1 to level; the index is clamped into the table.</summary>
    public int GetExperienceForLevel(int level) =>
        _expForLevel.Length == 0 ? 0 : _expForLevel[Math.Clamp(level, 0, _expForLevel.Length - 1)];

    /// <summary>The VIP points needed to go from tier-1 to tier; the index is clamped into the table.</summary>
    public int GetVipPointsForLevel(int level) =>
        _vipPointsForLevel.Length == 0 ? 0 : _vipPointsForLevel[Math.Clamp(level, 0, _vipPointsForLevel.Length - 1)];

    /// <summary>"cash" (Zestgold) is unlocked: by level, or because some is owned.</summary>
    private static bool _IsCashUnlocked =>
        InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.CASH_ID)
        && InventoryRegistrar.IsItemUnlocked(CurrenciesTransactionProcessor.CASH_ID);

    protected override void Awake()
    {
        if (SingleInstance<BalanceControllerScript>.TryClaim(this)) Brewnix.Notifications.EnergyBalance.Register(this);
        if (mainUiCanvas != null) mainUiCanvas.WorldCamera = Camera2D.Main;
    }

    protected override void Start() => TryRunFirstFrame();

    protected override void Update()
    {
        if (!SingleInstance<BalanceControllerScript>.Holds(this)) return;
        if (!TryRunFirstFrame()) return;
        if (GameTime.UnscaledTime > _nextActionTime)
        {
            // One second further, not now + 1: after a long pause the checks run on consecutive frames until caught up.
            _nextActionTime += 1;
            CheckEnergyRegeneration();
        }
    }

    protected override void OnDestroy()
    {
        _pipVipAnimation?.Kill();
        _pipVipAnimation = null;
        if (_subscribedPopupManager != null && !_subscribedPopupManager.IsDestroyed)
            _subscribedPopupManager.FinishedShowingLevelUpPopupsEvent -= OnFinishedShowingLevelUpPopups;
        _subscribedPopupManager = null;
        SingleInstance<BalanceControllerScript>.Release(this);
        Brewnix.Notifications.EnergyBalance.Unregister(this);
    }

    /// <summary>
    /// The bar's first-frame work, run on the first frame on which the save is loaded (in a scene opened
    /// after loading, that is the bar's first frame). False while the save is not loaded yet.
    /// </summary>
    private bool TryRunFirstFrame()
    {
        if (_firstFrameDone) return true;
        if (!SingleInstance<BalanceControllerScript>.Holds(this) || SaveManager.Instance?.IsSaveLoaded != true) return false;
        _firstFrameDone = true;
        if (vipAttention != null)
            _pipVipAnimation = TweenUtils.DOUniformScaleBounce(vipAttention.Transform, vipAttention.Transform.LocalScale.X).SetLink(vipAttention);
        CatchUpEnergyOnStart();
        ShowEnergyAdd(Energy < MaxEnergyCount);
        UpdateUserProperties();
        UpdateView();
        CreditExperienceOfEarlierRun();
        ShowVipIfNeeded();
        if (PopupManagerController.Instance is { } popups)
        {
            popups.FinishedShowingLevelUpPopupsEvent += OnFinishedShowingLevelUpPopups;
            _subscribedPopupManager = popups;
        }
        return true;
    }

    /// <summary>Once per player, after the level-up popups: the Zestgold info popup when "cash" has just become unlocked.</summary>
    private void OnFinishedShowingLevelUpPopups()
    {
        var user = UserStateDto;
        if (user == null || user.hasShownZestgoldInfo || !_IsCashUnlocked) return;
        // Without an info button there is nothing to show; the flag stays unset so the player still sees it later.
        if (_zestgoldInfoPopupButton == null) return;
        user.hasShownZestgoldInfo = true;
        SaveManager.Required.SaveUserState();
        _zestgoldInfoPopupButton.ShowInfoOverPopups(false);
    }

    /// <summary>Refreshes every counter, the VIP counter, the level and the progress bar.</summary>
    public void UpdateView()
    {
        UpdateEnergy();
        UpdateCoins();
        UpdateZestcoin();
        UpdateZestgold();
        UpdateVip();
        if (gemsTxt != null) ShowAmount(gemsTxt, Gems);
        var user = UserStateDto;
        var level = user?.level ?? 0;
        SetShownLevel(level);
        if (levelProgressIcon != null) levelProgressIcon.FillAmount = ProgressFraction(user?.exp ?? 0, level);
    }

    /// <summary>Sets every balance user property from the saved states.</summary>
    public void UpdateUserProperties()
    {
        var user = UserStateDto;
        var vip = VipStateDto;
        if (user != null)
        {
            SetUserProperty(AnalyticsUserPropertyName.BalanceCoins, user.coins);
            SetUserProperty(AnalyticsUserPropertyName.BalanceGems, user.gems);
            SetUserProperty(AnalyticsUserPropertyName.BalanceZestcoin, user.zestcoin);
            SetUserProperty(AnalyticsUserPropertyName.BalanceCash, user.zestgold);
            SetUserProperty(AnalyticsUserPropertyName.BalanceEnergy, user.energy);
            SetUserProperty(AnalyticsUserPropertyName.PlayerLevel, user.level);
        }
        if (vip != null)
        {
            SetUserProperty(AnalyticsUserPropertyName.BalanceVipPoints, vip.vipPoints);
            SetUserProperty(AnalyticsUserPropertyName.VipLevel, vip.vipTier);
        }
    }

    /// <summary>Every part of the VIP counter is shown exactly while VIP is available.</summary>
    public void ShowVipIfNeeded()
    {
        var available = VipPopupController.IsVipAvailable;
        foreach (var panel in vipPanels)
            if (SceneObject.IsAlive(panel)) panel.SetActive(available);
    }

    private static void RaiseBalanceUpdated() => OnCurrencyBalanceUpdatedEvent?.Invoke();

    private static void SetUserProperty(string property, int value) =>
        AnalyticsReporter.SetUserProperty(property, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Counts a change under the earn action when positive, under the spend action (by magnitude) when negative.</summary>
    private static void CountChange(int amount, GameActionIdentifier earn, GameActionIdentifier spend)
    {
        if (amount > 0) LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(earn, amount);
        else if (amount < 0) LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(spend, -amount);
    }

    /// <summary>The user state a change needs; none, with an error line naming the operation, before a game is loaded.</summary>
    private UserStateDto? RequireUserState(string operation)
    {
        var user = UserStateDto;
        if (user == null) Logger.Log("BalanceControllerScript." + operation + ": no game state is loaded; nothing changed", LogLevel.Error);
        return user;
    }

    /// <summary>Shows an amount with group separators; a counter on the label animates the change.</summary>
    private static void ShowAmount(Label label, int value)
    {
        if (label.GetComponent<BalanceCounter>() is { } counter) counter.SetValue(value);
        else label.Text = StringUtils.ValueWithComma(value);
    }
}
