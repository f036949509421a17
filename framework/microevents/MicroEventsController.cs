using Engine.Async;
using Engine.Core;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The one live feature that owns every micro event: it takes the day's entries from the cloud schedule,
/// queues each until a calm moment (a scene change ended, the popup on top changed), has the event's type
/// controller start it, records when each running event started and ends, extends an event granted again,
/// ends expired events at their exact end, and answers whether an event runs and how long it has left.
/// The type controllers are made from the descriptors in "MicroEvents/Controllers" as children of this object.
/// </summary>
public partial class MicroEventsController : FirebaseRequiredFeatureController<MicroEventsStateDto, MicroEventsServerDataCacheDto>,
    IInventoryProcessorOwner
{
    public const string MICRO_EVENTS_STATE_KEY = "microEventsState";

    /// <summary>Editor value: registered with the inventory registrar while the feature is Available.</summary>
    public MicroEventsTransactionProcessor _microEventsTransactionProcessor = new();

    private static Action? _onRunningMicroEventsChanged = delegate { };

    private Task? _asyncUpdateTask;
    private readonly Dictionary<string, IMicroEventController> _microEventControllersByType = new(StringComparer.Ordinal);
    private readonly List<IMicroEventController> _updateSnapshot = new();
    private readonly OrderedDictionary<string, FirestoreMicroEventScheduleData> _microEventsToStart = new(StringComparer.Ordinal);
    private readonly HashSet<string> _microEventsStarting = new(StringComparer.Ordinal);
    private readonly List<string> _microEventsEndingThisTick = new();
    private PopupManagerController? _subscribedPopupManager;

    static MicroEventsController() => StaticState.OnReset(() => _onRunningMicroEventsChanged = delegate { });

    /// <summary>Raised when events end in the end pass and after each recorded start.</summary>
    public static event Action OnRunningMicroEventsChanged
    {
        add => _onRunningMicroEventsChanged += value;
        remove => _onRunningMicroEventsChanged -= value;
    }

    public override string FeaturePersistentStateKey => MICRO_EVENTS_STATE_KEY;

    protected MicroEventsServerDataCacheDto _FirestoreServerDataCache => _firestoreServerDataCache;

    /// <summary>The type controllers by micro event type, in creation order.</summary>
    public IReadOnlyDictionary<string, IMicroEventController> MicroEventControllersByType => _microEventControllersByType;

    /// <summary>Scheduled entries waiting for a calm moment, by micro event id, in queue order.</summary>
    public IReadOnlyDictionary<string, FirestoreMicroEventScheduleData> QueuedMicroEvents => _microEventsToStart;

    // ---- lifecycle ----

    protected override async Task InternalStart()
    {
        SubscribeToPopupManager();
        SceneManagerHelper.OnSceneChangeEndEvent += OnSceneChangeEnd;
        CreateMicroEventControllers();
        await base.InternalStart();
    }

    protected override void InternalOnDestroy()
    {
        SceneManagerHelper.OnSceneChangeEndEvent -= OnSceneChangeEnd;
        if (_subscribedPopupManager is { IsDestroyed: false } manager) manager.ActivePopupChangedEvent -= OnActivePopupChanged;
        _subscribedPopupManager = null;
        base.InternalOnDestroy();
    }

    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        var availability = await base.InternalInitialize(cancellationToken);
        if (availability != FeatureAvailability.Available) return availability;
        InventoryRegistrar.Register(_microEventsTransactionProcessor);
        RaiseRunningMicroEventsChangedOnceAvailable(true).Forget();
        return availability;
    }

    protected override async Task InternalShutdown()
    {
        InventoryRegistrar.Unregister(_microEventsTransactionProcessor);
        await base.InternalShutdown();
        RaiseRunningMicroEventsChangedOnceAvailable(false).Forget();
    }

    // Events count as running only while the feature is available, so its buttons and boosted views hear of each change
    // of availability too: a restart's running event would otherwise stay hidden when the cloud answers after they started.
    private async Task RaiseRunningMicroEventsChangedOnceAvailable(bool available)
    {
        try
        {
            await Frames.WaitUntil(() => IsFeatureAvailable == available, DestroyCancellationToken);
            RaiseRunningMicroEventsChanged();
        }
        catch (OperationCanceledException)
        {
        }
    }

    protected override IFirebaseRequiredFeatureInitializer<MicroEventsServerDataCacheDto> CreateFeatureInitializer(DocumentStore firestore) =>
        new MicroEventsFeatureInitializer(firestore);

    /// <summary>One type controller per descriptor, a later descriptor of a type already made being refused.</summary>
    private void CreateMicroEventControllers()
    {
        foreach (var template in ResourcesMicroEventsDataLoader.LoadMicroEventControllers())
        {
            if (_microEventControllersByType.ContainsKey(template.MicroEventType))
            {
                LogMicroEventsControllerException("Duplicate MicroEventController found for micro event type " + template.MicroEventType + ".");
                continue;
            }
            var instance = SceneObject.Instantiate(template.Prefab, SceneObject);
            if (instance.GetComponent<IMicroEventController>() is not { } controller)
            {
                Logger.Log("SceneObject " + template.Name + " does not have a component that implements IMicroEventController.", LogLevel.Error);
                SceneObject.Destroy(instance);
                continue;
            }
            _microEventControllersByType[controller.MicroEventType] = controller;
        }
    }

    // The popup manager may be made after this feature starts: the tick subscribes once it exists.
    private void SubscribeToPopupManager()
    {
        if (_subscribedPopupManager is { IsDestroyed: false }) return;
        if (PopupManagerController.Instance is not { } manager) return;
        manager.ActivePopupChangedEvent += OnActivePopupChanged;
        _subscribedPopupManager = manager;
    }

    // ---- as the owner of the micro events' processor ----

    /// <summary>
    /// Starting while it initialises, and once Available until its type controllers have settled too: an event
    /// granted before its kind runs would be ended again by that kind's own start.
    /// </summary>
    public override bool IsStartingUp =>
        base.IsStartingUp || IsFeatureAvailable && _microEventControllersByType.Values.OfType<FeatureControllerBase>().Any(kind => kind.IsStartingUp);

    /// <summary>The ids of the cached definitions; before any are cached, not known yet while the feature starts.</summary>
    public InventoryIdentifierClaim Claim(string inventoryIdentifier)
    {
        var definitions = _FirestoreServerDataCache.MicroEventsByMicroEventId;
        if (definitions.Count > 0) return definitions.ContainsKey(inventoryIdentifier) ? InventoryIdentifierClaim.Serves : InventoryIdentifierClaim.None;
        return IsStartingUp ? InventoryIdentifierClaim.NotKnownYet : InventoryIdentifierClaim.None;
    }

    // ---- queries ----

    /// <summary>A new list of the ids of every cached definition.</summary>
    public List<string> GetAllMicroEventIds() => _FirestoreServerDataCache.MicroEventsByMicroEventId.Keys.ToList();

    public FirestoreMicroEventData? GetMicroEventData(string? microEventId) =>
        microEventId != null && _FirestoreServerDataCache.MicroEventsByMicroEventId.TryGetValue(microEventId, out var data) ? data : null;

    /// <summary>The cached definition and the type controller of its type; both none when either is missing.</summary>
    public bool TryGetDataAndControllerForMicroEventId(string? microEventId, out FirestoreMicroEventData? data, out IMicroEventController? controller)
    {
        data = GetMicroEventData(microEventId);
        controller = null;
        if (data?.MicroEventType is { } type && _microEventControllersByType.TryGetValue(type, out var found))
        {
            controller = found;
            return true;
        }
        data = null;
        return false;
    }

    /// <summary>Whether a grant or the schedule may start (or extend) the event now.</summary>
    public bool IsMicroEventUnlockedAndAvailable(string microEventId)
    {
        if (!IsAvailableAndUnlocked || FeatureState is not { } state) return false;
        if (!TryGetDataAndControllerForMicroEventId(microEventId, out var data, out var controller) || !controller!.IsUnlocked) return false;
        return state.RunningEventIdsToEndAtTicks.ContainsKey(microEventId) || !IsCategoryRunning(data!.MicroEventCategory);
    }

    /// <summary>
    /// Recorded, and started by now (trusted time, else the device's UTC clock). The end is not compared: an
    /// expired event runs until the next end pass removes it.
    /// </summary>
    public bool IsMicroEventRunning(string microEventId)
    {
        if (!IsAvailableAndUnlocked || FeatureState is not { } state) return false;
        if (!state.RunningEventIdsToEndAtTicks.ContainsKey(microEventId)) return false;
        if (!state.RunningEventIdsToStartAtTicks.TryGetValue(microEventId, out var startTicks)) return true;
        var now = TimeUtils.ServerTime ?? Clock.Provider.GetUtcNow();
        return startTicks <= now.UtcTicks;
    }

    /// <summary>The time left by trusted time, never below zero; false without trusted time or when the event does not run.</summary>
    public bool TryGetTimeRemainingForMicroEvent(string microEventId, out TimeSpan timeRemaining)
    {
        timeRemaining = TimeSpan.Zero;
        if (!TryGetRunningEnd(microEventId, out var endTicks)) return false;
        if (TimeUtils.ServerTime is not { } serverNow) return false;
        var left = TimeSpan.FromTicks(endTicks - serverNow.UtcTicks);
        timeRemaining = left < TimeSpan.Zero ? TimeSpan.Zero : left;
        return true;
    }

    /// <summary>The time left, by trusted time or else the device's UTC clock, not clamped; none when the event does not run.</summary>
    public async Task<TimeSpan?> GetTimeRemainingForMicroEventAsync(string microEventId)
    {
        if (!TryGetRunningEnd(microEventId, out _)) return null;
        var now = await TimeUtils.GetUtcTimeValueAsync(useCachedServerTime: true) ?? Clock.Provider.GetUtcNow();
        return TryGetRunningEnd(microEventId, out var endTicks) ? TimeSpan.FromTicks(endTicks - now.UtcTicks) : null;
    }

    private bool IsAvailableAndUnlocked => IsFeatureAvailable && IsFeatureUnlocked;

    private bool TryGetRunningEnd(string microEventId, out long endTicks)
    {
        endTicks = 0;
        if (!IsAvailableAndUnlocked || FeatureState is not { } state) return false;
        if (!TryGetDataAndControllerForMicroEventId(microEventId, out _, out _) || !IsMicroEventRunning(microEventId)) return false;
        return state.RunningEventIdsToEndAtTicks.TryGetValue(microEventId, out endTicks);
    }

    /// <summary>Whether a recorded event has a cached definition of this category (exact strings).</summary>
    private bool IsCategoryRunning(string? category)
    {
        if (FeatureState is not { } state) return false;
        foreach (var id in state.RunningEventIdsToEndAtTicks.Keys)
            if (GetMicroEventData(id) is { } data && string.Equals(data.MicroEventCategory, category, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void RaiseRunningMicroEventsChanged() => _onRunningMicroEventsChanged?.Invoke();

    private static void LogMicroEventsControllerException(string message) => Logger.LogException(new MicroEventsControllerException(message));
}
