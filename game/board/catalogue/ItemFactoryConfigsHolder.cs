using Engine.Assets;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Holds the item catalogues of every board. One instance: a second one destroys its own scene object.
/// Without catalogues set on it, it loads every catalogue under <see cref="CataloguesFolder"/>.
/// </summary>
public class ItemFactoryConfigsHolder : SceneBehaviour
{
    public const string CataloguesFolder = "config/items";

    public DataAssetItemFactoryConfig[] _itemFactoryConfigs = Array.Empty<DataAssetItemFactoryConfig>();

    private static DataAssetItemFactoryConfig[]? _shippedCatalogues;

    static ItemFactoryConfigsHolder() => StaticState.OnReset(() => _shippedCatalogues = null);

    public static ItemFactoryConfigsHolder? Instance => SingleInstance<ItemFactoryConfigsHolder>.Instance;

    public DataAssetItemFactoryConfig[] ItemFactoryConfigs => _itemFactoryConfigs;

    /// <summary>
    /// Every catalogue in the assets, in the order of their file names, read once per run: the board-item processor
    /// of the run and every board scene share them (nothing changes a catalogue).
    /// </summary>
    public static DataAssetItemFactoryConfig[] LoadCatalogues() =>
        _shippedCatalogues ??= Assets.LoadAll<DataAssetItemFactoryConfig>(CataloguesFolder).ToArray();

    protected override void Awake()
    {
        if (!SingleInstance<ItemFactoryConfigsHolder>.TryClaim(this)) return;
        if (_itemFactoryConfigs == null || _itemFactoryConfigs.Length == 0) _itemFactoryConfigs = LoadCatalogues();
        // Board items resolve from here on, also for the scene's services that wake before the board
        // (tasks, level rewards) and in scenes without one (the cafe).
        GameboardItemsTransactionProcessor.EnsureRegistered(ItemsFactoryControllerScript.Instance?._gameboardItemsTransactionProcessor ?? new GameboardItemsTransactionProcessor());
    }

    protected override void OnDestroy()
    {
        SingleInstance<ItemFactoryConfigsHolder>.Release(this);
    }
}
