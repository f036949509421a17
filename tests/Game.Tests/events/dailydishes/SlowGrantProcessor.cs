using Quorvanta.Inventory.Runtime;

namespace Game.Tests.Events.DailyDishes;

/// <summary>An inventory item whose grant waits until the test opens its gate, so a claim stays in progress meanwhile.</summary>
internal sealed class SlowGrantProcessor : DataAssetInventoryTransactionProcessor
{
    public const string ItemId = "slow_gift";

    private TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SlowGrantProcessor() => _inventoryIdentifiers = [ItemId];

    /// <summary>How many units were granted.</summary>
    public int Granted { get; private set; }

    public static SlowGrantProcessor Register()
    {
        var processor = new SlowGrantProcessor();
        InventoryRegistrar.Register(processor);
        return processor;
    }

    public void Open() => _gate.TrySetResult();

    public override int GetAmountOwned(string inventoryIdentifier) => Granted;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

    public override async Task Transact(InventoryTransaction transaction)
    {
        await _gate.Task;
        Granted += transaction.Quantity;
    }
}
