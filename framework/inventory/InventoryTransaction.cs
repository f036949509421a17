using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// One grant (positive quantity) or cost (negative quantity) of an inventory identifier. Shared by
/// reference and never changed after construction. Its JSON form is {"i": identifier, "q": quantity},
/// and so is its form inside a cloud document.
/// </summary>
[CloudData]
public class InventoryTransaction
{
    [JsonInclude, JsonPropertyName("i")]
    public string InventoryIdentifier = "";

    [JsonInclude, JsonPropertyName("q")]
    public int Quantity;

    public InventoryTransaction()
    {
    }

    [CloudField("i")]
    private string CloudInventoryIdentifier
    {
        get => InventoryIdentifier;
        set => InventoryIdentifier = value ?? "";
    }

    [CloudField("q")]
    private int CloudQuantity
    {
        get => Quantity;
        set => Quantity = value;
    }

    public InventoryTransaction(string inventoryIdentifier, int quantity)
    {
        InventoryIdentifier = inventoryIdentifier;
        Quantity = quantity;
    }

    /// <summary>Pairs two parallel arrays element by element, in array order.</summary>
    public static List<InventoryTransaction> FromIdsAndQuantitiesArrays(IReadOnlyList<string> ids, IReadOnlyList<int> quantities)
    {
        if (ids.Count != quantities.Count) throw new ArgumentException("ids and quantities arrays must be the same length");
        var transactions = new List<InventoryTransaction>(ids.Count);
        for (int i = 0; i < ids.Count; i++) transactions.Add(new InventoryTransaction(ids[i], quantities[i]));
        return transactions;
    }

    /// <summary>One transaction per entry, in the dictionary's enumeration order.</summary>
    public static List<InventoryTransaction> FromDictionary(IEnumerable<KeyValuePair<string, int>> dictionary) =>
        dictionary.Select(entry => new InventoryTransaction(entry.Key, entry.Value)).ToList();

    /// <summary>Each occurrence of an identifier is one unit: ["a", "b", "a"] gives [a x2, b x1], in order of first occurrence.</summary>
    public static List<InventoryTransaction> FromDuplicateIds(IEnumerable<string> ids)
    {
        var counts = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var id in ids) counts[id] = counts.TryGetValue(id, out int count) ? count + 1 : 1;
        return FromDictionary(counts);
    }

    public override string ToString() => string.Format("InventoryTransaction: {0} x{1}", InventoryIdentifier, Quantity);
}
