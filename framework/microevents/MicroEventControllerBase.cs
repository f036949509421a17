using Engine.Async;
using Engine.Rendering;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using ReriDiraDovo.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// Base of every micro event type controller: a live feature of its own (no level gate on its lifecycle) that
/// holds at most one micro event of its kind, turns that event's cloud configuration into the kind's
/// configuration record, starts the event through the kind's popup and ends it. Created from a descriptor in
/// "MicroEvents/Controllers" as a child of the <see cref="MicroEventsController"/> (see <see cref="MicroEventControllerKinds"/>).
/// </summary>
public abstract class MicroEventControllerBase<MicroEventDataType, MicroEventStateType>
    : FeatureController<MicroEventStateType>, IMicroEventController, IMicroEventControllerSetup
    where MicroEventDataType : class
    where MicroEventStateType : VersionedStateDtoWithDefault<MicroEventStateType>, IMicroEventStateDto, new()
{
    /// <summary>Editor value: the kind's name.</summary>
    public string _microEventType = "";

    /// <summary>Editor value: the lowest player level for this kind.</summary>
    public int _requiredLevelToUnlock;

    /// <summary>Editor value: the player level; when unset, the micro events controller's getter above this object is used.</summary>
    public CurrentLevelGetterDataAsset? _currentLevelGetter;

    /// <summary>Editor value: the kind's transformer.</summary>
    public MicroEventDataTransformerBase? _microEventDataTransformer;

    /// <summary>Editor value: the kind's icon as an inventory item.</summary>
    public Sprite? _eventInventoryItemIcon;

    private MicroEventDataType? _currentMicroEventConfigurationData;

    // The id the cached configuration was made for: the cache never serves another event.
    private string? _currentMicroEventConfigurationDataId;

    public string MicroEventType => _microEventType;

    public int RequiredLevelToUnlock => _requiredLevelToUnlock;

    public bool IsMicroEventActive =>
        !string.IsNullOrEmpty(MicroEventId) && _MicroEventsController is { } controller && controller.IsMicroEventRunning(MicroEventId);

    public string? MicroEventId => FeatureState?.MicroEventId;

    /// <summary>The player level is at least <see cref="RequiredLevelToUnlock"/>; a kind may add its own condition.</summary>
    public virtual bool IsUnlocked => _CurrentLevel >= _requiredLevelToUnlock;

    protected MicroEventsController? _MicroEventsController => FeatureControllerBase.GetFeatureController<MicroEventsController>();

    private int _CurrentLevel =>
        (_currentLevelGetter ?? SceneObject.Parent?.GetComponentInParent<MicroEventsController>()?._currentLevelGetter)?.GetCurrentLevel() ?? 0;

    public Dictionary<string, object?> TransformEventConfigurationAirtableData(AirtableDataAsset data) => Transformer.TransformAirtableData(data);

    public async Task<bool> StartMicroEvent(string microEventId, Func<Task<bool>> onMicroEventStarted)
    {
        ArgumentNullException.ThrowIfNull(microEventId);
        ArgumentNullException.ThrowIfNull(onMicroEventStarted);
        if (!IsUnlocked) return false;
        if (string.Equals(MicroEventId, microEventId, StringComparison.Ordinal)) return false;
        var state = FeatureState;
        if (state == null) return false;
        state.ApplyDefaultValues();
        state.MicroEventId = microEventId;
        Logger.Log("Starting micro event " + microEventId + " of type " + _microEventType, LogLevel.Debug);
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out _))
        {
            Logger.Log("Failed to start micro event " + _microEventType + " because the event configuration data could not be fetched or transformed.", LogLevel.Error);
            return false;
        }
        if (await StartMicroEventInternal(() => Activate(microEventId, onMicroEventStarted))) return true;
        FeatureState?.ApplyDefaultValues();
        Logger.Log("Failed to start micro event " + _microEventType, LogLevel.Warning);
        return false;
    }

    public void UpdateMicroEvent()
    {
        if (IsUnlocked && !string.IsNullOrEmpty(MicroEventId)) UpdateMicroEventInternal();
    }

    public void EndMicroEvent()
    {
        Logger.Log("Ending micro event " + MicroEventId + " of type " + _microEventType, LogLevel.Debug);
        FeatureState?.ApplyDefaultValues();
        DropConfigurationData();
        EndMicroEventInternal();
        SavePersistentData();
    }

    public virtual SpriteOrPrefab GetMicroEventIconSpriteOrPrefab() =>
        _eventInventoryItemIcon == null ? SpriteOrPrefab.None : SpriteOrPrefab.FromSprite(_eventInventoryItemIcon);

    /// <summary>The kind's reaction to a tap on its button; the kinds show their popup again, without an activation function.</summary>
    public abstract void OnMicroEventButtonClicked();

    void IMicroEventControllerSetup.ApplyDescriptor(MicroEventControllerDescriptor descriptor, MicroEventDataTransformerBase transformer)
    {
        _microEventType = descriptor.MicroEventType;
        _requiredLevelToUnlock = descriptor.RequiredLevelToUnlock;
        _microEventDataTransformer = transformer;
        _eventInventoryItemIcon = descriptor.LoadSprite(MicroEventControllerDescriptor.ICON_KEY);
        ApplyDescriptorValues(descriptor);
    }

    /// <summary>The kind's own editor values from its descriptor; nothing in the base.</summary>
    protected virtual void ApplyDescriptorValues(MicroEventControllerDescriptor descriptor)
    {
    }

    /// <summary>The kind's start: shows its popup configured with the typed configuration and the activation function; true when the popup activated the event.</summary>
    protected abstract Task<bool> StartMicroEventInternal(Func<Task<bool>> onMicroEventStarted);

    protected virtual void UpdateMicroEventInternal()
    {
    }

    /// <summary>Undoes the kind's boost; the record has already been reset.</summary>
    protected virtual void EndMicroEventInternal()
    {
    }

    /// <summary>
    /// The typed configuration of the held event, made on first use for that event. The cached record is
    /// dropped whenever the held id changes, so it is never read for another event.
    /// </summary>
    protected bool TryCacheAndGetCurrentMicroEventConfigurationData(out MicroEventDataType? data)
    {
        data = null;
        var id = MicroEventId;
        if (id == null) return false;
        if (!string.Equals(_currentMicroEventConfigurationDataId, id, StringComparison.Ordinal)) DropConfigurationData();
        var definition = _MicroEventsController?.GetMicroEventData(id);
        if (definition == null) return false;
        if (_currentMicroEventConfigurationData == null)
        {
            _currentMicroEventConfigurationData = TransformEventConfigurationFirestoreData(definition);
            _currentMicroEventConfigurationDataId = _currentMicroEventConfigurationData == null ? null : id;
        }
        data = _currentMicroEventConfigurationData;
        return data != null;
    }

    /// <summary>The definition's configuration map as the kind's record; none, with the error logged, when the transformer refuses it.</summary>
    protected MicroEventDataType? TransformEventConfigurationFirestoreData(FirestoreMicroEventData microEventData)
    {
        try
        {
            var value = Transformer.TransformFirestoreData(microEventData.ConfigurationData ?? new Dictionary<string, object?>());
            return value as MicroEventDataType ?? throw new MicroEventControllerException(
                "Failed to transform Firestore data for micro event " + _microEventType + " to type " + typeof(MicroEventDataType).Name);
        }
        catch (Exception e)
        {
            Logger.Log("Unexpected error converting Firestore data for micro event " + _microEventType + " to type " + typeof(MicroEventDataType).Name, LogLevel.Debug);
            Logger.LogException(e);
            return null;
        }
    }

    /// <summary>
    /// The kinds' way to show their popup: configures it with <paramref name="data"/> and the activation
    /// function, queues it over other popups unless it is queued already, and waits (a frame at a time) until
    /// the activation ran or no popup shows or waits any more. True when no activation function is left.
    /// </summary>
    protected async Task<bool> ShowMicroEventPopup(IMicroEventPopup<MicroEventDataType> popup, MicroEventDataType data, Func<Task<bool>>? onMicroEventStarted)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.Configure(data, onMicroEventStarted);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
        await Frames.WaitUntil(
            () => popup.OnMicroEventStartedCallback == null || PopupManagerController.Instance is not { IsPopupShowingOrInQueue: true },
            DestroyCancellationToken);
        return popup.OnMicroEventStartedCallback == null;
    }

    /// <summary>
    /// Ends a held event that no longer runs, as after a restart past its end. The check waits until the micro
    /// events controller has settled its own availability: before that it cannot tell a running event from an
    /// ended one, and every held event would be ended at each launch.
    /// </summary>
    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        await Frames.WaitUntil(MicroEventsControllerSettled, cancellationToken);
        if (!IsMicroEventActive && MicroEventId != null)
        {
            Logger.Log("Micro event " + _microEventType + " is not active on controller initialization but is still set as active in the feature state. Ending the event.", LogLevel.Debug);
            EndMicroEvent();
        }
        return await base.InternalInitialize(cancellationToken);
    }

    private static bool MicroEventsControllerSettled() =>
        !FeatureControllerBase.TryGetFeatureController<MicroEventsController>(out var controller)
        || controller!.Availability is not (FeatureAvailability.RequiresInitialization or FeatureAvailability.Pending);

    private MicroEventDataTransformerBase Transformer => _microEventDataTransformer
        ?? throw new InvalidOperationException(ControllerName + " has no micro event data transformer.");

    private async Task<bool> Activate(string microEventId, Func<Task<bool>> onMicroEventStarted)
    {
        if (await onMicroEventStarted())
        {
            if (FeatureState is { } state) state.MicroEventId = microEventId;
            SavePersistentData();
            Logger.Log("Successfully executed micro event started callback for " + MicroEventId + " of type " + _microEventType, LogLevel.Debug);
            return true;
        }
        FeatureState?.ApplyDefaultValues();
        Logger.Log("Failed to execute micro event started callback for " + _microEventType, LogLevel.Warning);
        return false;
    }

    private void DropConfigurationData()
    {
        _currentMicroEventConfigurationData = null;
        _currentMicroEventConfigurationDataId = null;
    }
}
