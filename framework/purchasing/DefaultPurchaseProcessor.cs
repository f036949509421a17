using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The last grant step: records one owned unit of any product no earlier step granted, through the inventory
/// registrar. It takes every product, so it ends the chain.
/// </summary>
public sealed class DefaultPurchaseProcessor : PurchaseProcessor
{
    public override bool IsReadyToProcessPurchases() => Controller is { IsFeatureAvailable: true };

    public override async Task<bool> ProcessPurchase(string productId)
    {
        if (Controller is not { IsFeatureAvailable: true }) return false;
        await InventoryRegistrar.Transact([new InventoryTransaction(productId, 1)]);
        return true;
    }

    private static PurchaseController? Controller =>
        FeatureControllerBase.TryGetFeatureController<PurchaseController>(out var controller) ? controller : null;
}
