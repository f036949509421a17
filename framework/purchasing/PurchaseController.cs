using Quorvanta.Features.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The live feature that keeps the owned units of store products (<see cref="PurchaseState"/>, saved under
/// "purchaseState" and carried in the cloud copy). Invariant: after an operation that saw a count at or
/// below 0, that product id has no entry.
/// </summary>
public sealed class PurchaseController : FeatureController<PurchaseState>
{
    public const string PURCHASE_STATE_KEY = "purchaseState";

    public override string FeaturePersistentStateKey => PURCHASE_STATE_KEY;

    private Dictionary<string, int>? Skus
    {
        get
        {
            var state = FeatureState;
            if (state == null) return null;
            // A record read from an older or damaged file may lack the map.
            return state._purchasedSkus ??= new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    /// <summary>The stored count; 0 without an entry. A negative stored count is damage: removed, saved, 0.</summary>
    public int GetSkuAmountOwned(string sku)
    {
        var skus = Skus;
        if (skus == null || !skus.TryGetValue(sku, out var count)) return 0;
        if (count >= 0) return count;
        Logger.Log("PurchaseController.GetSkuAmountOwned: a negative count of " + sku + " was removed.", LogLevel.Warning);
        RemoveOwnedSku(sku, true);
        return 0;
    }

    /// <summary>Adds a signed quantity (0 does nothing at all); a count at or below 0 removes the entry.</summary>
    public void AddOrRemoveSkuAmountOwned(string sku, int quantity, bool saveAfterModification)
    {
        if (quantity == 0) return;
        var skus = Skus;
        if (skus == null)
        {
            Logger.Log("PurchaseController.AddOrRemoveSkuAmountOwned: no state yet; " + sku + " x " + quantity + " is dropped.", LogLevel.Warning);
            return;
        }
        skus.TryGetValue(sku, out var count);
        var updated = (long)count + quantity;
        if (updated <= 0)
        {
            skus.Remove(sku);
        }
        else
        {
            skus[sku] = (int)Math.Min(updated, int.MaxValue);
        }
        if (saveAfterModification) SavePersistentData();
    }

    private void RemoveOwnedSku(string sku, bool saveAfterModification)
    {
        if (Skus?.Remove(sku) != true) return;
        if (saveAfterModification) SavePersistentData();
    }
}
