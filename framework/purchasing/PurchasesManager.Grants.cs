using System.Globalization;
using Engine.Async;
using Platform.Store;
using Platform.Store.AppEvents;
using Platform.Store.Receipts;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Purchasing.Runtime;

// A delivered purchase: its receipt, its record, the grant chain and the queue of purchases granted later.
public sealed partial class PurchasesManager
{
    /// <summary>How one run of the grant chain ended.</summary>
    private enum GrantOutcome
    {
        Granted,
        Queued,
        Unhandled,
    }

    /// <summary>
    /// The store hands over a purchase. A deferred one is answered Pending with its popup. Otherwise its receipt
    /// is checked: a refused receipt grants nothing, is announced as failed (SignatureInvalid) with the failed
    /// popup and answered Complete (a receipt that cannot be checked for lack of a key stays Pending, to be
    /// delivered again); a replay of a granted transaction grants nothing. A genuine receipt is written to the
    /// grants record before anything else, so Complete is answered only once the purchase is granted or sure to
    /// be granted at the next start; then the grant chain runs and the purchase events are logged.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        var productId = purchase.ProductId;
        Logger.Log("PurchasesManager.ProcessPurchase: " + productId, LogLevel.Info);
        if (purchase.IsDeferred)
        {
            Raise(() => OnPurchaseDeferredEvent(productId));
            ShowPendingPopup();
            return PurchaseProcessingResult.Pending;
        }

        var check = Verifier.Verify(purchase, Ledger.IsKnown);
        switch (check.Status)
        {
            case ReceiptStatus.Valid:
                break;
            case ReceiptStatus.AlreadyGranted:
                Logger.Log("PurchasesManager.ProcessPurchase: " + productId + " (" + purchase.TransactionId + ") was granted before; nothing is granted again.", LogLevel.Warning);
                return PurchaseProcessingResult.Complete;
            case ReceiptStatus.NoPublicKey:
                Logger.Log("PurchasesManager.ProcessPurchase: the receipt of " + productId + " cannot be verified: " + check.Message + " The purchase stays with the store.", LogLevel.Error);
                RaiseFailed(productId, new PurchaseFailureDescription(productId, PurchaseFailureReason.SignatureInvalid, check.Message));
                ShowPurchaseFailedPopup();
                return PurchaseProcessingResult.Pending;
            default:
                Logger.Log("PurchasesManager.ProcessPurchase: the receipt of " + productId + " was refused (" + check + "); nothing is granted.", LogLevel.Error);
                RaiseFailed(productId, new PurchaseFailureDescription(productId, PurchaseFailureReason.SignatureInvalid, check.Message));
                ShowPurchaseFailedPopup();
                return PurchaseProcessingResult.Complete;
        }

        var transactionId = check.Receipt!.TransactionId;
        if (!Ledger.TryAddPending(transactionId, productId))
        {
            // Without the record a crash before the grant would lose the purchase: the store keeps it instead.
            RaiseFailed(productId, new PurchaseFailureDescription(productId, PurchaseFailureReason.Unknown, "The purchase could not be recorded; it stays with the store."));
            ShowPurchaseFailedPopup();
            return PurchaseProcessingResult.Pending;
        }

        GrantAndAnnounce(new QueuedProduct(productId, transactionId)).Forget();
        LogPurchaseEvents(purchase.Product);
        return PurchaseProcessingResult.Complete;
    }

    private async Task GrantAndAnnounce(QueuedProduct product)
    {
        var outcome = await ProcessProductRewards(product);
        if (outcome == GrantOutcome.Unhandled)
        {
            RaiseFailed(product.ProductId, new PurchaseFailureDescription(product.ProductId, PurchaseFailureReason.Unknown, "No purchase processor handled the purchase."));
            return;
        }
        Raise(() => OnPurchaseSucceededEvent(product.ProductId));
    }

    private void LogPurchaseEvents(StoreProduct product)
    {
        var metadata = product.Metadata;
        AppEvents.LogAppEvent(AppEventNames.Purchased, (float)metadata.LocalizedPrice, new Dictionary<string, object>
        {
            [AppEventParameterNames.ImplicitlyLogged] = "0",
            [AppEventParameterNames.Currency] = metadata.IsoCurrencyCode,
            [AppEventParameterNames.ContentId] = product.Id,
        });
        LogPurchaseAnalyticsOnceCloudIsKnown(metadata).Forget();
    }

    // As the cloud resolver's "on available", but ending with the front.
    private async Task LogPurchaseAnalyticsOnceCloudIsKnown(ProductMetadata metadata)
    {
        try
        {
            await Frames.WaitUntil(() => FirebaseResolver.AreFirebaseDependenciesResolved, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        AnalyticsReporter.LogEvent(PURCHASE_ANALYTICS_EVENT,
        [
            new AnalyticsParameter(PURCHASE_ANALYTICS_CURRENCY, metadata.IsoCurrencyCode),
            new AnalyticsParameter(PURCHASE_ANALYTICS_VALUE, metadata.LocalizedPriceString),
        ]);
    }

    /// <summary>
    /// The grant chain: when a step is not ready the product is queued (and waits in the grants record);
    /// otherwise each step in order is offered it until one takes it. A step that throws is logged and the next
    /// one tried. The steps and the "granted" mark run in one save group, so what the grant changed and the mark
    /// reach the disk as one step: a crash leaves either both (granted once) or neither (granted at the next
    /// start). A granted product leaves the grants record's waiting list; one that no step took stays there.
    /// </summary>
    private async Task<GrantOutcome> ProcessProductRewards(QueuedProduct product)
    {
        var productId = product.ProductId;
        foreach (var step in _purchaseProcessors)
        {
            if (step != null && step.IsReadyToProcessPurchases()) continue;
            Logger.Log("PurchasesManager: Missing dependencies when trying to grant product. Queueing product for grant on scene change: " + productId, LogLevel.Warning);
            _queuedProductsToGrant.Enqueue(product);
            return GrantOutcome.Queued;
        }

        var handled = false;
        var group = SaveGroup.Begin();
        bool written;
        try
        {
            foreach (var step in _purchaseProcessors)
            {
                try
                {
                    if (await step!.ProcessPurchase(productId))
                    {
                        handled = true;
                        break;
                    }
                }
                catch (Exception e)
                {
                    Logger.Log("PurchasesManager: Purchase processor " + (step?.GetType().Name ?? "null") + " threw an exception when processing " + productId, LogLevel.Error);
                    Logger.LogException(e);
                }
            }
            if (handled && product.TransactionId != null) Ledger.MarkGranted(product.TransactionId);
        }
        finally
        {
            written = group.End();
        }

        if (handled)
        {
            if (!written)
                Logger.Log("PurchasesManager: the grant of " + productId + " and its granted mark could not be written; they are written with the next saves.", LogLevel.Error);
        }
        else
        {
            LogPurchaseManagerException(new PurchaseManagerException("No purchase processor handled purchase: " + productId));
        }
        CheckForQueuedProducts();
        return handled ? GrantOutcome.Granted : GrantOutcome.Unhandled;
    }

    /// <summary>Starts one queue drain unless the queue is empty or a drain still runs.</summary>
    public void CheckForQueuedProducts()
    {
        if (_queuedProductsToGrant.Count == 0) return;
        if (_isDraining || _queuedProductsCheckTask is { IsCompleted: false }) return;
        _queuedProductsCheckTask = ProcessQueuedProductAsync();
    }

    // Waits until no popup shows or waits, then grants the head of the queue. The flag covers a drain that
    // runs to its end before its task is stored, so the check its own grant makes still finds it running.
    private async Task ProcessQueuedProductAsync()
    {
        _isDraining = true;
        try
        {
            await Frames.WaitUntil(() => PopupManagerController.Instance is not { IsPopupShowingOrInQueue: true }, DestroyCancellationToken);
            await ProcessQueuedProduct();
            _queuedProductsCheckTask = null;
        }
        finally
        {
            _isDraining = false;
        }
    }

    private async Task ProcessQueuedProduct()
    {
        if (_queuedProductsToGrant.Count == 0) return;
        var product = _queuedProductsToGrant.Dequeue();
        Logger.Log("PurchasesManager: Granting queued product to player: " + product.ProductId, LogLevel.Info);
        await ProcessProductRewards(product);
    }
}
