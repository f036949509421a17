using Brewnix.Shop;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Async;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// A board event: a second merge board that runs for the windows the cloud document "gameboardEvents" gives its
/// type. The feature scheduler opens and closes the windows on trusted time; the controller then holds the running
/// event's configuration, resets or clears the event's saved record, collects the track levels an ended window left
/// unclaimed, binds the event's personal offer and tells its listeners. A window that starts fresh is refused until
/// an initialisation of this run has read the cloud; a resumed one runs on the cached copy.
/// </summary>
public abstract class GameboardEventController
    : FirebaseRequiredFeatureController<EventGameboardStateDto, GameboardEventsServerDataCacheDto>, ISchedulableFeatureController
{
    public const string STATE_KEY = "eventGameboardState";
    public const string GAMEBOARD_EVENT_SCHEDULABLE_FEATURE_ID = "eventGameboard";

    private const string NotLoadedWarning =
        "GameboardEventController: New event is being started but Firestore data has not been loaded yet. Waiting for data to be loaded before starting event.";

    /// <summary>Scene setting: handed to the personal offers while an event runs.</summary>
    public PersonalOfferGameboardEventStateConfig? _personalOfferGameboardEventConfig;

    private RuntimeGameboardEventConfiguration? _currentEventConfiguration;
    private ScheduledItem? _currentEventSchedule;
    private Action<RuntimeGameboardEventConfiguration?>? _onCurrentEventChangedEvent;
    private bool _previousRunRewardsHandedOver;

    /// <summary>Raised after every change of the running event, with its configuration (none when no event runs).</summary>
    public event Action<RuntimeGameboardEventConfiguration?> OnCurrentEventChangedEvent
    {
        add => _onCurrentEventChangedEvent += value;
        remove => _onCurrentEventChangedEvent -= value;
    }

    /// <summary>The event type this controller takes from the document ("garden").</summary>
    public abstract string GameboardEventType { get; }

    /// <summary>The scene the event is played in.</summary>
    public abstract string _GameboardEventSceneName { get; }

    /// <summary>The event's reward track, or none while no track controller exists.</summary>
    public abstract EventRewardTrackController? _EventRewardTrackController { get; }

    public override string FeaturePersistentStateKey => GameboardEventType + "." + STATE_KEY;

    public string SchedulableFeatureId
    {
        get
        {
            // Kept while the event type stays: the garden button asks every second.
            var type = GameboardEventType;
            if (!ReferenceEquals(type, _schedulableFeatureIdType) || _schedulableFeatureId == null)
            {
                _schedulableFeatureId = type + "." + GAMEBOARD_EVENT_SCHEDULABLE_FEATURE_ID;
                _schedulableFeatureIdType = type;
            }
            return _schedulableFeatureId;
        }
    }

    private string? _schedulableFeatureId;
    private string? _schedulableFeatureIdType;

    public bool AllowStartedServerTimeItemsToFallBackToDeviceTime => true;

    /// <summary>The saved record (one event at a time); none before the save manager hands it over.</summary>
    public EventGameboardStateDto? CurrentEventState => FeatureState?.GetCurrentEvent();

    /// <summary>The running event; none while no window runs.</summary>
    public RuntimeGameboardEventConfiguration? CurrentEventConfiguration => _currentEventConfiguration;

    /// <summary>The scheduler's item of the running window.</summary>
    public ScheduledItem? CurrentEventSchedule => _currentEventSchedule;

    /// <summary>The cloud data the controller runs on.</summary>
    public GameboardEventsServerDataCacheDto ServerData => _firestoreServerDataCache;

    /// <summary>For tests: available on <paramref name="cache"/>, as after an initialisation that did (or did not) read it from the cloud.</summary>
    internal void UseServerData(GameboardEventsServerDataCacheDto cache, bool readFromCloud)
    {
        _firestoreServerDataCache = cache;
        _didSuccessfullyLoadFirestoreDataOnInitialization = readFromCloud;
        Availability = FeatureAvailability.Available;
    }

    protected override IFirebaseRequiredFeatureInitializer<GameboardEventsServerDataCacheDto> CreateFeatureInitializer(DocumentStore firestore) =>
        new GameboardEventFeatureInitializer(firestore);

    // ---- lifecycle ----

    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        var availability = await base.InternalInitialize(cancellationToken);
        if (availability != FeatureAvailability.Available) return availability;
        return await FeatureScheduler.RegisterWithRunningScheduler(this, ControllerName);
    }

    protected override async Task InternalShutdown()
    {
        await FeatureScheduler.UnregisterFromRunningScheduler(this);
        await base.InternalShutdown();
    }

    /// <summary>The ~0.5 s tick: unclaimed rewards of an ended event go to the track controller once there is one.</summary>
    protected override void InternalUpdate() => TryHandOverPreviousRunRewards();

    // The rewards wait in the saved record, so a restart offers them again; the track takes them once per run.
    private void TryHandOverPreviousRunRewards()
    {
        if (_previousRunRewardsHandedOver || CurrentEventState?.previousRunRewards is not { Count: > 0 } pending) return;
        if (_EventRewardTrackController is not { } track) return;
        _previousRunRewardsHandedOver = true;
        track.ShowPreviousRunRewards(pending, OnPreviousRunRewardsOpened).Forget();
    }

    private void OnPreviousRunRewardsOpened()
    {
        if (CurrentEventState is { } state) state.previousRunRewards = null;
        SavePersistentData();
    }

    // ---- the schedule ----

    public Task<IEnumerable<ISchedule>> GetDeviceTimeBasedSchedules(DateTimeOffset deviceNow) =>
        Task.FromResult<IEnumerable<ISchedule>>([]);

    public Task<IEnumerable<ISchedule>> GetServerTimeBasedSchedules(DateTimeOffset serverNow) =>
        Task.FromResult<IEnumerable<ISchedule>>(_firestoreServerDataCache.ScheduledEvents.TryGetValue(GameboardEventType, out var windows)
            ? windows.ToList()
            : []);

    public Task<bool> ProcessScheduleStateChange(ScheduleStateChange stateChange)
    {
        var item = stateChange.ScheduledItem;
        switch (stateChange.CurrentState)
        {
            case ScheduleState.Started:
            {
                var eventId = EventIdOf(item);
                var configuration = RuntimeGameboardEventConfiguration.Create(_firestoreServerDataCache, item);
                // A window that never ran is fresh also when offered again after a refusal (from TransientError):
                // only a window that was running (after a restart) resumes on the cached copy.
                var startsFresh = string.IsNullOrEmpty(eventId) || configuration == null || stateChange.PreviousState != ScheduleState.Started;
                if (startsFresh && !_didSuccessfullyLoadFirestoreDataOnInitialization)
                {
                    Logger.Log(NotLoadedWarning, LogLevel.Warning);
                    return Task.FromResult(false);
                }
                SetCurrentEvent(item);
                return Task.FromResult(true);
            }
            case ScheduleState.Ended:
            {
                var eventId = EventIdOf(item);
                var configuration = RuntimeGameboardEventConfiguration.Create(_firestoreServerDataCache, item);
                if (!string.IsNullOrEmpty(eventId) && configuration?.EventData.Rewards is { } rewards && CurrentEventState is { } state)
                    CheckForPreviousRunRewards(rewards, state.eventRewardTrackState);
                SetCurrentEvent(null);
                return Task.FromResult(true);
            }
            default:
                SetCurrentEvent(null);
                return Task.FromResult(true);
        }
    }

    private static string? EventIdOf(ScheduledItem? item) =>
        item?.Metadata.GetValueOrDefault(GameboardEventSchedule.GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY);

    /// <summary>Makes the window the running event (or clears it), saves the record and tells the listeners.</summary>
    private void SetCurrentEvent(ScheduledItem? item)
    {
        _currentEventSchedule = item;
        var offers = PersonalOffersManager.Instance;
        if (offers != null) offers.GameboardEventStateConfig = null;
        if (item != null)
        {
            _currentEventConfiguration = RuntimeGameboardEventConfiguration.Create(_firestoreServerDataCache, item);
            if (_currentEventConfiguration != null)
            {
                FeatureState?.SetCurrentEvent(_currentEventConfiguration);
                if (offers != null) offers.GameboardEventStateConfig = _personalOfferGameboardEventConfig;
            }
            else
            {
                var eventId = EventIdOf(item);
                try
                {
                    throw new GameboardEventControllerException("Failed to create RuntimeGameboardEventConfiguration from scheduled event: "
                                                                + (string.IsNullOrEmpty(eventId) ? "unknown" : eventId) + ".");
                }
                catch (GameboardEventControllerException e)
                {
                    Logger.LogException(e);
                }
                FeatureState?.ClearCurrentEvent();
            }
        }
        else
        {
            _currentEventConfiguration = null;
            FeatureState?.ClearCurrentEvent();
        }
        SavePersistentData();
        _onCurrentEventChangedEvent?.Invoke(_currentEventConfiguration);
    }

    /// <summary>
    /// Collects, in level order and each level's items in their listed order, the rewards of the levels the ended
    /// track reached but did not claim. They are kept in the saved record, which the end of the event does not
    /// clear of them, until the player opens them as a gift.
    /// </summary>
    private void CheckForPreviousRunRewards(IReadOnlyList<FirestoreGameboardEventReward?> rewardsList, EventRewardTrackStateDto? track)
    {
        if (track == null || CurrentEventState is not { } state) return;
        var pairs = new List<InventoryTransaction>();
        for (var i = 0; i < track.currentLevel; i++)
        {
            if (track.claimedFree.Contains(i) || i >= rewardsList.Count || rewardsList[i] is not { } reward) continue;
            var ids = reward.ItemIds ?? [];
            var quantities = reward.Quantities ?? [];
            for (var j = 0; j < ids.Count && j < quantities.Count; j++)
                if (!string.IsNullOrEmpty(ids[j])) pairs.Add(new InventoryTransaction(ids[j]!, quantities[j]));
        }
        if (pairs.Count == 0) return;
        (state.previousRunRewards ??= []).AddRange(pairs);
        SavePersistentData();
        _previousRunRewardsHandedOver = false;
        TryHandOverPreviousRunRewards();
    }

    // ---- entering the event ----

    /// <summary>
    /// Loads the event's scene with the full fade: the popup queue is cleared and a running scene change is waited
    /// out first. False while the feature is unavailable or locked, or no event runs.
    /// </summary>
    public async Task<bool> GoToGameboardScene()
    {
        if (!IsFeatureAvailable || !IsFeatureUnlocked || _currentEventConfiguration == null) return false;
        PopupManagerController.Instance?.ClearPopupQueue();
        await Frames.WaitWhile(() => SceneManagerHelper.SceneChangeInProgress, DestroyCancellationToken);
        var host = GameControllerScript.Instance ?? throw new InvalidOperationException("There is no GameControllerScript to load " + _GameboardEventSceneName + " on.");
        await host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(_GameboardEventSceneName, () => true));
        return true;
    }
}

/// <summary>A failure of a board event controller.</summary>
public sealed class GameboardEventControllerException(string message) : Exception(message);
