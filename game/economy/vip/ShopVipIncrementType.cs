namespace Brewnix.Vip;

/// <summary>How VIP points were bought in the shop (the "Type" of "VIP_Experience_Purchased").</summary>
public enum ShopVipIncrementType
{
    Standard = 0,
    Exact = 1,
}
