namespace Platform.Store;

/// <summary>
/// The app store's in-app purchases. The game starts it with its catalogue and a listener; the store
/// delivers every purchase to <see cref="IStoreListener.ProcessPurchase"/> (also purchases left pending
/// from an earlier run, and restored ones) and keeps a purchase answered Pending until the game confirms
/// it. Every paid purchase carries the store's signed receipt (<see cref="StorePurchase.Receipt"/>), which the
/// game checks with <see cref="Receipts.StoreReceiptVerifier"/> before it grants anything. Main thread only.
/// </summary>
public interface IStoreService
{
    bool IsInitialized { get; }

    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>Purchases delivered but not yet confirmed, and deferred ones, oldest first.</summary>
    IReadOnlyList<StorePurchase> PendingPurchases { get; }

    /// <summary>Starts the store; the listener hears OnInitialized (then the pending purchases) or OnInitializeFailed.</summary>
    Task InitializeAsync(IStoreListener listener, IReadOnlyList<ProductDefinition> products, CancellationToken ct = default);

    /// <summary>The listed product with <paramref name="productId"/>, or null.</summary>
    StoreProduct? GetProduct(string productId);

    /// <summary>Buys a product: the player confirms, the purchase is delivered to the listener (or its
    /// failure reported) and the task tells how it ended.</summary>
    Task<PurchaseOutcome> PurchaseAsync(string productId, CancellationToken ct = default);

    /// <summary>The game has granted <paramref name="purchase"/>: the store forgets it as pending.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);

    /// <summary>Delivers every owned non-consumable and subscription again, marked restored.</summary>
    Task<RestoreResult> RestoreTransactionsAsync(CancellationToken ct = default);
}

/// <summary>The game's side of the store.</summary>
public interface IStoreListener
{
    void OnInitialized();

    void OnInitializeFailed(InitializationFailureReason reason, string message);

    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);

    /// <summary>A purchase failed; <paramref name="product"/> is null when the store does not list the id.</summary>
    void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription failure);

    /// <summary>A purchase waits for approval; it is also delivered with <see cref="StorePurchase.IsDeferred"/> set.</summary>
    void OnPurchaseDeferred(StoreProduct product) { }
}

public enum PurchaseConfirmationAnswer
{
    Confirm,
    Cancel,
    Decline,
    Defer,
}

/// <summary>The confirmation dialog of a purchase; the game implements it with its UI.</summary>
public interface IPurchaseConfirmation
{
    Task<PurchaseConfirmationAnswer> ConfirmAsync(StoreProduct product, CancellationToken ct);
}

/// <summary>Test double: answers with the next queued answer (<see cref="DefaultAnswer"/> when none) and records the products asked about.</summary>
public sealed class ScriptedPurchaseConfirmation : IPurchaseConfirmation
{
    private readonly Queue<PurchaseConfirmationAnswer> _answers = new();
    private readonly List<string> _asked = new();

    public PurchaseConfirmationAnswer DefaultAnswer { get; set; } = PurchaseConfirmationAnswer.Confirm;

    public IReadOnlyList<string> Asked => _asked;

    public ScriptedPurchaseConfirmation Answer(PurchaseConfirmationAnswer answer)
    {
        _answers.Enqueue(answer);
        return this;
    }

    public Task<PurchaseConfirmationAnswer> ConfirmAsync(StoreProduct product, CancellationToken ct)
    {
        _asked.Add(product.Id);
        return Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : DefaultAnswer);
    }
}
