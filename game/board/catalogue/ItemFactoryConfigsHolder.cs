using Engine.Assets;
using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>
/// Holds the item catalogues of every board. One instance: a second one destroys its own scene object.
/// Without catalogues set on it, it loads every catalogue under <see cref="CataloguesFolder"/>.
/// </summary>
public class ItemFactoryConfigsHolder : SceneBehaviour
{
    public const string CataloguesFolder = "config/items";

    public DataAssetItemFactoryConfig[] _itemFactoryConfigs = Array.Empty<DataAssetItemFactoryConfig>();

    static ItemFactoryConfigsHolder() => StaticState.OnReset(() => Instance = null);

    public static ItemFactoryConfigsHolder? Instance { get; private set; }

    public DataAssetItemFactoryConfig[] ItemFactoryConfigs => _itemFactoryConfigs;

    /// <summary>Every catalogue in the assets, in the order of their file names.</summary>
    public static DataAssetItemFactoryConfig[] LoadCatalogues() => Assets.LoadAll<DataAssetItemFactoryConfig>(CataloguesFolder).ToArray();

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        if (_itemFactoryConfigs == null || _itemFactoryConfigs.Length == 0) _itemFactoryConfigs = LoadCatalogues();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
