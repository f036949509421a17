using Engine.Async;
using Engine.Core;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The top-bar events: short points races that run one after another from the cloud document "topUIEvents". The
/// feature scheduler opens and closes their windows; the controller keeps each dated event's progress under
/// "topUiEventsState", scores the actions the game reports, sends the feature's analytics and hands reached levels
/// to the level-up gift. A new event starts only on data downloaded in this run: a start refused for want of it
/// retries the download every <see cref="_newEventRetryIntervalSeconds"/> until one succeeds.
/// </summary>
public partial class TopUIEventsController
    : FirebaseRequiredFeatureController<TopUIEventsStateDto, TopUIEventsServerDataCacheDto>, ISchedulableFeatureController
{
    public const string TOP_UI_EVENTS_STATE_KEY = "topUiEventsState";
    public const string TOP_UI_EVENTS_SCHEDULABLE_FEATURE_ID = "topUiEvents";

    /// <summary>Scene setting: save the state after every action that earned points.</summary>
    public bool _saveOnAllProgress = true;

    /// <summary>Scene setting: unscaled seconds between download retries while a new event waits for data.</summary>
    public float _newEventRetryIntervalSeconds = 30f;

    private static Action<TopUIEventStateDto?>? _onCurrentEventChangedEvent = delegate { };
    private static Action<EventActionResultWithLevelProgress>? _onEventProgressedEvent = delegate { };

    private readonly EventActionResultCache _eventActionResultCache = new();
    private RuntimeEventConfiguration? _currentEventConfiguration;
    private ScheduledItem? _currentEventSchedule;
    private float? _retryDataLoadAt;
    private Task? _retryDataLoadTask;

    static TopUIEventsController() => StaticState.OnReset(() =>
    {
        _onCurrentEventChangedEvent = delegate { };
        _onEventProgressedEvent = delegate { };
    });

    /// <summary>Raised after every change of the current event, with its entry (none when no event runs).</summary>
    public static event Action<TopUIEventStateDto?> OnCurrentEventChangedEvent
    {
        add => _onCurrentEventChangedEvent += value;
        remove => _onCurrentEventChangedEvent -= value;
    }

    /// <summary>Raised for every recorded action that earned points.</summary>
    public static event Action<EventActionResultWithLevelProgress> OnEventProgressedEvent
    {
        add => _onEventProgressedEvent += value;
        remove => _onEventProgressedEvent -= value;
    }

    public override string FeaturePersistentStateKey => TOP_UI_EVENTS_STATE_KEY;

    public string SchedulableFeatureId => TOP_UI_EVENTS_SCHEDULABLE_FEATURE_ID;

    public bool AllowStartedServerTimeItemsToFallBackToDeviceTime => true;

    /// <summary>The saved entry of the current event; it answers after a restart before the window is announced again.</summary>
    public TopUIEventStateDto? CurrentEventState => FeatureState?.GetCurrentEvent();

    public ScheduledItem? CurrentEventSchedule => _currentEventSchedule;

    public RuntimeEventConfiguration? CurrentEventConfiguration => _currentEventConfiguration;

    /// <summary>The cloud data the controller runs on (the last load that ended Available).</summary>
    public TopUIEventsServerDataCacheDto ServerData => _firestoreServerDataCache;

    /// <summary>Whether a new event's start was refused and the download is to be tried again.</summary>
    public bool IsWaitingForDataToStartNewEvent => _retryDataLoadAt != null || _retryDataLoadTask is { IsCompleted: false };

    /// <summary>A player who has taken part in any event keeps the feature below its unlock level.</summary>
    protected override bool _CanBypassFeatureLevelRequirement => FeatureState?._eventsByDatedEventId is { Count: > 0 };

    protected override IFirebaseRequiredFeatureInitializer<TopUIEventsServerDataCacheDto> CreateFeatureInitializer(DocumentStore firestore) =>
        new TopUIEventsFeatureInitializer(firestore);

    // ---- lifecycle ----

    /// <summary>Loads the record as every feature does, then drops the entries of events that can no longer run.</summary>
    public override void LoadPersistentData()
    {
        base.LoadPersistentData();
        FeatureState?.PruneExpiredEventData(Clock.Provider.GetUtcNow());
    }

    protected override async Task InternalStart()
    {
        Application.FocusChanged += OnApplicationFocusChanged;
        await base.InternalStart();
        // Only once start-up has waited for the cloud: an earlier scene change must not start the feature.
        SceneManagerHelper.OnSceneChangeEndEvent += OnSceneChangeEnd;
    }

    protected override void InternalOnDestroy()
    {
        Application.FocusChanged -= OnApplicationFocusChanged;
        SceneManagerHelper.OnSceneChangeEndEvent -= OnSceneChangeEnd;
        base.InternalOnDestroy();
    }

    /// <summary>Loads the data as the base does; an Available feature then registers with the scheduler.</summary>
    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        var availability = await base.InternalInitialize(cancellationToken);
        if (availability != FeatureAvailability.Available) return availability;
        return await FeatureScheduler.RegisterWithRunningScheduler(this, "TopUIEventsController");
    }

    protected override async Task InternalShutdown()
    {
        await FeatureScheduler.UnregisterFromRunningScheduler(this);
        await base.InternalShutdown();
    }

    /// <summary>The ~0.5 s tick: starts the due retry of the download for a waiting event.</summary>
    protected override void InternalUpdate()
    {
        if (_retryDataLoadAt is not { } due || GameTime.UnscaledTime < due || _retryDataLoadTask is { IsCompleted: false }) return;
        _retryDataLoadAt = null;
        _retryDataLoadTask = RetryDataLoad();
    }

    // A new event waits for data of this run: the feature is initialised again, which downloads once more and
    // registers anew, so that the scheduler announces the refused window again.
    private async Task RetryDataLoad()
    {
        try
        {
            Logger.Log("TopUIEventsController: downloading the event data again for the event waiting to start.", LogLevel.Info);
            await Shutdown();
            await Initialize();
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    private void ScheduleDataLoadRetry()
    {
        if (_retryDataLoadAt == null) _retryDataLoadAt = GameTime.UnscaledTime + Math.Max(0f, _newEventRetryIntervalSeconds);
    }

    // A first load without any cached data leaves the feature needing initialisation: a calm moment tries again.
    private void OnSceneChangeEnd()
    {
        if (Availability == FeatureAvailability.RequiresInitialization && FeatureState != null) Initialize().Forget();
    }

    // ---- the schedule ----

    public Task<IEnumerable<ISchedule>> GetDeviceTimeBasedSchedules(DateTimeOffset deviceNow) =>
        Task.FromResult<IEnumerable<ISchedule>>([]);

    public Task<IEnumerable<ISchedule>> GetServerTimeBasedSchedules(DateTimeOffset serverNow) =>
        Task.FromResult<IEnumerable<ISchedule>>(_firestoreServerDataCache.ScheduledEvents);

    /// <summary>
    /// A started window becomes the current event, unless it is new (no entry yet, or never started) while this
    /// run has not downloaded the data: then the start is refused and left to the retry. Every other state ends it.
    /// </summary>
    public Task<bool> ProcessScheduleStateChange(ScheduleStateChange stateChange)
    {
        if (stateChange.CurrentState != ScheduleState.Started)
        {
            SetCurrentEvent(null, null);
            return Task.FromResult(true);
        }
        var window = stateChange.ScheduledItem;
        var eventId = window.Metadata.GetValueOrDefault(EventSchedule.EVENT_ID_SCHEDULE_METADATA_KEY);
        var configuration = RuntimeEventConfiguration.Create(_firestoreServerDataCache, window);
        var isNewEvent = string.IsNullOrEmpty(eventId)
                         || configuration == null
                         || stateChange.PreviousState == ScheduleState.NotScheduled
                         || FeatureState == null
                         || !FeatureState.TryGetEventState(configuration.UniqueEventId, out _);
        if (isNewEvent && !_didSuccessfullyLoadFirestoreDataOnInitialization)
        {
            Logger.Log("TopUIEventsController: New event is being started but Firestore data has not been loaded yet. Waiting for data to be loaded before starting event.",
                LogLevel.Warning);
            ScheduleDataLoadRetry();
            return Task.FromResult(false);
        }
        SetCurrentEvent(window, configuration);
        return Task.FromResult(true);
    }

    /// <summary>Makes the window (and its configuration) current, or clears the current event; saves and tells the listeners.</summary>
    private void SetCurrentEvent(ScheduledItem? scheduledEvent, RuntimeEventConfiguration? configuration)
    {
        _currentEventSchedule = scheduledEvent;
        _currentEventConfiguration = scheduledEvent == null ? null : configuration;
        if (scheduledEvent != null && configuration != null)
        {
            FeatureState?.SetCurrentEvent(configuration);
        }
        else
        {
            if (scheduledEvent != null)
            {
                var eventId = scheduledEvent.Metadata.GetValueOrDefault(EventSchedule.EVENT_ID_SCHEDULE_METADATA_KEY);
                Logger.LogException(new TopUIEventsControllerException(
                    "Failed to create RuntimeEventConfiguration from scheduled event: " + (string.IsNullOrEmpty(eventId) ? "unknown" : eventId) + "."));
            }
            FeatureState?.ClearCurrentEvent();
        }
        SavePersistentData();
        _onCurrentEventChangedEvent?.Invoke(CurrentEventState);
    }

    /// <summary>The current window's end minus the trusted time; none when unavailable, without a window or without trusted time.</summary>
    public async Task<TimeSpan?> GetCurrentEventTimeRemaining()
    {
        if (!IsFeatureAvailable || _currentEventSchedule is not { } window) return null;
        var now = await TimeUtils.GetUtcTimeValueAsync(true);
        return now is { } utcNow ? window.EndDate - utcNow : null;
    }
}
