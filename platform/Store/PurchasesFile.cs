namespace Platform.Store;

/// <summary>
/// The content of "store-purchases.json": purchases the game has not confirmed yet (and deferred ones),
/// and the non-consumables and subscriptions the player owns.
/// </summary>
internal sealed class PurchasesFile
{
    public List<PurchaseRecord> Pending { get; set; } = new();
    public List<PurchaseRecord> Owned { get; set; } = new();
}

internal sealed class PurchaseRecord
{
    public string TransactionId { get; set; } = "";
    public string ProductId { get; set; } = "";
    public DateTime PurchasedAtUtc { get; set; }
    public bool Deferred { get; set; }

    /// <summary>The signed receipt; none while the purchase is deferred.</summary>
    public string? Receipt { get; set; }
}
