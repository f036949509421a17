using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Utils;
using Brewnix.VeradezOdoz;
using Engine.Assets;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// The VIP tiers and the current tier's buffs. The extra energy cap and the generator cooldown reduction
/// combine the tier with the paid monthly pass; the other buffs are read from the tier record by their
/// users. It reacts to every VIP tier gained (the lifetime statistic "GainVipLevels") with the tier gift,
/// the shop's extra free refreshes and the tier-up popup.
/// <para>
/// One process-wide controller, always present: the save manager loads the tier into it while it loads
/// the game, before any scene could hold it. The tier records come from the assets unless set.
/// </para>
/// </summary>
public class PermanentBuffsController
{
    public const string DefaultTierConfigsAssetPath = "config/economy/vip_tiers";

    private static PermanentBuffsController? _instance;

    /// <summary>The tier records, tier 0 first; read from <see cref="DefaultTierConfigsAssetPath"/> when not set.</summary>
    public VipTierConfig[]? vipTierConfigs;

    private VipTierConfig? _chosenVipTierConfig;
    private int _maxEnergy;
    private int _generatorsCooldownReduction;
    private int _vipPointsNotGenerated;
    private readonly string _gainVipLevelsId;
    private readonly LifetimeStatisticsController _statistics;

    static PermanentBuffsController() => StaticState.OnReset(() =>
    {
        _instance?.Unsubscribe();
        _instance = null;
    });

    private PermanentBuffsController()
    {
        _gainVipLevelsId = EnumUtils.ToCachedString(GameActionIdentifier.GainVipLevels);
        _statistics = LifetimeStatisticsController.Instance;
        _statistics.LifetimeStatisticsUpdatedEvent += OnLifetimeStatisticsUpdated;
    }

    public static PermanentBuffsController Instance => _instance ??= new PermanentBuffsController();

    /// <summary>The tier records, read from the assets on first use (none when the asset is missing or malformed).</summary>
    public VipTierConfig[] VipTierConfigs
    {
        get
        {
            if (vipTierConfigs != null) return vipTierConfigs;
            if (Assets.TryLoad<VipTierConfig[]>(DefaultTierConfigsAssetPath, out var loaded)) return vipTierConfigs = loaded;
            Logger.Log("PermanentBuffsController: no VIP tier records at " + DefaultTierConfigsAssetPath, LogLevel.Error);
            return vipTierConfigs = Array.Empty<VipTierConfig>();
        }
    }

    /// <summary>The current tier's record; none until <see cref="LoadState"/> has run. Setting it recalculates the buffs.</summary>
    public VipTierConfig? ChosenVipTierConfig
    {
        get => _chosenVipTierConfig;
        set
        {
            _chosenVipTierConfig = value;
            RecalculateBuffs();
        }
    }

    /// <summary>Extra energy cap of the tier and the paid monthly pass.</summary>
    public int MaxEnergy => _maxEnergy;

    /// <summary>Generator cooldown reduction in percent, of the tier and the paid monthly pass.</summary>
    public int GeneratorsCooldownReduction { get => _generatorsCooldownReduction; internal set => _generatorsCooldownReduction = value; }

    public int VipExperienceChance => _chosenVipTierConfig?.vipExperienceChance ?? 0;

    /// <summary>
    /// Combines the tier's buffs with the paid monthly pass's while the pass runs. A pass that runs out
    /// keeps counting until the next recalculation.
    /// </summary>
    public void RecalculateBuffs()
    {
        var pass = VeradezOdozController.IsVeradezOdozActive && VeradezOdozController.VeradezOdozStateDto?.isPaid == true
            ? VeradezOdozController.Instance?.VeradezOdozConfig
            : null;
        _maxEnergy = (_chosenVipTierConfig?.maxEnergy ?? 0) + (pass?.maxEnergy ?? 0);
        _generatorsCooldownReduction = (_chosenVipTierConfig?.generatorsCooldownReduction ?? 0) + (pass?.generatorsCooldownReduction ?? 0);
    }

    /// <summary>
    /// Takes the record of the saved tier, recalculates the buffs and lets the VIP popup check its daily
    /// gift. A saved tier beyond the records is logged and the last record is used, so a bad tier number
    /// cannot stop the game from loading.
    /// </summary>
    public void LoadState()
    {
        var configs = VipTierConfigs;
        var tier = SaveManager.Instance?.CurrentVipTier ?? 0;
        if (configs.Length == 0)
        {
            ChosenVipTierConfig = null;
        }
        else
        {
            if (tier < 0 || tier >= configs.Length)
            {
                Logger.Log($"PermanentBuffsController.LoadState: VIP tier {tier} has no tier record; using tier {Math.Clamp(tier, 0, configs.Length - 1)}", LogLevel.Error);
                tier = Math.Clamp(tier, 0, configs.Length - 1);
            }
            ChosenVipTierConfig = configs[tier];
        }
        VipPopupController.CheckGiftsAvailability();
    }

    /// <summary>
    /// Whether a qualifying merge drops a VIP point item (else an experience star): a draw under the
    /// tier's chance; after enough misses, a miss gets a second, even chance.
    /// </summary>
    public bool IsVipPointsGeneratedOnMerge()
    {
        var config = _chosenVipTierConfig;
        if (!VipPopupController.IsVipAvailable || config == null || config.vipExperienceChance == 0) return false;
        if (EngineRandom.Range(0, 100) < config.vipExperienceChance)
        {
            _vipPointsNotGenerated = 0;
            return true;
        }
        _vipPointsNotGenerated++;
        if (EngineRandom.Range(0, 2) == 1 || _vipPointsNotGenerated < config.vipExpPityCounterChance) return false;
        _vipPointsNotGenerated = 0;
        return true;
    }

    /// <summary>The free daily-deal refreshes the current tier adds over the previous one.</summary>
    public int GetNewDailyDealsRefresh()
    {
        var configs = VipTierConfigs;
        var current = _chosenVipTierConfig;
        var index = current == null ? -1 : Array.IndexOf(configs, current);
        if (index <= 0 || current!.dailyDealsFreeRefresh <= 0) return 0;
        return current.dailyDealsFreeRefresh - configs[index - 1].dailyDealsFreeRefresh;
    }

    /// <summary>The lowest tier whose free refreshes exceed the current tier's; none when there is none.</summary>
    public int? GetNextVipLevelNumberWithDailyDealsRefreshIncrease()
    {
        var configs = VipTierConfigs;
        var current = _chosenVipTierConfig;
        if (configs.Length == 0 || current == null) return null;
        for (var i = 0; i < configs.Length; i++)
            if (configs[i].dailyDealsFreeRefresh > current.dailyDealsFreeRefresh) return i;
        return null;
    }

    /// <summary>One tier gained: the tier gift, the new buffs, the shop's refreshes and the tier-up popup.</summary>
    private void OnLifetimeStatisticsUpdated(ReportedLifetimeStatisticsChange change)
    {
        if (change.GameActionId != _gainVipLevelsId) return;
        VipPopupController.CheckGiftsAvailability();
        LoadState();
        var gameState = SaveManager.Instance?.gameState;
        if (_chosenVipTierConfig != null) gameState?.vipState?.AddClaimableLevelGift(_chosenVipTierConfig.configId);
        if (gameState?.shopState is { } shopState) shopState.freeRefreshCount += GetNewDailyDealsRefresh();
        if (VipNewLevelPopup.Instance is { } popup)
        {
            popup.SetupPopup(SaveManager.Instance?.CurrentVipTier ?? 0);
            PopupManagerController.Instance?.ShowPopup(popup, true);
        }
    }

    private void Unsubscribe() => _statistics.LifetimeStatisticsUpdatedEvent -= OnLifetimeStatisticsUpdated;
}
