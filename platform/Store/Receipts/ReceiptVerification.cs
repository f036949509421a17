namespace Platform.Store.Receipts;

/// <summary>What a receipt check found, in the order the checks run; only <see cref="Valid"/> may be granted.</summary>
public enum ReceiptStatus
{
    /// <summary>Signed by the configured key, for the expected product and transaction, not granted before.</summary>
    Valid = 0,

    /// <summary>The purchase carries no receipt (a deferred purchase, which is not paid yet, has none).</summary>
    Missing = 1,

    /// <summary>Not a receipt token, or its payload is not a complete receipt.</summary>
    Malformed = 2,

    /// <summary>No public key is configured (or the configured one cannot be read): nothing can be verified.</summary>
    NoPublicKey = 3,

    /// <summary>The receipt names another key than the configured one.</summary>
    UnknownKey = 4,

    /// <summary>The signature does not match the payload: the receipt was forged or altered.</summary>
    BadSignature = 5,

    /// <summary>A genuine receipt, but for another product than the one delivered.</summary>
    ProductMismatch = 6,

    /// <summary>A genuine receipt of another transaction (a receipt replayed onto a new delivery).</summary>
    TransactionMismatch = 7,

    /// <summary>A genuine receipt whose transaction the game has granted already (a replay, or a restore).</summary>
    AlreadyGranted = 8,
}

/// <summary>The outcome of a receipt check; <see cref="Receipt"/> is set once the signature has been verified.</summary>
public sealed record ReceiptVerification(ReceiptStatus Status, StoreReceipt? Receipt, string Message)
{
    public bool IsValid => Status == ReceiptStatus.Valid;

    public override string ToString() => $"{Status}: {Message}";
}
