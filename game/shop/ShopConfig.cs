using Engine.Assets;
using Engine.Core;

namespace Brewnix.Shop;

/// <summary>
/// The designer data of the shop (<see cref="AssetPath"/>): the free gift, forced and daily deal lists, the boxes,
/// the energy, gem, coin and VIP slots and the base price of a paid refresh.
/// </summary>
public sealed class ShopConfig
{
    public const string AssetPath = "config/shop/shop";

    public int refreshPrice = 10;
    public List<ShopDailyItemConfig> shopDailyFreeItemConfigs = [];
    public List<ShopDailyItemConfig> shopForcedInitialDailyItemConfigs = [];
    public List<ShopDailyItemConfig> shopDailyItemConfigs = [];
    public List<ShopBoxItemConfig> shopBoxItemConfigs = [];
    public List<ShopExtraItemConfig> energyItems = [];
    public List<ShopExtraItemConfig> gemsItems = [];
    public List<ShopExtraItemConfig> coinsItems = [];
    public List<ShopExtraItemConfig> vipItems = [];

    /// <summary>The slots of the daily deals section (slot 0 takes the free gift while it may be claimed).</summary>
    public int dailyDealSlots = 6;

    /// <summary>The shipped data (a fresh copy each time), or an empty shop with an error line.</summary>
    public static ShopConfig Load()
    {
        if (Assets.TryLoad<ShopConfig>(AssetPath, out var config)) return config;
        Logger.Log("ShopConfig.Load: no shop data at \"" + AssetPath + "\"; the shop is empty.", LogLevel.Error);
        return new ShopConfig();
    }

    /// <summary>Every store product named by the Dollar-priced slots.</summary>
    public IEnumerable<ShopExtraItemConfig> ExtraSlots => energyItems.Concat(gemsItems).Concat(coinsItems).Concat(vipItems);
}
