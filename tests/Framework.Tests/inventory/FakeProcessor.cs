using Quorvanta.Inventory.Runtime;

namespace Framework.Tests.Inventory;

/// <summary>A processor whose answers the test sets; every transact and picture request is written to a shared journal.</summary>
internal sealed class FakeProcessor : IInventoryTransactionProcessor
{
    private readonly string[] _ids;
    /// <summary>
    /// Several processors may write to one list, which is how tests see the order of calls across
    /// them.
    /// </summary>
    private readonly List<string> _journal;

    public FakeProcessor(List<string> journal, params string[] ids)
    {
        _journal = journal;
        _ids = ids;
    }

    /// <summary>
    /// An identifier without an entry counts as owned zero times.
    /// </summary>
    public Dictionary<string, int> Owned { get; } = new();

    public HashSet<string> Locked { get; } = new();

    /// <summary>
    /// Left null, Translate returns the very instance it was given; when set, it may return null
    /// for a placeholder that stands for nothing.
    /// </summary>
    public Func<InventoryTransaction, InventoryTransaction?>? Translator { get; set; }

    public Func<InventoryTransaction, Task>? OnTransact { get; set; }

    public List<InventoryTransaction> Received { get; } = new();

    public IReadOnlyList<string> InventoryIdentifiers => _ids;

    public bool IsItemUnlocked(string inventoryIdentifier) => !Locked.Contains(inventoryIdentifier);

    public int GetAmountOwned(string inventoryIdentifier) => Owned.GetValueOrDefault(inventoryIdentifier);

    public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        // Gives for example "picture b 7", with a dash when no quantity was passed.
        _journal.Add($"picture {inventoryIdentifier} {forQuantity?.ToString() ?? "-"}");
        return SpriteOrPrefab.FromSprite("sprite:" + inventoryIdentifier);
    }

    public Task Transact(InventoryTransaction transaction)
    {
        // Recorded before OnTransact runs, so a transaction that fails still shows in both lists.
        Received.Add(transaction);
        // The sign is written out for zero too: 7 gives +7, -3 gives -3 and 0 gives +0.
        _journal.Add($"{transaction.InventoryIdentifier} {transaction.Quantity:+0;-0;+0}");
        return OnTransact?.Invoke(transaction) ?? Task.CompletedTask;
    }

    public InventoryTransaction? Translate(InventoryTransaction transaction) => Translator == null ? transaction : Translator(transaction);
}

/// <summary>A data-asset processor answering for the given identifiers; it owns one of each.</summary>
internal sealed class AssetProcessor : DataAssetInventoryTransactionProcessor
{
    /// <summary>
    /// With autoRegister false, bulk registration passes this processor over.
    /// </summary>
    public AssetProcessor(bool autoRegister, params string[] ids)
    {
        _autoRegister = autoRegister;
        _inventoryIdentifiers = ids;
    }

    public override int GetAmountOwned(string inventoryIdentifier) => 1;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction) => Task.CompletedTask;
}
