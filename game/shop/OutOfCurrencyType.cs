namespace Brewnix.Shop;

/// <summary>The currency the out-of-currency flow is about.</summary>
public enum OutOfCurrencyType
{
    Coins = 0,
    Gems = 1,
    Energy = 2,
}
