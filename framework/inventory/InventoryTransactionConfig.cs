using System.Text.Json.Serialization;

namespace Quorvanta.Inventory.Runtime;

/// <summary>A designer data asset holding a list of transactions (a bundle to grant or a price to pay), in its order.</summary>
public class InventoryTransactionConfig
{
    [JsonInclude, JsonPropertyName("_inventoryTransactions")]
    public InventoryTransaction[] _inventoryTransactions = [];

    public IReadOnlyList<InventoryTransaction> InventoryTransactions => _inventoryTransactions;
}
