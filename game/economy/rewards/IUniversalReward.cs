using Quorvanta.Inventory.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// A reward bundle: seven currency amounts and board items. Every amount is read from the bundle's
/// transactions after the inventory registrar has translated and grouped them.
/// </summary>
public interface IUniversalReward
{
    int Energy { get; }
    int Coins { get; }
    int Gems { get; }
    int Experience { get; }
    int ZestCoin { get; }
    int Cash { get; }
    int VipPoints { get; }

    /// <summary>Every non-currency identifier, repeated as often as its quantity (none for 0 or less).</summary>
    List<string> ItemIds { get; }

    /// <summary>The quantity of any identifier; 0 when absent.</summary>
    int GetItemQuantity(string itemId);

    InventoryTransaction? FirstRewardIdAndQuantity();
}

internal static class UniversalRewardReading
{
    public static List<string> ItemIdsOf(OrderedDictionary<string, InventoryTransaction> finalRewards)
    {
        var ids = new List<string>();
        foreach (var (id, transaction) in finalRewards)
        {
            if (CurrenciesTransactionProcessor.IsCurrencyIdentifier(id)) continue;
            for (var i = 0; i < transaction.Quantity; i++) ids.Add(id);
        }
        return ids;
    }

    public static int QuantityOf(OrderedDictionary<string, InventoryTransaction> finalRewards, string itemId) =>
        finalRewards.TryGetValue(itemId, out var transaction) ? transaction.Quantity : 0;
}
