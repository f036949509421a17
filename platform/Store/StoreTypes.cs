namespace Platform.Store;

public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product the game sells, as it tells the store at start.</summary>
public sealed record ProductDefinition(string Id, ProductType Type, string? StoreSpecificId = null);

/// <summary>What the store says about a product: its price in the player's currency and its texts.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, string IsoCurrencyCode, decimal LocalizedPrice, string LocalizedTitle = "", string LocalizedDescription = "");

/// <summary>A product the store lists.</summary>
public sealed class StoreProduct
{
    internal StoreProduct(ProductDefinition definition, ProductMetadata metadata)
    {
        Definition = definition;
        Metadata = metadata;
    }

    public ProductDefinition Definition { get; }

    public string Id => Definition.Id;

    public string StoreSpecificId => Definition.StoreSpecificId ?? Definition.Id;

    public ProductType Type => Definition.Type;

    public bool AvailableToPurchase => true;

    public ProductMetadata Metadata { get; }

    /// <summary>A non-consumable or subscription the player owns.</summary>
    public bool HasReceipt { get; internal set; }
}

/// <summary>
/// One purchase as the store delivers it to the game. <see cref="Receipt"/> is the store's signed receipt of
/// the transaction (check it with <see cref="Receipts.StoreReceiptVerifier"/> before granting); a deferred
/// purchase, not paid yet, has none.
/// </summary>
public sealed record StorePurchase(string TransactionId, StoreProduct Product, DateTime PurchasedAtUtc, bool IsDeferred = false, bool IsRestored = false, string? Receipt = null)
{
    public string ProductId => Product.Id;
}

/// <summary>The store's reasons for a failed purchase.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);

public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>The game's answer to a delivered purchase: granted for good, or keep it until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

public enum PurchaseOutcomeStatus
{
    /// <summary>Delivered and answered Complete.</summary>
    Completed,

    /// <summary>Delivered and answered Pending: it stays with the store until confirmed.</summary>
    Pending,

    /// <summary>Waits for someone else's approval (ask to buy); delivered again once approved.</summary>
    Deferred,

    Failed,
}

/// <summary>How one purchase call ended; <see cref="Failure"/> is set exactly when it failed.</summary>
public sealed record PurchaseOutcome(PurchaseOutcomeStatus Status, StorePurchase? Purchase, PurchaseFailureDescription? Failure);

public sealed record RestoreResult(bool Success, string? Message);
