using Engine.Core;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// Routes every inventory question and change to the one processor mapped to the identifier. It owns no
/// inventory: it translates, groups, checks affordability and reports routing failures. The static forms
/// act on <see cref="Instance"/>; the instance forms let a separately built registrar be used the same way.
/// </summary>
public sealed class InventoryRegistrar
{
    private const string NoProcessorMessage = "No processor for identifier: ";
    private const string ProcessingErrorMessage = "Error while processing transaction for identifier: ";

    private readonly Dictionary<string, IInventoryTransactionProcessor> _processors = new(StringComparer.Ordinal);

    static InventoryRegistrar() => StaticState.OnReset(() => Instance = new InventoryRegistrar());

    public static InventoryRegistrar Instance { get; private set; } = new();

    public static void Register(IInventoryTransactionProcessor processor) => Instance.RegisterProcessor(processor);

    public static void Unregister(IInventoryTransactionProcessor processor) => Instance.UnregisterProcessor(processor);

    public static bool IsValidIdentifier(string inventoryIdentifier) => Instance.IsValidIdentifierSync(inventoryIdentifier);

    public static bool IsItemUnlocked(string inventoryIdentifier) => Instance.IsItemUnlockedSync(inventoryIdentifier);

    public static int GetAmountOwned(string inventoryIdentifier) => Instance.GetAmountOwnedSync(inventoryIdentifier);

    public static SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity = null, bool translateToFinalInventoryIdentifier = true) =>
        Instance.GetSpriteOrPrefabSync(inventoryIdentifier, forQuantity, translateToFinalInventoryIdentifier);

    public static bool CanAfford(IEnumerable<InventoryTransaction> transactions) => Instance.CanAffordSync(transactions);

    public static InventoryTransaction? Translate(InventoryTransaction transaction) => Instance.TranslateSync(transaction);

    public static Task Transact(IEnumerable<InventoryTransaction> transactions) => Instance.TransactAsync(transactions);

    /// <summary>Maps each of the processor's identifiers to it; an identifier already mapped keeps its first processor.</summary>
    public void RegisterProcessor(IInventoryTransactionProcessor processor)
    {
        foreach (var id in processor.InventoryIdentifiers)
        {
            if (_processors.TryGetValue(id, out var existing))
            {
                Logger.Log(
                    "RegisterProcessor: Duplicate processor for identifier: " + id + ", already handled by " + existing.GetType().Name,
                    LogLevel.Warning);
                continue;
            }
            _processors[id] = processor;
        }
        Logger.Log("Registered inventory processor: " + processor.GetType().Name, LogLevel.Debug);
    }

    /// <summary>Removes the mapping of each of the processor's identifiers, whichever processor it points to.</summary>
    public void UnregisterProcessor(IInventoryTransactionProcessor processor)
    {
        string name = processor.GetType().Name;
        foreach (var id in processor.InventoryIdentifiers)
        {
            if (!_processors.Remove(id))
            {
                Logger.Log(
                    "InventoryRegistrar.UnregisterProcessor: No processor for identifier: " + id + " when unregistering " + name,
                    LogLevel.Warning);
            }
        }
        Logger.Log("Unregistered inventory processor: " + name, LogLevel.Debug);
    }

    public bool IsValidIdentifierSync(string inventoryIdentifier) => _processors.ContainsKey(inventoryIdentifier);

    public bool IsItemUnlockedSync(string inventoryIdentifier) =>
        TryGetProcessor(inventoryIdentifier, out var processor) && processor.IsItemUnlocked(inventoryIdentifier);

    public int GetAmountOwnedSync(string inventoryIdentifier) =>
        TryGetProcessor(inventoryIdentifier, out var processor) ? processor.GetAmountOwned(inventoryIdentifier) : 0;

    /// <summary>
    /// The item's picture. With translation on, a placeholder is first translated (quantity 1) and the
    /// concrete item's picture is asked for; none when the placeholder has no concrete item now.
    /// </summary>
    public SpriteOrPrefab GetSpriteOrPrefabSync(string inventoryIdentifier, int? forQuantity, bool translateToFinalInventoryIdentifier)
    {
        string id = inventoryIdentifier;
        if (translateToFinalInventoryIdentifier)
        {
            var translated = TranslateSync(new InventoryTransaction(inventoryIdentifier, 1));
            if (translated == null) return SpriteOrPrefab.None;
            id = translated.InventoryIdentifier;
        }
        return TryGetProcessor(id, out var processor) ? processor.GetSpriteOrPrefab(id, forQuantity) : SpriteOrPrefab.None;
    }

    public InventoryTransaction? TranslateSync(InventoryTransaction transaction) =>
        TryGetProcessor(transaction.InventoryIdentifier, out var processor) ? processor.Translate(transaction) : transaction;

    /// <summary>
    /// Whether every cost (positive quantities) can be paid. Costs are translated and grouped by identifier
    /// first, as <see cref="TransactAsync"/> does, so two costs of one item are checked against their sum.
    /// A cost whose placeholder has no concrete item now cannot be paid. True for no costs.
    /// </summary>
    public bool CanAffordSync(IEnumerable<InventoryTransaction> transactions)
    {
        if (!TryTranslateForBatch(transactions, out var translated)) return false;
        foreach (var transaction in translated.Group().Values)
        {
            string id = transaction.InventoryIdentifier;
            bool valid = IsValidIdentifierSync(id);
            bool unlocked = IsItemUnlockedSync(id);
            if (!valid || !unlocked || GetAmountOwnedSync(id) < transaction.Quantity) return false;
        }
        return true;
    }

    /// <summary>
    /// Translates, groups (one transaction per identifier, summed, in order of first occurrence) and applies
    /// each group through its processor, one after another. An identifier without a processor is reported
    /// and left out; a processor that fails is logged and reported and the batch goes on. Nothing applied is
    /// undone. The task fails only when reading the input or a translation throws, before anything is applied.
    /// </summary>
    public async Task TransactAsync(IEnumerable<InventoryTransaction> transactions)
    {
        TryTranslateForBatch(transactions, out var translated);
        var queue = new List<InventoryTransaction>();
        foreach (var (id, transaction) in translated.Group())
        {
            if (_processors.ContainsKey(id)) queue.Add(transaction);
            else Report(NoProcessorMessage + id);
        }
        foreach (var transaction in queue)
        {
            string id = transaction.InventoryIdentifier;
            try
            {
                // Looked up again: an earlier identifier of this batch may have unregistered it.
                if (!_processors.TryGetValue(id, out var processor)) throw new InventoryRegistrarException(NoProcessorMessage + id);
                await processor.Transact(transaction);
            }
            catch (Exception e)
            {
                Logger.Log(ProcessingErrorMessage + id + ":\n" + e.Message + ":\n" + e.StackTrace, LogLevel.Error);
                Report(ProcessingErrorMessage + id, e);
            }
        }
    }

    /// <summary>
    /// Translates each transaction whose identifier has a processor; keeps the others unchanged without
    /// reporting them here. Translations that yield nothing are left out; false when there was one.
    /// </summary>
    private bool TryTranslateForBatch(IEnumerable<InventoryTransaction> transactions, out List<InventoryTransaction> translated)
    {
        bool allTranslated = true;
        translated = new List<InventoryTransaction>();
        foreach (var transaction in transactions)
        {
            if (!_processors.TryGetValue(transaction.InventoryIdentifier, out var processor))
            {
                translated.Add(transaction);
                continue;
            }
            var result = processor.Translate(transaction);
            if (result != null) translated.Add(result);
            else allTranslated = false;
        }
        return allTranslated;
    }

    private bool TryGetProcessor(string inventoryIdentifier, out IInventoryTransactionProcessor processor)
    {
        if (_processors.TryGetValue(inventoryIdentifier, out processor!)) return true;
        Report(NoProcessorMessage + inventoryIdentifier);
        return false;
    }

    /// <summary>Raised and caught at once so the report carries a stack trace; no plain log line is written.</summary>
    private static void Report(string message, Exception? innerException = null)
    {
        try
        {
            throw new InventoryRegistrarException(message, innerException);
        }
        catch (InventoryRegistrarException e)
        {
            Logger.LogException(e);
        }
    }
}
