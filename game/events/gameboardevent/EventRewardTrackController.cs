using System.Globalization;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Popups;
using Engine.Async;
using Engine.Core;
using Quorvanta.Firebase.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>The level-reached event of a board event's reward track.</summary>
public delegate void EventRewardTrackLevelReached(int levelNumber);

/// <summary>The reward-claimed event of a board event's reward track.</summary>
public delegate void EventRewardTrackRewardClaimed(int levelNumber);

/// <summary>
/// A board event's reward track: points of the event currency complete its levels (the thresholds and rewards of
/// the running event), a completed level is paid by the level-up popup or later from the track popup, the points
/// just earned are animated at the track button, and the levels an ended event left unclaimed are offered as a
/// gift. Its record lives inside the event's saved record. One instance at a time.
/// </summary>
public abstract class EventRewardTrackController : SceneBehaviour
{
    public const string LevelReachedEventName = "GameboardEventLevelReached";
    public const string RewardClaimedEventName = "GameboardEventRewardClaimed";

    /// <summary>Scene setting: the generator experience processor, whose identifiers a previous-run gift leaves out.</summary>
    public IInventoryTransactionProcessor? _generatorsUpTransactionProcessor;

    /// <summary>Scene setting: the template of the points tooltip.</summary>
    public Prefab? _progressTooltipPrefab;

    private EventRewardTrackTooltip? _currentTooltip;
    private bool _accumulate;
    private int _curPoints;
    private int _curLevelIndex;
    private int _addPoints;

    public event EventRewardTrackLevelReached? EventRewardTrackLevelReachedEvent;

    public event EventRewardTrackRewardClaimed? EventRewardTrackRewardClaimedEvent;

    public event Action? EventRewardTrackResetEvent;

    public static EventRewardTrackController? Instance => SingleInstance<EventRewardTrackController>.Instance;

    /// <summary>The last previous-run gift, until it is opened.</summary>
    public List<InventoryTransaction> PreviousRunRewards { get; private set; } = [];

    /// <summary>The event controller whose running event this track belongs to.</summary>
    public abstract GameboardEventController? _GameboardEventController { get; }

    /// <summary>Whether this instance outlives scene loads.</summary>
    protected virtual InstanceLifetime Lifetime => InstanceLifetime.Scene;

    public EventRewardTrackStateDto? EventRewardTrackStateDto => _GameboardEventController?.CurrentEventState?.eventRewardTrackState;

    /// <summary>"ecr" of the running event.</summary>
    public IReadOnlyList<int> RewardTrackLevelsRequirements =>
        _GameboardEventController?.CurrentEventConfiguration?.EventData.EventCurrencyRequirements ?? [];

    /// <summary>"rl" of the running event.</summary>
    public IReadOnlyList<FirestoreGameboardEventReward?> RewardTrackLevelsRewards =>
        _GameboardEventController?.CurrentEventConfiguration?.EventData.Rewards ?? [];

    public bool IsFeatureUnlocked => EventRewardTrackStateDto != null;

    public bool IsEventRewardTrackActive => EventRewardTrackStateDto != null;

    public bool IsEventRewardTrackCompleted => EventRewardTrackStateDto is { } track && track.currentLevel >= RewardTrackLevelsRequirements.Count;

    /// <summary>Whether a progress tooltip is showing now.</summary>
    public bool IsShowingProgress => _currentTooltip is { IsDestroyed: false };

    /// <summary>The points collected for the next progress animation.</summary>
    public int CollectedPoints => _addPoints;

    protected override void Awake() => SingleInstance<EventRewardTrackController>.TryClaim(this, Lifetime);

    protected override void OnDestroy() => SingleInstance<EventRewardTrackController>.Release(this);

    public bool IsAnyRewardClaimable() => EventRewardTrackStateDto is { } track && track.claimedFree.Count < track.currentLevel;

    /// <summary>
    /// Adds event currency: completes the levels the points reach (each but the last sends its analytics); the
    /// last level leaves 0 points, and points to a completed track are dropped. Nothing is saved here.
    /// </summary>
    public void AddPoints(int points)
    {
        var track = EventRewardTrackStateDto;
        var requirements = RewardTrackLevelsRequirements;
        if (track == null || track.currentLevel >= requirements.Count) return;
        track.currentPoints += points;
        for (var i = track.currentLevel; i < requirements.Count && track.currentPoints >= requirements[i]; i++)
        {
            track.currentPoints -= requirements[i];
            track.currentLevel += 1;
            if (i + 1 == requirements.Count)
            {
                track.currentPoints = 0;
                break;
            }
            LogWithStartDate(LevelReachedEventName, new AnalyticsParameter("Level", track.currentLevel));
        }
    }

    private void LogWithStartDate(string name, params AnalyticsParameter[] parameters)
    {
        var controller = _GameboardEventController;
        var eventId = controller?.CurrentEventConfiguration?.EventData.EventId ?? "";
        var start = controller?.CurrentEventSchedule?.StartDate.UtcDateTime ?? DateTime.MinValue;
        Analytics.LogEventWithStartDate(name, start, [new AnalyticsParameter("EventId", eventId), .. parameters]);
    }

    public void AccumulateProgressAnimation(int addPoints)
    {
        if (!_accumulate && EventRewardTrackStateDto is { } track)
        {
            _accumulate = true;
            _curPoints = track.currentPoints;
            _curLevelIndex = track.currentLevel - 1;
        }
        _addPoints += addPoints;
    }

    public void ResetProgressAnimation()
    {
        _accumulate = false;
        _curPoints = 0;
        _curLevelIndex = 0;
        _addPoints = 0;
    }

    /// <summary>
    /// Plays the collected points at the track button against the level that was in progress before them, and
    /// queues the level-up popup when they completed it. While a tooltip shows, the points stay collected.
    /// </summary>
    public void ShowProgressAnimation()
    {
        if (EventRewardTrackStateDto == null || IsShowingProgress) return;
        var (points, levelIndex, added) = (_curPoints, _curLevelIndex, _addPoints);
        ResetProgressAnimation();
        var requirements = RewardTrackLevelsRequirements;
        var inProgress = levelIndex + 1;
        if (inProgress < 0 || inProgress >= requirements.Count || _progressTooltipPrefab == null) return;
        var button = EventRewardsTrackButtonController.Instance;
        var anchor = button?.SceneObject;
        var position = anchor?.Transform.Position ?? Transform.Position;
        var tooltip = Tooltip.ShowTooltipInstance<EventRewardTrackTooltip>(_progressTooltipPrefab, position, null, anchor);
        _currentTooltip = tooltip;
        var required = requirements[inProgress];
        var sequence = tooltip.Configure(points, added, required);
        if (points + added >= required)
        {
            sequence.AppendCallback(() =>
            {
                if (EventRewardLevelUpPopupController.Instance is not { } popup) return;
                popup.OnCloseAction = OnLevelUpPopupClosed;
                PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, false);
            });
        }
        sequence.AppendCallback(() =>
        {
            if (_currentTooltip is { IsDestroyed: false } shown) shown.HideTooltip(0).Forget();
            _currentTooltip = null;
        });
    }

    /// <summary>
    /// The level-up popup's close action: counts the levels gained since the last count as the track's lifetime
    /// statistic (a change of 0 still makes the board's cell groups re-check), then the reset and level-reached events.
    /// </summary>
    public void OnLevelUpPopupClosed()
    {
        var track = EventRewardTrackStateDto;
        var level = track?.currentLevel ?? 0;
        if (track != null)
        {
            var gained = Math.Max(0, level - track.reportedLevel);
            track.reportedLevel = Math.Max(track.reportedLevel, level);
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.EventRewardsTrackGainLevel, gained);
            _GameboardEventController?.SavePersistentData();
        }
        EventRewardTrackResetEvent?.Invoke();
        EventRewardTrackLevelReachedEvent?.Invoke(level);
    }

    /// <summary>A row of the track popup paid level index <paramref name="forLevel"/>: analytics, save, event.</summary>
    public void RewardClaimed(int forLevel)
    {
        LogWithStartDate(RewardClaimedEventName, new AnalyticsParameter("Level", forLevel));
        _GameboardEventController?.SavePersistentData();
        EventRewardTrackRewardClaimedEvent?.Invoke(forLevel);
    }

    /// <summary>
    /// Offers the unclaimed rewards of an ended event: once a board is built, the pairs are merged into one
    /// transaction per identifier and shown as a gift to open. A gift that leaves the screen unopened (its scene
    /// was left, the queue was cleared) is offered again; <paramref name="onOpened"/> runs once it is opened, with
    /// the grant (in its save group).
    /// </summary>
    public async Task ShowPreviousRunRewards(IReadOnlyList<InventoryTransaction> notClaimedItems, Action? onOpened = null)
    {
        try
        {
            var pairs = notClaimedItems.ToList();
            while (true)
            {
                await Frames.WaitUntil(() => LevelDescriptionControllerScript.Instance is { IsInitialized: true }
                                             && ItemsFactoryControllerScript.Instance != null
                                             && ShowInventoryItemsAsGiftPopup.Instance != null, DestroyCancellationToken);
                PreviousRunRewards = GetLastMonthRewards(pairs);
                if (PreviousRunRewards.Count == 0)
                {
                    onOpened?.Invoke();
                    return;
                }
                var popup = ShowInventoryItemsAsGiftPopup.Instance!;
                // Opening the gift clears it in the same save group as its grant: a scene left right after the
                // grant (which cancels this wait) cannot leave it paid but still waiting for the next run.
                popup.SetupPreviousRewards(PreviousRunRewards, onOpened);
                var gift = PreviousRunRewards;
                await Frames.WaitUntil(() =>
                {
                    if (gift.Count == 0 || popup.IsDestroyed) return true;
                    // Dropped from the queue without being opened (a cleared queue): asked for again.
                    if (PopupManagerController.Instance is { } manager) manager.ShowPopupIfNotEnqueued(popup, true);
                    return false;
                }, DestroyCancellationToken);
                if (gift.Count == 0) return;
            }
        }
        catch (OperationCanceledException)
        {
            // The track controller went away; the saved record still holds the rewards for the next run.
        }
    }

    /// <summary>
    /// The pairs as transactions: locked identifiers and generator experience left out, each translated, the
    /// quantities of one identifier added up, in the order identifiers were first kept.
    /// </summary>
    public List<InventoryTransaction> GetLastMonthRewards(IEnumerable<InventoryTransaction> pairs)
    {
        var excluded = new HashSet<string>(_generatorsUpTransactionProcessor?.InventoryIdentifiers ?? [], StringComparer.Ordinal);
        var merged = new List<InventoryTransaction>();
        foreach (var pair in pairs)
        {
            if (!InventoryRegistrar.IsItemUnlocked(pair.InventoryIdentifier)) continue;
            var translated = InventoryRegistrar.Translate(new InventoryTransaction(pair.InventoryIdentifier, pair.Quantity));
            if (translated == null || excluded.Contains(translated.InventoryIdentifier)) continue;
            var at = merged.FindIndex(t => t.InventoryIdentifier == translated.InventoryIdentifier);
            if (at < 0) merged.Add(new InventoryTransaction(translated.InventoryIdentifier, translated.Quantity));
            else merged[at] = new InventoryTransaction(translated.InventoryIdentifier, merged[at].Quantity + translated.Quantity);
        }
        return merged;
    }

    /// <summary>The player's number of the level in progress ("1" before the first completion).</summary>
    public string LevelInProgressText => ((EventRewardTrackStateDto?.currentLevel ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The garden's reward track, kept for the whole run so an ended event's gift can be offered on any board.</summary>
public sealed class GardenGE_EventRewardTrackController : EventRewardTrackController
{
    public override GameboardEventController? _GameboardEventController => GardenGE_GameboardEventController.Find();

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;
}
