namespace Platform.Store;

/// <summary>How the local store behaves; the game sets the confirmation dialog, tests script failures.</summary>
public sealed class LocalStoreSettings
{
    /// <summary>The purchase confirmation dialog; without one every purchase fails (PurchasingUnavailable).</summary>
    public IPurchaseConfirmation? Confirmation { get; set; }

    /// <summary>When set, starting the store fails with this reason.</summary>
    public InitializationFailureReason? InitializationFailure { get; set; }

    /// <summary>When set, every purchase fails with this reason before the player is asked.</summary>
    public PurchaseFailureReason? PurchaseFailure { get; set; }
}
