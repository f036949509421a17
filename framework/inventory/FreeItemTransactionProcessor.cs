namespace Quorvanta.Inventory.Runtime;

/// <summary>The processor of "free": a cost that is no cost. None owned, no picture, transacting does nothing.</summary>
public sealed class FreeItemTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    public override IReadOnlyList<string> InventoryIdentifiers => new List<string> { DefaultInventoryIdentifiers.Free };

    public override int GetAmountOwned(string inventoryIdentifier) => 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction) => Task.CompletedTask;
}
