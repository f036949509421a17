namespace Quorvanta.Inventory.Runtime;

public static class InventoryTransactionExtensions
{
    /// <summary>
    /// One transaction per identifier with the quantities summed, in order of first occurrence. A lone
    /// transaction is kept as it is; the inputs are never changed.
    /// </summary>
    public static OrderedDictionary<string, InventoryTransaction> Group(this IEnumerable<InventoryTransaction> transactions)
    {
        var grouped = new OrderedDictionary<string, InventoryTransaction>(StringComparer.Ordinal);
        foreach (var transaction in transactions)
        {
            string id = transaction.InventoryIdentifier;
            grouped[id] = grouped.TryGetValue(id, out var seen)
                ? new InventoryTransaction(id, seen.Quantity + transaction.Quantity)
                : transaction;
        }
        return grouped;
    }

    /// <summary>Translates each transaction through the registrar (reporting identifiers without a processor), then groups.</summary>
    public static OrderedDictionary<string, InventoryTransaction> TranslateAndGroupToDict(this IEnumerable<InventoryTransaction> transactions)
    {
        var translated = new List<InventoryTransaction>();
        foreach (var transaction in transactions)
        {
            var result = InventoryRegistrar.Translate(transaction);
            if (result != null) translated.Add(result);
        }
        return translated.Group();
    }

    public static List<InventoryTransaction> TranslateAndGroupToList(this IEnumerable<InventoryTransaction> transactions) =>
        transactions.TranslateAndGroupToDict().Values.ToList();
}
