using System.Security.Cryptography;
using Engine.Async;
using Engine.Core;
using Platform.Local;
using Platform.Store.Receipts;

namespace Platform.Store;

/// <summary>
/// The local app store. Prices come from <see cref="LocalStorePrices"/>; the player confirms each purchase
/// through the game's <see cref="IPurchaseConfirmation"/>. A confirmed purchase is written to
/// "store-purchases.json" before it is delivered, and stays there until the game answers Complete or
/// confirms it, so a purchase survives a crash or a restart and is delivered again at the next start.
/// A consumable cannot be bought again while an earlier purchase of it is pending; an owned non-consumable
/// or subscription cannot be bought twice. Subscriptions do not expire here.
/// Every paid purchase carries a receipt signed with the key pair in the store folder
/// (<see cref="LocalStoreFolder"/>), whose public half the store publishes there at each start
/// (<see cref="StoreReceiptSettings"/>). A deferred purchase has no receipt until it is approved: during the
/// run through <see cref="ResolveDeferredPurchase"/>, or at the next start (see
/// <see cref="LocalStoreSettings.ApproveDeferredPurchasesAtStart"/>).
/// </summary>
public sealed class LocalStore : IStoreService
{
    public const string FileName = "store-purchases.json";

    private readonly LocalStorePrices _prices;
    private readonly LocalDataFile<PurchasesFile> _file;
    private readonly string _storeFolder;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<StoreProduct> _productList = new();
    private PurchasesFile _data = new();
    private IStoreListener? _listener;
    private ReceiptSigningKey? _signingKey;
    private bool _purchasing;

    public LocalStore(LocalStorePrices prices, LocalStoreSettings? settings = null, string? dataFolder = null)
    {
        _prices = prices ?? throw new ArgumentNullException(nameof(prices));
        Settings = settings ?? new LocalStoreSettings();
        _file = new LocalDataFile<PurchasesFile>(FileName, dataFolder);
        _storeFolder = LocalStoreFolder.PathOf(dataFolder);
    }

    public LocalStoreSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<StoreProduct> Products => _productList;

    public IReadOnlyList<StorePurchase> PendingPurchases =>
        _data.Pending.Where(r => _products.ContainsKey(r.ProductId)).Select(ToPurchase).ToList();

    public StoreProduct? GetProduct(string productId) =>
        productId != null && _products.TryGetValue(productId, out var product) ? product : null;

    public async Task InitializeAsync(IStoreListener listener, IReadOnlyList<ProductDefinition> products, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(products);
        if (IsInitialized) throw new InvalidOperationException("The store is already initialised.");
        await Frames.NextFrame(ct);
        if (Settings.InitializationFailure is { } failure)
        {
            listener.OnInitializeFailed(failure, "The local store was set to fail.");
            return;
        }
        foreach (var definition in products)
        {
            if (definition == null || string.IsNullOrEmpty(definition.Id) || _products.ContainsKey(definition.Id)) continue;
            var metadata = _prices.MetadataFor(definition.Id);
            if (metadata == null) continue; // not on sale in this store
            var product = new StoreProduct(definition, metadata);
            _products[product.Id] = product;
            _productList.Add(product);
        }
        if (_productList.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "None of the products has a price in the local store.");
            return;
        }
        try
        {
            _signingKey = ReceiptSigningKey.LoadOrCreate(_storeFolder);
            StoreReceiptSettings.Publish(_storeFolder, _signingKey);
        }
        catch (Exception e) when (e is StoreKeyException or IOException or UnauthorizedAccessException)
        {
            // Without its key the store cannot issue receipts; the recorded purchases wait untouched.
            EngineConsole.LogError("Store: " + e.Message);
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, e.Message);
            return;
        }

        _data = Normalize(_file.Read());
        if (Settings.ApproveDeferredPurchasesAtStart)
            foreach (var deferred in _data.Pending.Where(r => r.Deferred)) deferred.Deferred = false;
        // Records of an earlier version, purchases approved just now and receipts of a key made anew (the old
        // one was removed) get receipts of the current key, so no recorded purchase is left unverifiable.
        var signed = 0;
        foreach (var record in _data.Pending.Concat(_data.Owned).Where(r => !r.Deferred && !SignedWithCurrentKey(r)))
        {
            record.Receipt = SignReceipt(record);
            signed++;
        }
        if (signed > 0) _file.Write(_data);
        foreach (var owned in _data.Owned)
            if (_products.TryGetValue(owned.ProductId, out var product)) product.HasReceipt = true;
        _listener = listener;
        IsInitialized = true;
        listener.OnInitialized();

        // Purchases a previous run did not finish are delivered again.
        foreach (var record in _data.Pending.Where(r => !r.Deferred && _products.ContainsKey(r.ProductId)).ToList())
            Deliver(record);
    }

    public async Task<PurchaseOutcome> PurchaseAsync(string productId, CancellationToken ct = default)
    {
        var product = GetProduct(productId);
        if (!IsInitialized) return Fail(product, productId, PurchaseFailureReason.PurchasingUnavailable, "The store is not initialised.");
        if (product == null) return Fail(null, productId, PurchaseFailureReason.ProductUnavailable, "The store does not list this product.");
        if (_purchasing) return Fail(product, productId, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is in progress.");
        if (product.Type != ProductType.Consumable && product.HasReceipt)
            return Fail(product, productId, PurchaseFailureReason.DuplicateTransaction, "The player already owns this product.");
        if (_data.Pending.Exists(r => r.ProductId == productId))
            return Fail(product, productId, PurchaseFailureReason.ExistingPurchasePending, "An earlier purchase of this product is still pending.");
        if (Settings.PurchaseFailure is { } scripted) return Fail(product, productId, scripted, "The local store was set to fail purchases.");
        var confirmation = Settings.Confirmation;
        if (confirmation == null) return Fail(product, productId, PurchaseFailureReason.PurchasingUnavailable, "No purchase confirmation dialog is registered.");

        _purchasing = true;
        PurchaseConfirmationAnswer answer;
        try
        {
            answer = await confirmation.ConfirmAsync(product, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            EngineConsole.LogException(e);
            return Fail(product, productId, PurchaseFailureReason.Unknown, "The confirmation dialog failed: " + e.Message);
        }
        finally
        {
            _purchasing = false;
        }

        switch (answer)
        {
            case PurchaseConfirmationAnswer.Cancel:
                return Fail(product, productId, PurchaseFailureReason.UserCancelled, "The player cancelled the purchase.");
            case PurchaseConfirmationAnswer.Decline:
                return Fail(product, productId, PurchaseFailureReason.PaymentDeclined, "The payment was declined.");
        }

        var record = new PurchaseRecord
        {
            TransactionId = "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            ProductId = productId,
            PurchasedAtUtc = Clock.UtcNow,
            Deferred = answer == PurchaseConfirmationAnswer.Defer,
        };
        if (!record.Deferred) record.Receipt = SignReceipt(record);
        _data.Pending.Add(record);
        if (!_file.Write(_data))
        {
            // Without a record the purchase could be lost in a crash; the player is not charged.
            _data.Pending.Remove(record);
            return Fail(product, productId, PurchaseFailureReason.Unknown, "The purchase could not be recorded.");
        }

        if (record.Deferred)
        {
            Notify(() => _listener!.OnPurchaseDeferred(product));
            Deliver(record);
            return new PurchaseOutcome(PurchaseOutcomeStatus.Deferred, ToPurchase(record), null);
        }
        var completed = Deliver(record);
        return new PurchaseOutcome(completed ? PurchaseOutcomeStatus.Completed : PurchaseOutcomeStatus.Pending, ToPurchase(record), null);
    }

    public void ConfirmPendingPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var record = _data.Pending.Find(r => r.TransactionId == purchase.TransactionId);
        if (record == null)
        {
            if (!_data.Owned.Exists(r => r.TransactionId == purchase.TransactionId))
                EngineConsole.LogWarning($"Store: no pending purchase {purchase.TransactionId} ({purchase.ProductId}) to confirm.");
            return;
        }
        if (record.Deferred)
        {
            EngineConsole.LogWarning($"Store: purchase {record.TransactionId} ({record.ProductId}) still waits for approval; not confirmed.");
            return;
        }
        Finish(record);
    }

    /// <summary>
    /// Someone else answered a deferred purchase: approved, it is delivered again as a normal purchase;
    /// refused, it is dropped and reported as declined.
    /// </summary>
    public void ResolveDeferredPurchase(string transactionId, bool approved)
    {
        var record = _data.Pending.Find(r => r.TransactionId == transactionId && r.Deferred);
        if (record == null || !IsInitialized)
        {
            EngineConsole.LogWarning($"Store: no deferred purchase {transactionId} to resolve.");
            return;
        }
        if (approved)
        {
            record.Deferred = false;
            record.Receipt = SignReceipt(record);
            _file.Write(_data);
            Deliver(record);
            return;
        }
        _data.Pending.Remove(record);
        _file.Write(_data);
        var product = _products[record.ProductId];
        var failure = new PurchaseFailureDescription(record.ProductId, PurchaseFailureReason.PaymentDeclined, "The purchase was not approved.");
        Notify(() => _listener!.OnPurchaseFailed(product, failure));
    }

    public async Task<RestoreResult> RestoreTransactionsAsync(CancellationToken ct = default)
    {
        await Frames.NextFrame(ct);
        if (!IsInitialized) return new RestoreResult(false, "The store is not initialised.");
        foreach (var owned in _data.Owned.ToList())
        {
            if (!_products.TryGetValue(owned.ProductId, out var product)) continue;
            var purchase = new StorePurchase(owned.TransactionId, product, owned.PurchasedAtUtc, IsRestored: true, Receipt: owned.Receipt);
            Notify(() => _listener!.ProcessPurchase(purchase));
        }
        return new RestoreResult(true, null);
    }

    /// <summary>Hands a recorded purchase to the game; true when it answered Complete (and the purchase is finished).</summary>
    private bool Deliver(PurchaseRecord record)
    {
        var purchase = ToPurchase(record);
        var result = PurchaseProcessingResult.Pending;
        // A throwing listener leaves the purchase pending, to be delivered again at the next start.
        Notify(() => result = _listener!.ProcessPurchase(purchase));
        if (result != PurchaseProcessingResult.Complete || record.Deferred) return false;
        Finish(record);
        return true;
    }

    private void Finish(PurchaseRecord record)
    {
        _data.Pending.Remove(record);
        var product = _products.GetValueOrDefault(record.ProductId);
        if (product != null && product.Type != ProductType.Consumable)
        {
            _data.Owned.Add(record);
            product.HasReceipt = true;
        }
        _file.Write(_data);
    }

    private PurchaseOutcome Fail(StoreProduct? product, string productId, PurchaseFailureReason reason, string message)
    {
        var failure = new PurchaseFailureDescription(productId ?? "", reason, message);
        if (_listener != null) Notify(() => _listener.OnPurchaseFailed(product, failure));
        return new PurchaseOutcome(PurchaseOutcomeStatus.Failed, null, failure);
    }

    private StorePurchase ToPurchase(PurchaseRecord record) =>
        new(record.TransactionId, _products[record.ProductId], record.PurchasedAtUtc, record.Deferred, Receipt: record.Receipt);

    private bool SignedWithCurrentKey(PurchaseRecord record) =>
        record.Receipt != null && StoreReceipt.TryDecodeToken(record.Receipt, out var payload, out _)
        && StoreReceipt.FromPayload(payload)?.KeyId == _signingKey!.KeyId;

    private string SignReceipt(PurchaseRecord record) =>
        _signingKey!.Sign(new StoreReceipt(StoreReceipt.LocalStoreName, _signingKey.KeyId, record.TransactionId, record.ProductId, record.PurchasedAtUtc));

    private static void Notify(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }

    /// <summary>Drops records a hand-edited file may hold without their ids.</summary>
    private static PurchasesFile Normalize(PurchasesFile data)
    {
        data.Pending = (data.Pending ?? new()).Where(r => r is { TransactionId.Length: > 0, ProductId.Length: > 0 }).ToList();
        data.Owned = (data.Owned ?? new()).Where(r => r is { TransactionId.Length: > 0, ProductId.Length: > 0 }).ToList();
        return data;
    }
}
