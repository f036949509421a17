using Quorvanta.Utils.Runtime;
namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in for the board-item inventory processor until the economy's processors are built: only the
/// cached list of item catalogues that the catalogue controller reads.
/// </summary>
[StandIn("the board-item inventory processor")]
public class GameboardItemsTransactionProcessor
{
    private readonly List<DataAssetItemFactoryConfig> _loadedItemFactoryConfigs = new();

    /// <summary>The catalogues of the holder, cached once found.</summary>
    public List<DataAssetItemFactoryConfig> GetItemFactoryConfigs()
    {
        if (_loadedItemFactoryConfigs.Count == 0 && ItemFactoryConfigsHolder.Instance is { } holder)
            _loadedItemFactoryConfigs.AddRange(holder.ItemFactoryConfigs ?? Array.Empty<DataAssetItemFactoryConfig>());
        return _loadedItemFactoryConfigs;
    }
}
