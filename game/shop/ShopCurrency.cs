using System.ComponentModel;

namespace Brewnix.Shop;

/// <summary>The price kind of a shop entry; the description names it in analytics.</summary>
public enum ShopCurrency
{
    [Description("cs")] Coins = 0,
    [Description("gs")] Gems = 1,
    [Description("dr")] Dollar = 2,
    [Description("ad")] Ad = 3,
}
