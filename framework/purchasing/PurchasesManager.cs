using Engine.Assets;
using Engine.Async;
using Engine.Core;
using Platform.Store;
using Platform.Store.AppEvents;
using Platform.Store.Receipts;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The one gateway between the game and the app store: builds the store catalogue from the product
/// catalogue, starts the store, starts purchases and receives the store's callbacks. Every delivered
/// purchase has its signed receipt checked first (a forged, altered or replayed receipt grants nothing);
/// a genuine one is written to the grants record and then handed to the ordered chain of grant steps
/// (<see cref="_purchaseProcessors"/>). A purchase that arrives while a step is not ready is queued and
/// granted later, one at a time, when no popup shows; the grants record keeps it across a restart. Three
/// static events tell awaiting callers how a purchase ended. Main thread only.
/// </summary>
public sealed partial class PurchasesManager : SceneBehaviour, IStoreListener
{
    /// <summary>The resource folder of the product catalogue.</summary>
    public const string IAP_CONFIGS_PATH = "Configs/IAPs";

    /// <summary>The store name under which a product's store-specific id is handed to the store.</summary>
    public const string GOOGLE_PLAY_STORE_NAME = "GooglePlay";

    public const string PURCHASE_ANALYTICS_EVENT = "purchase";
    public const string PURCHASE_ANALYTICS_CURRENCY = "currency";
    public const string PURCHASE_ANALYTICS_VALUE = "value";

    /// <summary>Scene setting: the game's readiness gate for queued purchases.</summary>
    public ProcessQueuedPurchasesInitializer? _processQueuedPurchasesInitializer;

    /// <summary>Scene setting: the grant chain, in order.</summary>
    public PurchaseProcessor?[] _purchaseProcessors = [];

    /// <summary>Scene setting: the store; none uses the platform's.</summary>
    public IStoreService? _store;

    /// <summary>Scene setting: the receipt verifier; none uses the platform's.</summary>
    public StoreReceiptVerifier? _receiptVerifier;

    /// <summary>Scene setting: the app-events sink; none uses the platform's.</summary>
    public IAppEventsService? _appEvents;

    // Loaded on first read; tests put a catalogue of their own here before the manager wakes.
    internal IAPConfig[]? _allIapConfigs;
    private readonly Queue<QueuedProduct> _queuedProductsToGrant = new();
    private Task? _queuedProductsCheckTask;
    private bool _isDraining;
    private PurchaseGrantLedger? _ledger;
    private bool _isDuplicate;
    private bool _subscribedToSceneChanges;

    static PurchasesManager() => StaticState.OnReset(ResetEvents);

    /// <summary>A purchase failed, was refused before it started, or its receipt was refused: product id and why.</summary>
    public static event Action<string, PurchaseFailureDescription> OnPurchaseFailedEvent = delegate { };

    /// <summary>A purchase waits for someone's approval.</summary>
    public static event Action<string> OnPurchaseDeferredEvent = delegate { };

    /// <summary>The grant step of a completed purchase has finished (granted, or queued for later).</summary>
    public static event Action<string> OnPurchaseSucceededEvent = delegate { };

    public static PurchasesManager? Instance => SingleInstance<PurchasesManager>.Instance;

    public InitializationResult InitializationStatus { get; private set; } = InitializationResult.Pending;

    /// <summary>The catalogue, loaded on first read and kept.</summary>
    public IAPConfig[] AllIapConfigs => _allIapConfigs ??= LoadIapConfigs();

    /// <summary>Product ids waiting for their grant, head first.</summary>
    public IReadOnlyList<string> QueuedProductIds => _queuedProductsToGrant.Select(q => q.ProductId).ToList();

    private IStoreService Store => _store ??= StoreServices.Store;

    private StoreReceiptVerifier Verifier => _receiptVerifier ??= StoreServices.ReceiptVerifier;

    private IAppEventsService AppEvents => _appEvents ??= StoreServices.AppEvents;

    private PurchaseGrantLedger Ledger => _ledger ??= new PurchaseGrantLedger();

    /// <summary>Every catalogue entry under <see cref="IAP_CONFIGS_PATH"/>, in file-name order; entries without an id are left out.</summary>
    public static IAPConfig[] LoadIapConfigs()
    {
        var configs = Assets.LoadAll<IAPConfig>(IAP_CONFIGS_PATH);
        foreach (var config in configs.Where(c => string.IsNullOrEmpty(c.Id)))
            Logger.Log("PurchasesManager.LoadIapConfigs: a catalogue entry has no id and is left out.", LogLevel.Warning);
        return configs.Where(c => !string.IsNullOrEmpty(c.Id)).ToArray();
    }

    /// <summary>The instance's catalogue when it was loaded, else a fresh load that is not kept.</summary>
    public static IAPConfig[] GetAllIapConfigs() => Instance is { _allIapConfigs: { } configs } ? configs : LoadIapConfigs();

    public IAPConfig? GetIAPConfig(string productId) => AllIapConfigs.FirstOrDefault(c => string.Equals(c.Id, productId, StringComparison.Ordinal));

    public bool IsInitialized() => InitializationStatus == InitializationResult.Success && Store.IsInitialized;

    /// <summary>The store's product, or none when the store is not started or does not list it.</summary>
    public StoreProduct? GetProduct(string productId) => IsInitialized() ? Store.GetProduct(productId) : null;

    protected override void Awake()
    {
        if (!SingleInstance<PurchasesManager>.TryClaim(this, InstanceLifetime.Persistent))
        {
            _isDuplicate = true;
            return;
        }
        // The offers' checks ask which payment identifiers are store products.
        Offers.Runtime.OfferStoreProducts.IsStoreProduct = id => GetIAPConfig(id) != null;
        // Purchases a previous run answered Complete but did not grant wait first in the queue.
        foreach (var pending in Ledger.PendingGrants)
        {
            Logger.Log("PurchasesManager: Purchase " + pending.transactionId + " of " + pending.productId + " was not granted in an earlier run; queued.", LogLevel.Info);
            _queuedProductsToGrant.Enqueue(new QueuedProduct(pending.productId, pending.transactionId));
        }
        StartStore().Forget();
    }

    protected override void Start()
    {
        if (!_isDuplicate) ProcessQueueAfterStartUp().Forget();
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        if (_subscribedToSceneChanges) SceneManagerHelper.OnSceneChangeEndEvent -= CheckForQueuedProducts;
        SingleInstance<PurchasesManager>.Release(this);
    }

    private async Task StartStore()
    {
        List<ProductDefinition> products;
        try
        {
            products = AllIapConfigs.Select(c => new ProductDefinition(c.Id, c.ProductType, c.StoreIdFor(GOOGLE_PLAY_STORE_NAME))).ToList();
        }
        catch (ArgumentOutOfRangeException e)
        {
            Logger.LogException(e);
            OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, e.Message);
            return;
        }
        try
        {
            await Store.InitializeAsync(this, products, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            if (InitializationStatus == InitializationResult.Pending) OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, e.Message);
        }
    }

    private async Task ProcessQueueAfterStartUp()
    {
        try
        {
            if (_processQueuedPurchasesInitializer != null) await _processQueuedPurchasesInitializer.AwaitUntilReadyToProcessQueuedPurchases(DestroyCancellationToken);
            else Logger.Log("PurchasesManager: no queued-purchase gate is set; queued purchases are granted at once.", LogLevel.Warning);
            if (IsDestroyed) return;
            await ProcessQueuedProduct();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
        if (IsDestroyed || _subscribedToSceneChanges) return;
        SceneManagerHelper.OnSceneChangeEndEvent += CheckForQueuedProducts;
        _subscribedToSceneChanges = true;
    }

    /// <summary>
    /// Starts a purchase; the outcome arrives through the static events. A purchase that cannot start (store
    /// not started, product not listed or not purchasable) queues the purchase-failed popup and raises
    /// <see cref="OnPurchaseFailedEvent"/> at once, so no caller waits for an answer that never comes.
    /// </summary>
    public void BuyProduct(string productId)
    {
        var product = IsInitialized() ? GetProduct(productId) : null;
        if (product is { AvailableToPurchase: true })
        {
            PurchaseAsync(productId).Forget();
            return;
        }
        ShowPurchaseFailedPopup();
        var initialized = IsInitialized();
        var ending = initialized ? " but it was not found or not available to purchase." : " but the store is not initialized.";
        Logger.Log("Attempted to purchase " + productId + ending, LogLevel.Error);
        var reason = initialized ? PurchaseFailureReason.ProductUnavailable : PurchaseFailureReason.PurchasingUnavailable;
        RaiseFailed(productId, new PurchaseFailureDescription(productId ?? "", reason, "The purchase could not start:" + ending));
    }

    private async Task PurchaseAsync(string productId)
    {
        try
        {
            await Store.PurchaseAsync(productId, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // The store reports its failures through the listener; anything else still ends the purchase.
            Logger.LogException(e);
            OnPurchaseFailed(Store.GetProduct(productId), new PurchaseFailureDescription(productId, PurchaseFailureReason.Unknown, e.Message));
        }
    }

    /// <summary>Bound to a restore control: asks the store to deliver earlier transactions again.</summary>
    public void RestoreButtonClick() => RestoreAsync().Forget();

    private async Task RestoreAsync()
    {
        RestoreResult result;
        try
        {
            result = await Store.RestoreTransactionsAsync(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            result = new RestoreResult(false, e.Message);
        }
        OnTransactionsRestored(result.Success, result.Message);
    }

    public void OnTransactionsRestored(bool success, string? message)
    {
        Logger.Log(string.Format("PurchasesManager.OnTransactionsRestored: {0} - {1}", success, message), success ? LogLevel.Info : LogLevel.Error);
        if (!success) LogPurchaseManagerException(new PurchaseManagerException("Failed to restore transactions: " + message));
    }

    public void OnInitialized()
    {
        InitializationStatus = InitializationResult.Success;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Logger.Log(string.Format("PurchasesManager.OnInitializeFailed: {0}", reason), LogLevel.Error);
        InitializationStatus = InitializationResult.Failure;
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string message)
    {
        Logger.Log(string.Format("PurchasesManager.OnInitializeFailed: {0} - {1}", reason, message), LogLevel.Error);
        InitializationStatus = InitializationResult.Failure;
    }

    public void OnPurchaseDeferred(StoreProduct product) =>
        Logger.Log("PurchasesManager.OnPurchaseDeferred: " + product.Id, LogLevel.Info);

    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason) =>
        OnPurchaseFailed(product, new PurchaseFailureDescription(product?.Id ?? "", reason, ""));

    /// <summary>The store reports a failed purchase: logged, announced, and the failed popup queued for every reason.</summary>
    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription failureDescription)
    {
        var productId = product?.Id ?? failureDescription.ProductId;
        Logger.Log(string.Format("PurchasesManager.OnPurchaseFailed: {0} - {1} - {2}; {3}",
            productId, product?.StoreSpecificId, failureDescription.Reason, failureDescription.Message), LogLevel.Warning);
        if (failureDescription.Reason is not (PurchaseFailureReason.UserCancelled or PurchaseFailureReason.PaymentDeclined))
            LogPurchaseManagerException(new PurchaseManagerException("Purchase failed unexpectedly."));
        RaiseFailed(productId, failureDescription);
        ShowPurchaseFailedPopup();
    }

    /// <summary>Raises the exception and catches it at once, so it carries a stack trace, and logs it.</summary>
    private static void LogPurchaseManagerException(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    private static void ShowPurchaseFailedPopup()
    {
        var popup = PurchaseFailedPopupController.Instance;
        var manager = PopupManagerController.Instance;
        if (popup == null || manager == null)
        {
            Logger.Log("PurchasesManager: there is no purchase-failed popup to show.", LogLevel.Warning);
            return;
        }
        manager.ShowPopup(popup, true);
    }

    private static void ShowPendingPopup()
    {
        PopupManagerController.Instance?.ShowGenericErrorPopup(BrnxTerms.PurchasePending.Title, BrnxTerms.PurchasePending.Description);
    }

    private static void RaiseFailed(string productId, PurchaseFailureDescription failure) => Raise(() => OnPurchaseFailedEvent(productId, failure));

    private static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Logger.LogException(e); }
    }

    private static void ResetEvents()
    {
        OnPurchaseFailedEvent = delegate { };
        OnPurchaseDeferredEvent = delegate { };
        OnPurchaseSucceededEvent = delegate { };
    }

    /// <summary>A failure inside the store front; only ever logged, never thrown to a caller.</summary>
    public sealed class PurchaseManagerException(string message) : Exception(message);

    private sealed record QueuedProduct(string ProductId, string? TransactionId);
}
