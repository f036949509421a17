using Engine.Core;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// Registers its processor assets with the registrar when its scene object starts and unregisters them when
/// the object is destroyed; it belongs on an object that lives as long as inventory is used.
/// </summary>
public class DataAssetInventoryTransactionProcessorManager : SceneBehaviour
{
    /// <summary>Scene setting: the processor assets; those that auto-register are registered.</summary>
    public DataAssetInventoryTransactionProcessor[] _processors = [];

    private bool _registered;

    protected override void Start()
    {
        DataAssetInventoryTransactionProcessor.RegisterAllFromDataAssets(_processors, InventoryRegistrar.Instance);
        _registered = true;
    }

    // An object destroyed before it started registered nothing, so it has nothing to take back.
    protected override void OnDestroy()
    {
        if (!_registered) return;
        _registered = false;
        DataAssetInventoryTransactionProcessor.UnregisterAllFromDataAssets(InventoryRegistrar.Instance);
    }
}
