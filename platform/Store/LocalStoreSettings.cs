namespace Platform.Store;

/// <summary>How the local store behaves; the app sets the confirmation dialog, tests script answers and failures.</summary>
public sealed class LocalStoreSettings
{
    /// <summary>The purchase confirmation dialog; without one every purchase fails (PurchasingUnavailable).</summary>
    public IPurchaseConfirmation? Confirmation { get; set; }

    /// <summary>When set, starting the store fails with this reason.</summary>
    public InitializationFailureReason? InitializationFailure { get; set; }

    /// <summary>When set, every purchase fails with this reason before the player is asked.</summary>
    public PurchaseFailureReason? PurchaseFailure { get; set; }

    /// <summary>
    /// Whether a purchase left deferred by an earlier run counts as approved at the next start, and is then
    /// delivered as a normal purchase (the default: someone approved it while the game was closed). When
    /// false it waits for <see cref="LocalStore.ResolveDeferredPurchase"/>.
    /// </summary>
    public bool ApproveDeferredPurchasesAtStart { get; set; } = true;
}
