using Engine.Async;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The endless offers: time-limited, never-ending chains of panels configured by the cloud document "offers". The
/// feature scheduler opens and closes each dated window; the controller keeps one entry per window under
/// "offersState", and buys and claims the panels for the popup. Panel i uses slot i modulo the slot count; a claim
/// also fills the offer's reward track, whose tiers repeat. A claim changes the entry before the grant and saves
/// after it. The windows the scheduler moves in one batch are saved once, after the batch.
/// </summary>
public sealed class OffersController
    : FirebaseRequiredFeatureController<OffersStateDto, OffersServerDataCacheDto>, ISchedulableFeatureController
{
    public const string OFFERS_STATE_KEY = "offersState";
    public const string OFFERS_SCHEDULABLE_FEATURE_ID = "offers";

    /// <summary>Scene setting: the offer views asset (panel templates decide which offers can show).</summary>
    public OfferViewsConfig? _offerViewsConfig;

    public override string FeaturePersistentStateKey => OFFERS_STATE_KEY;

    public string SchedulableFeatureId => OFFERS_SCHEDULABLE_FEATURE_ID;

    public bool AllowStartedServerTimeItemsToFallBackToDeviceTime => true;

    public OfferViewsConfig? OfferViewsConfig => _offerViewsConfig;

    /// <summary>The registered controller, or none.</summary>
    public static OffersController? Instance =>
        FeatureControllerBase.TryGetFeatureController<OffersController>(out var controller) ? controller : null;

    private bool IsRunning => IsFeatureAvailable && IsFeatureUnlocked;

    // Schedule moves not written yet: they are saved once at the end of the scheduler's batch.
    private bool _scheduleChangesUnsaved;

    /// <summary>The unscaled time at which the last initialisation ended Available (registered with the scheduler).</summary>
    public float AvailableSince { get; private set; } = float.NegativeInfinity;

    protected override IFirebaseRequiredFeatureInitializer<OffersServerDataCacheDto> CreateFeatureInitializer(DocumentStore firestore) =>
        new OffersFeatureInitializer(firestore);

    /// <summary>Loads the data as the base does; only an Available feature registers with the scheduler.</summary>
    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        var availability = await base.InternalInitialize(cancellationToken);
        if (availability != FeatureAvailability.Available) return availability;
        var scheduler = FeatureControllerBase.GetFeatureController<FeatureScheduler>();
        if (scheduler != null) await scheduler.Register(this);
        AvailableSince = Engine.Core.GameTime.UnscaledTime;
        return availability;
    }

    protected override async Task InternalShutdown()
    {
        if (FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out var scheduler)) await scheduler!.Unregister(this);
    }

    // ---- the schedule ----

    public Task<IEnumerable<ISchedule>> GetDeviceTimeBasedSchedules(DateTimeOffset deviceNow) => Task.FromResult<IEnumerable<ISchedule>>([]);

    public Task<IEnumerable<ISchedule>> GetServerTimeBasedSchedules(DateTimeOffset serverNow) =>
        Task.FromResult<IEnumerable<ISchedule>>(GetCachedServerData().OfferSchedules);

    /// <summary>
    /// Started adds or resumes the window's entry, TransientError pauses it, NotScheduled, Ended and CriticalError
    /// remove it; a change is saved at the end of the batch it belongs to. Always true: a malformed item throws to
    /// the scheduler instead.
    /// </summary>
    public Task<bool> ProcessScheduleStateChange(ScheduleStateChange stateChange)
    {
        var state = FeatureState ?? throw new OffersControllerException("The offers have no saved state yet.");
        var changed = stateChange.CurrentState switch
        {
            ScheduleState.Started => state.TryAddOrResumeOffer(stateChange.ScheduledItem),
            ScheduleState.TransientError => state.TryPauseOffer(stateChange.ScheduledItem),
            ScheduleState.NotScheduled or ScheduleState.Ended or ScheduleState.CriticalError => state.TryRemoveOffer(stateChange.ScheduledItem),
            _ => false,
        };
        if (changed) SaveAfterScheduleBatch();
        return Task.FromResult(true);
    }

    /// <summary>Writes the record, and with it every schedule move not saved yet.</summary>
    public override void SavePersistentData()
    {
        _scheduleChangesUnsaved = false;
        base.SavePersistentData();
    }

    // The scheduler moves every window due in one cycle (or restored at registration) one after the other without
    // yielding, thousands for a large document: writing the whole record after each would cost the square of the
    // windows. The save runs in the main thread's next continuation phase, after the batch; should the scheduler
    // stop before that, its own saved items bring the moves back at the next start.
    private void SaveAfterScheduleBatch()
    {
        if (_scheduleChangesUnsaved) return;
        _scheduleChangesUnsaved = true;
        MainThread.Post(() =>
        {
            if (_scheduleChangesUnsaved) SavePersistentData();
        });
    }

    protected override void InternalOnDestroy()
    {
        if (_scheduleChangesUnsaved) SavePersistentData();
        base.InternalOnDestroy();
    }

    // ---- for the views ----

    /// <summary>
    /// The available entries whose offer is in the cache and has a panel template, in the record's order; empty
    /// while the feature is unavailable or locked.
    /// </summary>
    public List<RunningOffer> GetRunningOffers()
    {
        var running = new List<RunningOffer>();
        GetRunningOffers(running);
        return running;
    }

    /// <summary>As <see cref="GetRunningOffers()"/>, into <paramref name="running"/> (cleared first), for views that ask every tick.</summary>
    public void GetRunningOffers(List<RunningOffer> running)
    {
        running.Clear();
        if (!IsRunning || FeatureState == null) return;
        var cache = GetCachedServerData();
        foreach (var (datedId, entry) in FeatureState.EndlessOffersByDatedOfferId)
        {
            if (entry is not { IsAvailable: true }) continue;
            var record = cache.GetEndlessOffer(entry.OfferId);
            if (_offerViewsConfig == null || !_offerViewsConfig.HasRequiredResourcesForOffer(record)) continue;
            running.Add(new RunningOffer(datedId, record, entry));
        }
    }

    /// <summary>Whether some window is available while the feature runs (records and templates not consulted).</summary>
    public bool IsAnyOfferActive() => IsRunning && FeatureState?.IsAnyOfferActive() == true;

    /// <summary>
    /// Pays panel <paramref name="panelIndex"/> (at or past the next to buy) and unlocks the one after it. False when
    /// the feature or window does not run, the index is refused (logged) or the payment was not made.
    /// </summary>
    public async Task<bool> PurchaseEndlessOfferSlot(FirestoreEndlessOfferData offerData, EndlessOfferStateDto offerState, int panelIndex)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        ArgumentNullException.ThrowIfNull(offerState);
        if (!IsRunning || !offerState.IsAvailable) return false;
        FirestoreEndlessOfferSlotData slot;
        try
        {
            if (panelIndex < 0) throw new OffersControllerException(string.Format("Panel index {0} is invalid", panelIndex));
            if (panelIndex < offerState.UnlockedIndex) throw new OffersControllerException(string.Format("Panel index {0} is already unlocked", panelIndex));
            slot = SlotFor(offerData, panelIndex);
        }
        catch (OffersControllerException e)
        {
            Logger.LogException(e);
            return false;
        }
        if (!await MakePayment(slot.Payment!))
        {
            Logger.Log(string.Format("Failed to purchase slot {0} for offer {1}", panelIndex, offerData.EngineId), LogLevel.Debug);
            return false;
        }
        offerState.UnlockSlot(panelIndex + 1);
        SavePersistentData();
        Logger.Log(string.Format("Purchased slot {0} for offer {1}", panelIndex, offerData.EngineId), LogLevel.Debug);
        return true;
    }

    /// <summary>
    /// Grants panel <paramref name="panelIndex"/>'s rewards and the track tiers its points fill, marking it claimed
    /// first and saving after the grant. False when the feature or window does not run or the index is refused.
    /// </summary>
    public async Task<bool> ClaimEndlessOfferSlot(FirestoreEndlessOfferData offerData, EndlessOfferStateDto offerState, int panelIndex)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        ArgumentNullException.ThrowIfNull(offerState);
        if (!IsRunning || !offerState.IsAvailable) return false;
        try
        {
            if (panelIndex < 0) throw new OffersControllerException(string.Format("Panel index {0} is invalid", panelIndex));
            if (panelIndex > offerState.UnlockedIndex) throw new OffersControllerException(string.Format("Panel index {0} is not unlocked", panelIndex));
            var slot = SlotFor(offerData, panelIndex);
            var grants = new List<InventoryTransaction>(slot.Reward?.Where(r => r != null).Select(r => r!) ?? []);
            if (offerData.HasRewardTrack)
            {
                var (level, points) = FillRewardTrack(offerData, offerState, slot.RewardTrackPoints, grants);
                offerState.ClaimSlot(panelIndex, level, level, points);
            }
            else
            {
                offerState.ClaimSlot(panelIndex);
            }
            await InventoryRegistrar.Transact(grants);
            SavePersistentData();
            Logger.Log(string.Format("Claimed slot {0} for offer {1}", panelIndex, offerData.EngineId), LogLevel.Debug);
            return true;
        }
        catch (OffersControllerException e)
        {
            Logger.LogException(e);
            return false;
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Failed to claim slot {0} for offer {1} due to an unexpected error", panelIndex, offerData.EngineId), LogLevel.Debug);
            Logger.LogException(e);
            return false;
        }
    }

    // Adds the slot's points to the track and appends every tier they fill; answers the new level and the points left.
    private static (int Level, int Points) FillRewardTrack(FirestoreEndlessOfferData offerData, EndlessOfferStateDto offerState, int slotPoints,
        List<InventoryTransaction> grants)
    {
        var tiers = offerData.RewardTrackTiers is { Count: > 0 } list
            ? list
            : throw new OffersControllerException("Offer " + offerData.EngineId + " has a reward track without tiers");
        var level = offerState.CurrentRewardTrackIndex;
        var points = checked(slotPoints + offerState.CurrentRewardTrackExperience);
        var tier = TierFor(offerData, tiers, level);
        while (points >= tier.PointRequirement)
        {
            grants.AddRange(tier.Reward?.Where(r => r != null).Select(r => r!) ?? []);
            points -= tier.PointRequirement;
            level = checked(level + 1);
            tier = TierFor(offerData, tiers, level);
        }
        return (level, points);
    }

    // A tier that needs no points would fill for ever: the cache never hands one out, and none is trusted here.
    private static FirestoreEndlessOfferRewardTrackTierData TierFor(FirestoreEndlessOfferData offerData, List<FirestoreEndlessOfferRewardTrackTierData?> tiers, int level)
    {
        var tier = tiers[level % tiers.Count];
        if (tier is not { PointRequirement: > 0 })
            throw new OffersControllerException("Offer " + offerData.EngineId + " has a reward track tier that needs no points");
        return tier;
    }

    private static FirestoreEndlessOfferSlotData SlotFor(FirestoreEndlessOfferData offerData, int panelIndex)
    {
        var slots = offerData.Slots is { Count: > 0 } list ? list : throw new OffersControllerException("Offer " + offerData.EngineId + " has no slots");
        return slots[panelIndex % slots.Count] is { Payment: not null } slot
            ? slot
            : throw new OffersControllerException("Offer " + offerData.EngineId + " has no priced slot for panel " + panelIndex);
    }

    private OffersServerDataCacheDto GetCachedServerData() => _firestoreServerDataCache;

    private Task<bool> MakePayment(InventoryTransaction payment) => new PaymentProcessor(payment).MakePayment(DestroyCancellationToken);
}
