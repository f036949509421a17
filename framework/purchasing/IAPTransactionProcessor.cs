using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The inventory face of the owned store products: answers for every catalogue product id, reads and changes
/// the owned units through the <see cref="PurchaseController"/>. Owned products have no picture.
/// </summary>
public sealed class IAPTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    private List<string>? _skus;

    /// <summary>Every catalogue product id, in catalogue order; built once while non-empty.</summary>
    public override IReadOnlyList<string> InventoryIdentifiers
    {
        get
        {
            if (_skus == null || _skus.Count == 0) _skus = PurchasesManager.GetAllIapConfigs().Select(c => c.Id).ToList();
            return _skus;
        }
    }

    public override int GetAmountOwned(string inventoryIdentifier) =>
        Controller?.GetSkuAmountOwned(inventoryIdentifier) ?? 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction)
    {
        Controller?.AddOrRemoveSkuAmountOwned(transaction.InventoryIdentifier, transaction.Quantity, true);
        return Task.CompletedTask;
    }

    private static PurchaseController? Controller =>
        FeatureControllerBase.TryGetFeatureController<PurchaseController>(out var controller) ? controller : null;
}
