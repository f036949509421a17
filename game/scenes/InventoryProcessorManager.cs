using Engine.Core;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// The run's processor manager: one persistent object with the framework's
/// <see cref="DataAssetInventoryTransactionProcessorManager"/>, listing the processor assets the feature
/// installers gave. It lives as long as inventory is used, the whole run.
/// </summary>
public static class InventoryProcessorManager
{
    public const string ObjectName = "InventoryProcessors";

    /// <summary>Whether the run has its manager (a destroyed one counts as none).</summary>
    public static bool Exists() =>
        SceneObject.FindObjectsOfType<DataAssetInventoryTransactionProcessorManager>(includeInactive: true).Any(m => !m.IsDestroyedOrPending);

    /// <summary>Makes the manager with <paramref name="processors"/>; it registers them when its object starts.</summary>
    public static DataAssetInventoryTransactionProcessorManager Create(DataAssetInventoryTransactionProcessor[] processors)
    {
        var host = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(host);
        return host.AddComponent<DataAssetInventoryTransactionProcessorManager>(m => m._processors = processors);
    }
}
