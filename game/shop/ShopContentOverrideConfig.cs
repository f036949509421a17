using Brewnix.State;

namespace Brewnix.Shop;

/// <summary>
/// The shop content of a board that sells its own lists (an event board): its free gift, forced, daily and box
/// lists and the record the shop keeps on that board. Energy, refresh saving and the first refill stay on the
/// main record.
/// </summary>
public abstract class ShopContentOverrideConfig
{
    /// <summary>This board's shop has a free daily gift.</summary>
    public bool dailyFreeGift;

    public List<ShopDailyItemConfig> shopDailyFreeItemConfigs = [];
    public List<ShopDailyItemConfig> shopForcedInitialDailyItemConfigs = [];
    public List<ShopDailyItemConfig> shopDailyItemConfigs = [];

    /// <summary>Nothing reads it.</summary>
    public List<ShopDailyItemConfig> shopSecondDailyItemConfigs = [];

    public List<ShopBoxItemConfig> shopBoxItemConfigs = [];

    /// <summary>The record the shop uses on this board.</summary>
    public abstract ShopStateDto? ShopStateDto { get; }

    /// <summary>The board event's running offer, else the running personal offer.</summary>
    public virtual PersonalOfferConfig? ActivePersonalOffer =>
        PersonalOffersManager.Instance is { } offers ? offers.ActiveEventPO ?? offers.ActivePersonalOffer : null;

    public abstract bool IsDailyItemAvailable(ShopDailyItemConfig config);

    public abstract bool IsBoxItemAvailable(ShopBoxItemConfig config);
}
