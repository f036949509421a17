using Platform.Cloud.Store.Mapping;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Remediation.Runtime;

/// <summary>
/// A compensation record as support writes it: the link they sent ("u"), the inventory identifiers to grant
/// ("i") and the quantity of each ("q", paired by position with "i").
/// </summary>
[CloudData]
public sealed class RemediationData
{
    public const string _UNIVERSAL_LINK_KEY = "u";
    public const string _INVENTORY_ITEM_IDS_KEY = "i";
    public const string _INVENTORY_ITEM_QUANTITIES_KEY = "q";

    [CloudField(_UNIVERSAL_LINK_KEY)]
    public string? UniversalLink { get; set; }

    [CloudField(_INVENTORY_ITEM_IDS_KEY)]
    public string?[]? InventoryItemIds { get; set; }

    [CloudField(_INVENTORY_ITEM_QUANTITIES_KEY)]
    public int[]? InventoryItemQuantities { get; set; }

    /// <summary>
    /// One transaction per identifier, in order, with the quantity at the same position; null when the record
    /// lacks "i", when "q" is shorter than "i", or when an identifier is missing or empty. Quantities beyond
    /// the identifiers are ignored; quantities are not checked.
    /// </summary>
    public List<InventoryTransaction>? InventoryTransactions
    {
        get
        {
            var ids = InventoryItemIds;
            var quantities = InventoryItemQuantities ?? [];
            if (ids == null || quantities.Length < ids.Length) return null;
            var transactions = new List<InventoryTransaction>(ids.Length);
            for (var k = 0; k < ids.Length; k++)
            {
                if (string.IsNullOrEmpty(ids[k])) return null;
                transactions.Add(new InventoryTransaction(ids[k]!, quantities[k]));
            }
            return transactions;
        }
    }
}
