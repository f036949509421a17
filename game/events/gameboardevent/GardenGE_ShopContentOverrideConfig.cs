using Brewnix.Shop;
using Brewnix.State;
using Engine.Assets;
using Engine.Core;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The shop over the garden board: its own lists and the event record's <c>shopState</c>. A daily deal shows once its
/// item is unlocked; a box once its item is unlocked and, when limited per day, while fewer than its limit were bought today.
/// </summary>
public sealed class GardenGE_ShopContentOverrideConfig : ShopContentOverrideConfig
{
    public const string AssetPath = "config/shop/garden";

    public override ShopStateDto? ShopStateDto => GardenGE_GameboardEventController.Find()?.CurrentEventState?.shopState;

    public override bool IsDailyItemAvailable(ShopDailyItemConfig dailyItem) => InventoryRegistrar.IsItemUnlocked(dailyItem.itemConfigId);

    public override bool IsBoxItemAvailable(ShopBoxItemConfig boxItem) =>
        InventoryRegistrar.IsItemUnlocked(boxItem.itemConfigId)
        && (!boxItem.isMaxCountPerDay || boxItem.shopBoxItemDto.countDaily < boxItem.maxCount);

    /// <summary>The shipped garden lists, or an empty garden shop with an error line.</summary>
    public static GardenGE_ShopContentOverrideConfig Load()
    {
        if (Assets.TryLoad<GardenGE_ShopContentOverrideConfig>(AssetPath, out var config)) return config;
        Logger.Log("GardenGE_ShopContentOverrideConfig.Load: no garden shop at \"" + AssetPath + "\".", LogLevel.Error);
        return new GardenGE_ShopContentOverrideConfig();
    }
}
