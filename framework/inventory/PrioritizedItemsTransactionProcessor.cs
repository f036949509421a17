using ReriDiraDovo.Runtime.Inventory;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// Answers for placeholder identifiers that stand for the first listed item the player can have now. Every
/// query walks the row again, so the answer follows the player's progress.
/// </summary>
public sealed class PrioritizedItemsTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    private readonly PrioritizedItemsCache? _prioritizedItemsCache;
    private bool _initialized;
    private InventoryRegistrar? _inventoryRegistrar;
    private readonly List<string> _prioritizedItemsIds = new();
    private readonly Dictionary<string, PrioritizedItems> _prioritizedItemsById = new(StringComparer.Ordinal);

    public PrioritizedItemsTransactionProcessor(PrioritizedItemsCache? prioritizedItemsCache = null) =>
        _prioritizedItemsCache = prioritizedItemsCache;

    /// <summary>The row identifiers; read lazily from the cache when the asset was not enabled yet.</summary>
    public override IReadOnlyList<string> InventoryIdentifiers
    {
        get
        {
            if (_prioritizedItemsIds.Count == 0 && !_initialized) OnEnable();
            return _prioritizedItemsIds;
        }
    }

    private InventoryRegistrar Registrar => _inventoryRegistrar ?? InventoryRegistrar.Instance;

    /// <summary>Called when the asset is enabled: reads the cache's rows, when a cache is set.</summary>
    public void OnEnable()
    {
        if (_prioritizedItemsCache != null) Initialize(_prioritizedItemsCache.AirtableAssets, InventoryRegistrar.Instance);
    }

    /// <summary>Files the rows in order; a repeated row identifier fails, leaving the rows before it.</summary>
    public void Initialize(IEnumerable<PrioritizedItems> prioritizedItems, InventoryRegistrar inventoryRegistrar)
    {
        _inventoryRegistrar = inventoryRegistrar;
        _prioritizedItemsIds.Clear();
        _prioritizedItemsById.Clear();
        foreach (var row in prioritizedItems)
        {
            _prioritizedItemsById.Add(row.EngineId, row);
            _prioritizedItemsIds.Add(row.EngineId);
        }
        _initialized = true;
    }

    public PrioritizedItems? GetPrioritizedItem(string inventoryIdentifier) =>
        _prioritizedItemsById.GetValueOrDefault(inventoryIdentifier);

    public PrioritizedItemUnlockState GetPrioritizedItemUnlockState(string inventoryIdentifier)
    {
        var row = GetPrioritizedItem(inventoryIdentifier);
        if (row == null) return PrioritizedItemUnlockState.Invalid;
        if (row.PrioritizedItemIds.Length == 0) return PrioritizedItemUnlockState.Locked;
        int unlocked = row.PrioritizedItemIds.Count(IsAvailable);
        if (unlocked == 0) return PrioritizedItemUnlockState.Locked;
        return unlocked == row.PrioritizedItemIds.Length
            ? PrioritizedItemUnlockState.FullyUnlocked
            : PrioritizedItemUnlockState.PartiallyUnlocked;
    }

    public override bool IsItemUnlocked(string inventoryIdentifier) =>
        GetPrioritizedItemUnlockState(inventoryIdentifier) != PrioritizedItemUnlockState.Locked;

    public override int GetAmountOwned(string inventoryIdentifier)
    {
        var (id, _) = GetCurrentItem(inventoryIdentifier);
        return id == null ? 0 : Registrar.GetAmountOwnedSync(id);
    }

    /// <summary>The current item's picture, for its row quantity times <paramref name="forQuantity"/> when given.</summary>
    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        var (id, quantity) = GetCurrentItem(inventoryIdentifier);
        if (id == null) return SpriteOrPrefab.None;
        int shownQuantity = forQuantity.HasValue ? quantity * forQuantity.Value : quantity;
        return Registrar.GetSpriteOrPrefabSync(id, shownQuantity, true);
    }

    /// <summary>The current item with the quantity multiplied out; null (logged) when no listed item is available.</summary>
    public override InventoryTransaction? Translate(InventoryTransaction transaction)
    {
        var (id, quantity) = GetCurrentItem(transaction.InventoryIdentifier);
        if (id == null)
        {
            Logger.Log(NoValidItemMessage(transaction.InventoryIdentifier), LogLevel.Error);
            return null;
        }
        return new InventoryTransaction(id, transaction.Quantity * quantity);
    }

    public override async Task Transact(InventoryTransaction transaction)
    {
        var translated = Translate(transaction);
        if (translated == null)
        {
            Logger.Log(NoValidItemMessage(transaction.InventoryIdentifier), LogLevel.Warning);
            return;
        }
        await Registrar.TransactAsync(new List<InventoryTransaction> { translated });
    }

    private static string NoValidItemMessage(string inventoryIdentifier) =>
        "PrioritizedItemsTransactionProcessor.Transact: No valid item found for prioritized item " + inventoryIdentifier + ".";

    /// <summary>The first listed identifier that has a processor reporting it unlocked, with its row quantity.</summary>
    private (string? Id, int Quantity) GetCurrentItem(string placeholder)
    {
        var row = GetPrioritizedItem(placeholder);
        var ids = row?.PrioritizedItemIds ?? Array.Empty<string>();
        for (int i = 0; i < ids.Length; i++)
        {
            if (IsAvailable(ids[i])) return (ids[i], row!.PrioritizedQuantities[i]);
        }
        Logger.Log(
            "No valid item ids found for prioritized item " + placeholder + " with ids " + string.Join(", ", ids) + ".",
            LogLevel.Warning);
        return (null, 0);
    }

    /// <summary>Asks whether it is unlocked only when it has a processor, so nothing is reported for the others.</summary>
    private bool IsAvailable(string inventoryIdentifier) =>
        Registrar.IsValidIdentifierSync(inventoryIdentifier) && Registrar.IsItemUnlockedSync(inventoryIdentifier);
}
