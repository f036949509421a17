namespace Quorvanta.Offers.Runtime;

/// <summary>How a panel's price is paid.</summary>
public enum PaymentType
{
    Free = 0,
    Ads = 1,
    IAP = 2,
    Inventory = 3,
}
