using System.ComponentModel;

namespace Brewnix.Shop;

/// <summary>What an extra slot sells; the description names the item in analytics ("25_energy").</summary>
public enum ShopExtraItems
{
    [Description("energy")] Energy = 0,
    [Description("coins")] Coins = 1,
    [Description("gems")] Gems = 2,
    [Description("vip")] Vip = 3,
}

/// <summary>Which configuration a shop slot shows.</summary>
public enum ShopItemType
{
    [Description("daily")] Daily = 0,
    [Description("boxes")] Boxes = 1,
    [Description("extra")] Extra = 2,
}
