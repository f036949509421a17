using Quorvanta.Utils.Runtime;

namespace Quorvanta.Inventory.Runtime;

/// <summary>A transaction with a weight, so reward tables can be drawn from by weight.</summary>
public class WeightedInventoryTransaction : InventoryTransaction, IWeightedItem
{
    public WeightedInventoryTransaction()
    {
    }

    public WeightedInventoryTransaction(string inventoryIdentifier, int quantity, float weight)
        : base(inventoryIdentifier, quantity)
    {
        Weight = weight;
    }

    public float Weight { get; set; }
}
