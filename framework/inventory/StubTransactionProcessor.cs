/*
 * Answers each inventory query with a fixed value, whatever the identifier; the list given at
 * construction is only handed back and is not consulted by the other members.
 */
namespace Quorvanta.Inventory.Runtime;

/// <summary>Accepts identifiers that are to be ignored: unlocked, none owned, no picture, transacting does nothing.</summary>
public sealed class StubTransactionProcessor : IInventoryTransactionProcessor
{
    private readonly List<string> _inventoryIdentifiers;

    public StubTransactionProcessor(List<string> inventoryIdentifiers) => _inventoryIdentifiers = inventoryIdentifiers;

    /// <summary>
    /// The constructor keeps the caller's own list, not a copy, so identifiers the caller adds or
    /// removes later show up here.
    /// </summary>
    public IReadOnlyList<string> InventoryIdentifiers => _inventoryIdentifiers;

    public bool IsItemUnlocked(string inventoryIdentifier) => true;

    public int GetAmountOwned(string inventoryIdentifier) => 0;

    public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

    public Task Transact(InventoryTransaction transaction) => Task.CompletedTask;

    public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;
}
