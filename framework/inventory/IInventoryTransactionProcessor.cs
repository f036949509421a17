namespace Quorvanta.Inventory.Runtime;

/// <summary>Answers for a set of inventory identifiers: unlocked, amount owned, picture, applying and translating transactions.</summary>
public interface IInventoryTransactionProcessor
{
    /// <summary>The identifiers this processor answers for; read at registration and unregistration.</summary>
    IReadOnlyList<string> InventoryIdentifiers { get; }

    /// <summary>Whether the player may see and use the item now.</summary>
    bool IsItemUnlocked(string inventoryIdentifier);

    int GetAmountOwned(string inventoryIdentifier);

    /// <summary>The item's picture, for an optional quantity (some items look different in larger amounts).</summary>
    SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity);

    /// <summary>Applies one grant or cost; a failure is an exception of the task.</summary>
    Task Transact(InventoryTransaction transaction);

    /// <summary>The transaction this one stands for: usually itself; null when a placeholder has no concrete item now.</summary>
    InventoryTransaction? Translate(InventoryTransaction transaction);
}
