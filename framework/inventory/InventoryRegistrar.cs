using Engine.Async;
using Engine.Core;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// Routes every inventory question and change to the one processor mapped to the identifier. It owns no
/// inventory: it translates, groups, checks affordability and reports routing failures. The static forms
/// act on <see cref="Instance"/>; the instance forms let a separately built registrar be used the same way.
/// Features that register processors only while they run (<see cref="IInventoryProcessorOwner"/>) make a grant of
/// theirs wait while they start, and have it kept (<see cref="Keeper"/>) while they cannot take it.
/// </summary>
public sealed class InventoryRegistrar
{
    /// <summary>The longest a grant waits for starting features, in unscaled game seconds.</summary>
    public const float MaxGrantWaitSeconds = 30f;

    private const string NoProcessorMessage = "No processor for identifier: ";
    private const string ProcessingErrorMessage = "Error while processing transaction for identifier: ";

    private readonly Dictionary<string, IInventoryTransactionProcessor> _processors = new(StringComparer.Ordinal);
    private readonly List<IInventoryProcessorOwner> _owners = new();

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

    /// <summary>Where grants go that a feature serves but cannot take yet; none keeps nothing (such a grant fails).</summary>
    public IInventoryGrantKeeper? Keeper { get; set; }

    /// <summary>Raised after each registration, with the processor: grants kept for its identifiers may now go through.</summary>
    public event Action<IInventoryTransactionProcessor>? ProcessorRegistered;

    /// <summary>Adds a feature whose processors come and go with it; the registrar asks it about identifiers it may serve.</summary>
    public void AddProcessorOwner(IInventoryProcessorOwner owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_owners.Contains(owner)) _owners.Add(owner);
    }

    public void RemoveProcessorOwner(IInventoryProcessorOwner owner) => _owners.Remove(owner);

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
        ProcessorRegistered?.Invoke(processor);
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
    /// each group through its processor, one after another. While a feature that serves one of the identifiers is
    /// still starting, the whole batch waits for it (a frame at a time, at most <see cref="MaxGrantWaitSeconds"/>).
    /// Then an identifier without a processor that a feature serves is given to the <see cref="Keeper"/> (grants
    /// only), and one that no feature serves is reported and left out. A processor that fails is logged and
    /// reported and the batch goes on. Nothing applied is undone. The task fails when reading the input or a
    /// translation throws, before anything is applied, and, after the rest was applied, when a grant that a
    /// feature serves could be neither applied nor kept.
    /// </summary>
    public async Task TransactAsync(IEnumerable<InventoryTransaction> transactions)
    {
        TryTranslateForBatch(transactions, out var translated);
        var grouped = translated.Group();
        if (grouped.Keys.Any(IsAwaited)) await WaitForStartingOwners(grouped.Keys.ToList());
        var queue = new List<InventoryTransaction>();
        var notGranted = new List<string>();
        foreach (var (id, transaction) in grouped)
        {
            if (_processors.ContainsKey(id)) queue.Add(transaction);
            else if (!IsServedByFeature(id)) Report(NoProcessorMessage + id);
            else if (transaction.Quantity > 0 && Keeper?.TryKeep(transaction) == true)
                Logger.Log("InventoryRegistrar: kept " + transaction + " until its feature can take it.", LogLevel.Info);
            else
            {
                Report(NoProcessorMessage + id);
                notGranted.Add(id);
            }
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
        if (notGranted.Count > 0)
            throw new InventoryRegistrarException("Neither granted nor kept, their features cannot take them now: " + string.Join(", ", notGranted));
    }

    // A starting feature serves the identifier, or may serve it while it has no processor: what becomes of it is not
    // known yet. An identifier with a processor never waits for a feature that only may serve it.
    private bool IsAwaited(string inventoryIdentifier) =>
        _owners.Any(owner => owner.IsStartingUp && owner.Claim(inventoryIdentifier) switch
        {
            InventoryIdentifierClaim.Serves => true,
            InventoryIdentifierClaim.NotKnownYet => !_processors.ContainsKey(inventoryIdentifier),
            _ => false,
        });

    /// <summary>Whether a live feature serves the identifier, whose grants are kept while its processor is away.</summary>
    public bool IsServedByFeature(string inventoryIdentifier) =>
        _owners.Any(owner => owner.Claim(inventoryIdentifier) == InventoryIdentifierClaim.Serves);

    private async Task WaitForStartingOwners(IReadOnlyCollection<string> identifiers)
    {
        var deadline = GameTime.UnscaledTime + MaxGrantWaitSeconds;
        await Frames.WaitUntil(() => !identifiers.Any(IsAwaited) || GameTime.UnscaledTime >= deadline);
        if (identifiers.Any(IsAwaited))
            Logger.Log("InventoryRegistrar: features still starting after " + MaxGrantWaitSeconds + " s; the grant of "
                + string.Join(", ", identifiers) + " goes on without them.", LogLevel.Warning);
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

    // An identifier that a feature serves is no routing failure while its processor is away: only the others are reported.
    private bool TryGetProcessor(string inventoryIdentifier, out IInventoryTransactionProcessor processor)
    {
        if (_processors.TryGetValue(inventoryIdentifier, out processor!)) return true;
        if (!IsServedByFeature(inventoryIdentifier)) Report(NoProcessorMessage + inventoryIdentifier);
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
