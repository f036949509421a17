using System.Text.Json.Serialization;
using Engine.Core;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// Base of the processors that are designer data assets. The assets listed at start-up whose
/// <see cref="_autoRegister"/> is set are registered together and unregistered together.
/// </summary>
public abstract class DataAssetInventoryTransactionProcessor : IInventoryTransactionProcessor
{
    private static DataAssetInventoryTransactionProcessor[] _dataAssetProcessors = Array.Empty<DataAssetInventoryTransactionProcessor>();

    /// <summary>The identifiers this processor answers for; unique across the app. May stay empty when a subclass supplies them.</summary>
    [JsonInclude, JsonPropertyName("_inventoryIdentifiers")]
    protected string[] _inventoryIdentifiers = Array.Empty<string>();

    [JsonInclude, JsonPropertyName("_autoRegister")]
    protected bool _autoRegister = true;

    static DataAssetInventoryTransactionProcessor() =>
        StaticState.OnReset(() => _dataAssetProcessors = Array.Empty<DataAssetInventoryTransactionProcessor>());

    public virtual IReadOnlyList<string> InventoryIdentifiers => _inventoryIdentifiers;

    public virtual bool IsItemUnlocked(string inventoryIdentifier) => true;

    public abstract int GetAmountOwned(string inventoryIdentifier);

    public abstract SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity);

    public abstract Task Transact(InventoryTransaction transaction);

    public virtual InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;

    /// <summary>Remembers the processors (replacing any earlier list) and registers, in order, each that auto-registers.</summary>
    public static void RegisterAllFromDataAssets(DataAssetInventoryTransactionProcessor[]? processors, InventoryRegistrar? registrar = null)
    {
        _dataAssetProcessors = processors ?? Array.Empty<DataAssetInventoryTransactionProcessor>();
        registrar ??= InventoryRegistrar.Instance;
        foreach (var processor in _dataAssetProcessors)
        {
            if (processor._autoRegister) registrar.RegisterProcessor(processor);
        }
    }

    /// <summary>Unregisters, in order, each remembered processor that auto-registers.</summary>
    public static void UnregisterAllFromDataAssets(InventoryRegistrar? registrar = null)
    {
        registrar ??= InventoryRegistrar.Instance;
        foreach (var processor in _dataAssetProcessors)
        {
            if (processor._autoRegister) registrar.UnregisterProcessor(processor);
        }
    }
}
