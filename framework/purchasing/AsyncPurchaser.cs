using Engine.Async;
using Platform.Store;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>How an awaited purchase ended.</summary>
public enum AsyncPurchaseResult
{
    Unknown = 0,
    Failed = 1,
    Deferred = 2,
    Succeeded = 3,
}

/// <summary>
/// One purchase as one awaitable result: listens to the store front's three events for the product, starts
/// the purchase and completes at the first frame check that has seen an answer. Succeeded means the store
/// completed the purchase and its grant step ran (or queued it). A purchase the store front refuses at once
/// is announced as failed, so the purchaser always ends.
/// </summary>
public sealed class AsyncPurchaser
{
    public async Task<AsyncPurchaseResult> Purchase(string productId, CancellationToken cancellationToken = default)
    {
        var result = AsyncPurchaseResult.Unknown;
        void Failed(string id, PurchaseFailureDescription _)
        {
            if (string.Equals(id, productId, StringComparison.Ordinal)) result = AsyncPurchaseResult.Failed;
        }
        void Deferred(string id)
        {
            if (string.Equals(id, productId, StringComparison.Ordinal)) result = AsyncPurchaseResult.Deferred;
        }
        void Succeeded(string id)
        {
            if (string.Equals(id, productId, StringComparison.Ordinal)) result = AsyncPurchaseResult.Succeeded;
        }

        PurchasesManager.OnPurchaseFailedEvent += Failed;
        PurchasesManager.OnPurchaseDeferredEvent += Deferred;
        PurchasesManager.OnPurchaseSucceededEvent += Succeeded;
        try
        {
            var manager = PurchasesManager.Instance;
            if (manager == null)
            {
                Logger.Log("AsyncPurchaser.Purchase: there is no PurchasesManager; " + productId + " cannot be bought.", LogLevel.Error);
                return AsyncPurchaseResult.Failed;
            }
            manager.BuyProduct(productId);
            await Frames.WaitUntil(() => result != AsyncPurchaseResult.Unknown, cancellationToken);
            return result;
        }
        finally
        {
            PurchasesManager.OnPurchaseFailedEvent -= Failed;
            PurchasesManager.OnPurchaseDeferredEvent -= Deferred;
            PurchasesManager.OnPurchaseSucceededEvent -= Succeeded;
        }
    }
}
