namespace Quorvanta.Inventory.Runtime;

/// <summary>The two reserved identifiers: a cost that is no cost, and a cost paid by watching a rewarded advertisement.</summary>
public static class DefaultInventoryIdentifiers
{
    public const string Free = "free";
    public const string Ads = "ads";
}
