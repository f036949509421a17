namespace Quorvanta.Inventory.Runtime;

/// <summary>Whether an owner of processors serves an identifier.</summary>
public enum InventoryIdentifierClaim
{
    /// <summary>Not one of the owner's identifiers.</summary>
    None = 0,

    /// <summary>One of the owner's identifiers, whether or not its processor is registered now.</summary>
    Serves = 1,

    /// <summary>The owner cannot tell yet: its identifiers come with data it is still loading.</summary>
    NotKnownYet = 2,
}

/// <summary>
/// A live feature that registers inventory processors only while it runs (card collections, micro events). The
/// registrar asks it about identifiers that have no processor yet: a grant waits while a starting owner may serve
/// its identifier, and one that an owner serves but cannot take now is kept for later instead of being lost.
/// </summary>
public interface IInventoryProcessorOwner
{
    /// <summary>Whether the owner serves <paramref name="inventoryIdentifier"/>.</summary>
    InventoryIdentifierClaim Claim(string inventoryIdentifier);

    /// <summary>Whether the owner is on its way to running: its processors may register, or start taking grants, any moment.</summary>
    bool IsStartingUp { get; }
}

/// <summary>
/// Keeps grants that no processor can take yet although their feature serves them (a card pack before an album is
/// current, a micro event below its level), and hands each back to the registrar once its processor has registered.
/// </summary>
public interface IInventoryGrantKeeper
{
    /// <summary>Keeps <paramref name="grant"/> (a positive quantity) for later; false when it cannot be kept.</summary>
    bool TryKeep(InventoryTransaction grant);
}
