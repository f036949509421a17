using Brewnix.Core;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.VeradezOdoz;

public delegate void VeradezOdozLevelReached(int level);

public delegate void VeradezOdozRewardClaimed(int level, VeradezOdozRewardType rewardType);

/// <summary>
/// The monthly pass: one pass per calendar month of the local clock. Every experience point the player
/// gains is a pass point; points climb the level rows, each with a free and a paid reward. The paid track
/// opens with the month's pass product, which also raises the energy cap and shortens generator cooldowns
/// for the rest of the month. When a month is over, the reached rows' unclaimed rewards are handed out once
/// by the last-month gift and a new month starts unpaid at level 0. One per run.
/// </summary>
public partial class VeradezOdozController : SingleInstanceBehaviour<VeradezOdozController>
{
    public string _gainLevelsId = "";
    public string _earnExperienceId = "";
    public int _requiredLevelToUnlock = 8;
    public VeradezOdozConfig _veradezOdozConfig = new();

    /// <summary>Kept across scene loads (the save manager's load asks it to judge the month); tests may make it a scene service.</summary>
    public bool _persistent = true;

    private List<InventoryTransaction> _lastMonthRewards = new();
    private bool _lastMonthRewardsPending;
    private LifetimeStatisticsController? _statistics;

    /// <summary>A pass level below the last was reached.</summary>
    public event VeradezOdozLevelReached VeradezOdozLevelReachedEvent = delegate { };

    /// <summary>A row's reward was claimed.</summary>
    public event VeradezOdozRewardClaimed VeradezOdozRewardClaimedEvent = delegate { };

    /// <summary>A new pass month was started.</summary>
    public event Action VeradezOdozResetEvent = delegate { };

    protected override InstanceLifetime Lifetime => _persistent ? InstanceLifetime.Persistent : InstanceLifetime.Scene;

    public VeradezOdozConfig VeradezOdozConfig => _veradezOdozConfig;

    public int RequiredLevelToUnlock => _requiredLevelToUnlock;

    /// <summary>Last month's unclaimed rewards, waiting for the last-month gift.</summary>
    public List<InventoryTransaction> LastMonthRewards
    {
        get => _lastMonthRewards;
        set
        {
            _lastMonthRewards = value ?? new List<InventoryTransaction>();
            _lastMonthRewardsPending = false;
        }
    }

    /// <summary>The pass record of the game state; none before the game is loaded.</summary>
    public static VeradezOdozStateDto? VeradezOdozStateDto => SaveManager.Instance?.gameState?.veradezOdozStateDto;

    /// <summary>The month's end lies after the local time now.</summary>
    public static bool IsVeradezOdozActive => VeradezOdozStateDto is { } state && state.endDate > Clock.LocalNow;

    /// <summary>A month was started before (the pass stays open), or the player has reached the unlock level.</summary>
    public bool IsFeatureUnlocked =>
        !string.IsNullOrWhiteSpace(VeradezOdozStateDto?.configId) || (SaveManager.Instance?.CurrentLevel ?? 0) >= _requiredLevelToUnlock;

    /// <summary>The rows: the config's level table.</summary>
    public IReadOnlyList<ReriDiraDovo.Runtime.Brewnix.PassLevels> PassLevels => _veradezOdozConfig.passLevels ?? [];

    protected override void Start()
    {
        if (IsDuplicate) return;
        _gainLevelsId = EnumUtils.ToCachedString(GameActionIdentifier.GainLevels);
        _earnExperienceId = EnumUtils.ToCachedString(GameActionIdentifier.EarnExperience);
        _statistics = LifetimeStatisticsController.Instance;
        _statistics.LifetimeStatisticsUpdatedEvent += OnLifetimeStatisticsUpdated;
    }

    protected override void DestroyInstance()
    {
        if (_statistics != null) _statistics.LifetimeStatisticsUpdatedEvent -= OnLifetimeStatisticsUpdated;
        _statistics = null;
    }

    // A level-up may end the month; every experience amount is as many pass points.
    private void OnLifetimeStatisticsUpdated(ReportedLifetimeStatisticsChange change)
    {
        if (change.GameActionId == _gainLevelsId) ResetStateWithRewardsIfNeeded();
        if (change.GameActionId == _earnExperienceId) AddPoints(change.TimesActionPerformedIncrement);
    }

    // ---- points and levels ----

    /// <summary>
    /// Adds pass points while a month runs and climbs the rows they pay for, several at once when they
    /// reach; each level below the last is reported. At the last row points are no longer gathered. Not saved
    /// here: the game state's save batches write it.
    /// </summary>
    public void AddPoints(int points)
    {
        if (!IsFeatureUnlocked || !IsVeradezOdozActive || VeradezOdozStateDto is not { } state) return;
        var rows = PassLevels;
        var last = rows.Count - 1;
        if (state.currentLevel >= last) return;
        state.currentPoints += points;
        while (state.currentLevel + 1 < rows.Count && state.currentPoints >= rows[state.currentLevel + 1].XPRequired)
        {
            state.currentPoints -= rows[state.currentLevel + 1].XPRequired;
            state.currentLevel++;
            if (state.currentLevel == last)
            {
                state.currentPoints = 0;
                return;
            }
            Analytics.LogEventWithStartDate(AnalyticsEventName.VeradezOdozLevelReached, state.startDate,
                new AnalyticsParameter(AnalyticsParameterName.Level, state.currentLevel));
            VeradezOdozLevelReachedEvent(state.currentLevel);
        }
    }

    /// <summary>
    /// The pass button's pip: while a month runs, a free reward of the reached rows is unclaimed, or (paid)
    /// a paid one is.
    /// </summary>
    public bool IsAnyRewardClaimable()
    {
        if (!IsFeatureUnlocked || !IsVeradezOdozActive || VeradezOdozStateDto is not { } state) return false;
        if ((state.claimedFree?.Count ?? 0) <= state.currentLevel) return true;
        return state.isPaid && (state.claimedPaid?.Count ?? 0) <= state.currentLevel;
    }

    /// <summary>A level row granted and saved a claim: reported and told to the listeners.</summary>
    public void RewardClaimed(int forLevel, VeradezOdozRewardType rewardType)
    {
        Analytics.LogEventWithStartDate(AnalyticsEventName.VeradezOdozRewardClaimed, VeradezOdozStateDto?.startDate ?? DateTime.MinValue,
            new AnalyticsParameter(AnalyticsParameterName.Level, forLevel),
            new AnalyticsParameter(AnalyticsParameterName.Type, rewardType.ToString()));
        VeradezOdozRewardClaimedEvent(forLevel, rewardType);
    }

    // ---- months ----

    /// <summary>The feature is unlocked and no month runs: none ever started, or the last one is over.</summary>
    public bool IsResetNeeded() =>
        IsFeatureUnlocked && SaveManager.Instance?.gameState != null
        && (VeradezOdozStateDto is not { } state || state.endDate == DateTime.MinValue || state.endDate <= Clock.LocalNow);

    /// <summary>
    /// Starts a new month when one is due: from the 1st of this month to the next 1st, or, for a player's very
    /// first month started after the 14th, to the 1st of the month after next. Level 0, no points, unpaid, the
    /// explanation flag carried over; saved at once.
    /// </summary>
    public void ResetStateIfNeeded()
    {
        if (!IsResetNeeded()) return;
        var old = VeradezOdozStateDto;
        var firstMonth = old == null || old.endDate == DateTime.MinValue;
        var record = new VeradezOdozStateDto();
        record.ApplyDefaultValues();
        record.configId = _veradezOdozConfig.configId;
        record.startDate = GetCurrentMonth();
        record.endDate = firstMonth && Clock.LocalNow.Day > 14 ? GetNextTwoMonth() : GetNextMonth();
        record.hasShownInfo = old?.hasShownInfo ?? false;
        SaveManager.Instance!.gameState!.veradezOdozStateDto = record;
        _lastMonthRewardsPending = false;
        Analytics.LogEventWithStartDate(AnalyticsEventName.VeradezOdozStarted, record.startDate);
        SaveManager.Instance.SaveVeradezOdozState();
        // A paid month's perks end with it.
        PermanentBuffsController.Instance.RecalculateBuffs();
        VeradezOdozResetEvent();
    }

    /// <summary>
    /// The month-end check during play (every level-up, and before the pass popup opens in a level-up run):
    /// a month with unclaimed rewards queues the last-month gift, one without starts the next month at once.
    /// </summary>
    public void ResetStateWithRewardsIfNeeded()
    {
        if (!IsResetNeeded()) return;
        LastMonthRewards = GetLastMonthRewards();
        if (LastMonthRewards.Count == 0) ResetStateIfNeeded();
        else QueueLastMonthGift();
    }

    /// <summary>
    /// The month-end check while the game loads. A month that ended with unclaimed rows keeps its record: the
    /// last-month gift sums them when it shows (the inventory knows every id by then) and starts the new month
    /// after granting. Otherwise a month is started when one is due.
    /// </summary>
    public void ResetPassOnStartupIfNoRewardsForClaim()
    {
        if (!IsFeatureUnlocked) return;
        if (VeradezOdozStateDto is { } state && state.endDate > DateTime.MinValue && state.endDate <= Clock.LocalNow && HasUnclaimedRows(state))
        {
            _lastMonthRewards = new List<InventoryTransaction>();
            _lastMonthRewardsPending = true;
            return;
        }
        ResetStateIfNeeded();
    }

    /// <summary>
    /// Whether last month's rewards wait for the gift. Rewards judged waiting at load are summed here first;
    /// when none of them is known to the inventory after all, the new month starts instead.
    /// </summary>
    public bool HasLastMonthRewards()
    {
        if (_lastMonthRewardsPending)
        {
            LastMonthRewards = GetLastMonthRewards();
            if (LastMonthRewards.Count == 0) ResetStateIfNeeded();
        }
        return _lastMonthRewards.Count > 0;
    }

    /// <summary>
    /// The unclaimed rewards of the reached rows (the paid ones only when paid), as one transaction per
    /// inventory id in the order each id first appears, translated by the inventory; ids it does not know
    /// are left out. Empty when no month ever started.
    /// </summary>
    public List<InventoryTransaction> GetLastMonthRewards()
    {
        var rewards = new List<InventoryTransaction>();
        if (VeradezOdozStateDto is not { } state || state.endDate == DateTime.MinValue) return rewards;
        var rows = PassLevels;
        for (var i = 0; i <= state.currentLevel && i < rows.Count; i++)
        {
            if (!(state.claimedFree?.Contains(i) ?? false)) ClaimItemIfNeeded(rewards, rows[i].FreeReward, rows[i].FreeCount);
            if (state.isPaid && !(state.claimedPaid?.Contains(i) ?? false)) ClaimItemIfNeeded(rewards, rows[i].PaidReward, rows[i].PaidCount);
        }
        return rewards;
    }

    private static void ClaimItemIfNeeded(List<InventoryTransaction> into, string? id, int count)
    {
        if (string.IsNullOrEmpty(id) || !InventoryRegistrar.IsValidIdentifier(id)) return;
        var translated = InventoryRegistrar.Translate(new InventoryTransaction(id, count)) ?? new InventoryTransaction(id, count);
        var same = into.FirstOrDefault(t => t.InventoryIdentifier == translated.InventoryIdentifier);
        if (same != null) same.Quantity += translated.Quantity;
        else into.Add(new InventoryTransaction(translated.InventoryIdentifier, translated.Quantity));
    }

    // A reached row with a reward nobody claimed: judged from the record and the rows alone.
    private bool HasUnclaimedRows(VeradezOdozStateDto state)
    {
        var rows = PassLevels;
        for (var i = 0; i <= state.currentLevel && i < rows.Count; i++)
        {
            if (rows[i].FreeCount > 0 && !string.IsNullOrEmpty(rows[i].FreeReward) && !(state.claimedFree?.Contains(i) ?? false)) return true;
            if (state.isPaid && rows[i].PaidCount > 0 && !string.IsNullOrEmpty(rows[i].PaidReward) && !(state.claimedPaid?.Contains(i) ?? false)) return true;
        }
        return false;
    }

    private static void QueueLastMonthGift() =>
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(VeradezOdozClaimLastMonthPopup.Instance, true);

    /// <summary>Local midnight of the 1st of this month.</summary>
    public static DateTime GetCurrentMonth() => FirstOfMonth(Clock.LocalNow);

    /// <summary>Local midnight of the 1st of next month.</summary>
    public static DateTime GetNextMonth() => FirstOfMonth(Clock.LocalNow.AddMonths(1));

    /// <summary>Local midnight of the 1st of the month after next.</summary>
    public static DateTime GetNextTwoMonth() => FirstOfMonth(Clock.LocalNow.AddMonths(2));

    private static DateTime FirstOfMonth(DateTime time) => new(time.Year, time.Month, 1);

    // ---- the purchase ----

    /// <summary>
    /// The pass product was bought. A purchase that arrives after its month ended starts the new month (the old
    /// month's unclaimed rewards go to the last-month gift first) and pays that one. Then the paid track opens,
    /// the state is saved and reported, the perks are recomputed and the screens refresh.
    /// </summary>
    public void PurchasePass(string item)
    {
        SoundEffectsManager.Instance?.PlayPopupEventSound(true);
        if (IsResetNeeded())
        {
            var waiting = GetLastMonthRewards();
            foreach (var reward in waiting)
            {
                var same = _lastMonthRewards.FirstOrDefault(t => t.InventoryIdentifier == reward.InventoryIdentifier);
                if (same != null) same.Quantity += reward.Quantity;
                else _lastMonthRewards.Add(reward);
            }
            _lastMonthRewardsPending = false;
            ResetStateIfNeeded();
            if (_lastMonthRewards.Count > 0) QueueLastMonthGift();
        }
        if (VeradezOdozStateDto is not { } state)
        {
            Logger.Log("VeradezOdozController.PurchasePass: there is no pass state; " + item + " is not applied.", LogLevel.Error);
            return;
        }
        state.isPaid = true;
        SaveManager.Instance?.SaveVeradezOdozState();
        Analytics.LogEventWithStartDate(AnalyticsEventName.VeradezOdozPurchased, state.startDate,
            new AnalyticsParameter(AnalyticsParameterName.Level, state.currentLevel),
            new AnalyticsParameter(AnalyticsParameterName.ProductId, item));
        PermanentBuffsController.Instance.RecalculateBuffs();
        VeradezOdozActivatePopup.Instance?.CloseIfOpened();
        VeradezOdozPopup.Instance?.SetupPopup();
    }
}
