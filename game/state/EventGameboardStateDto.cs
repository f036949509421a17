using Brewnix.GameboardEvent;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// The state of the one running board event: its own board, orders, discoveries, gifts, storage, shop
/// and reward track. It always stands for the current event; a newer event start resets it.
/// </summary>
public class EventGameboardStateDto : VersionedStateDtoWithDefault<EventGameboardStateDto>, IDeepCopyable<EventGameboardStateDto>
{
    /// <summary>UTC ticks of the configured start of the event this state belongs to.</summary>
    [CloudCopyKey("sd")] public long _startDateTicks;

    [CloudCopyKey("gb")] public GameboardStateDto? gameboard;
    [CloudCopyKey("or")] public OrdersStateDto? ordersState;
    [CloudCopyKey("un")] public UnlockedStateDto? unlockedState;
    [CloudCopyKey("gi")] public GiftsStateDto? giftsState;
    [CloudCopyKey("st")] public StorageStateDto? storageState;
    [CloudCopyKey("sh")] public ShopStateDto? shopState;
    [CloudCopyKey("rt")] public EventRewardTrackStateDto? eventRewardTrackState;

    /// <summary>Created and cleared by the offer code; the defaults never touch it.</summary>
    [CloudCopyKey("pos")] public PersonalOfferStateDto? personalOfferState;

    [CloudCopyKey("bpo")] public List<string>? boughtPersonalOffers;
    [CloudCopyKey("hsi")] public bool hasShownInfo;

    /// <summary>
    /// The rewards of levels an ended event left unclaimed, as (item, quantity) pairs in level order, kept until the
    /// player opens them as a gift; the defaults never touch it, so the end of the event does not lose them.
    /// </summary>
    [CloudCopyKey("prr")] public List<InventoryTransaction>? previousRunRewards;

    public override int LatestVersion => 1;

    /// <summary>Resets every field but <see cref="VersionedStateDtoWithDefault{T}.version"/>, <see cref="personalOfferState"/> and <see cref="previousRunRewards"/>.</summary>
    public override void ApplyDefaultValues()
    {
        _startDateTicks = 0;
        gameboard = GameboardStateDto.Default;
        ordersState = OrdersStateDto.Default;
        unlockedState = UnlockedStateDto.Default;
        giftsState = GiftsStateDto.Default;
        storageState = StorageStateDto.Default;
        shopState = ShopStateDto.Default;
        eventRewardTrackState = EventRewardTrackStateDto.Default;
        boughtPersonalOffers = new List<string>();
        hasShownInfo = false;
    }

    public bool TryGetEventState(string? datedEventId, out EventGameboardStateDto state)
    {
        state = this;
        return true;
    }

    public EventGameboardStateDto GetCurrentEvent() => this;

    public void ClearCurrentEvent() => ApplyDefaultValues();

    /// <summary>Starts over when the configuration starts later than the stored event; returns this record.</summary>
    public EventGameboardStateDto SetCurrentEvent(RuntimeGameboardEventConfiguration eventConfiguration)
    {
        var startTicks = eventConfiguration.StartDateTime.UtcTicks;
        if (_startDateTicks < startTicks)
        {
            ApplyDefaultValues();
            _startDateTicks = startTicks;
        }
        return this;
    }

    public EventGameboardStateDto DeepCopy()
    {
        var copy = (EventGameboardStateDto)MemberwiseClone();
        copy.gameboard = gameboard?.DeepCopy();
        copy.ordersState = ordersState?.DeepCopy();
        copy.unlockedState = unlockedState?.DeepCopy();
        copy.giftsState = giftsState?.DeepCopy();
        copy.storageState = storageState?.DeepCopy();
        copy.shopState = shopState?.DeepCopy();
        copy.eventRewardTrackState = eventRewardTrackState?.DeepCopy();
        copy.personalOfferState = personalOfferState?.DeepCopy();
        copy.boughtPersonalOffers = boughtPersonalOffers == null ? null : new List<string>(boughtPersonalOffers);
        copy.previousRunRewards = previousRunRewards?.Select(t => new InventoryTransaction(t.InventoryIdentifier, t.Quantity)).ToList();
        return copy;
    }
}
