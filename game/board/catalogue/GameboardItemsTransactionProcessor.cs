using Brewnix.Gifts;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in for the board-item inventory processor until the economy's processors are built: the cached
/// list of item catalogues that the catalogue controller reads, every catalogue item as an identifier,
/// the item's board picture, and grants that queue each unit as a gift. Every board item counts as
/// unlocked (the unlocked-items rules are not here yet).
/// </summary>
[StandIn("the board-item inventory processor")]
public class GameboardItemsTransactionProcessor : IInventoryTransactionProcessor
{
    private readonly List<DataAssetItemFactoryConfig> _loadedItemFactoryConfigs = new();

    /// <summary>The catalogues of the holder, cached once found.</summary>
    public List<DataAssetItemFactoryConfig> GetItemFactoryConfigs()
    {
        if (_loadedItemFactoryConfigs.Count == 0 && ItemFactoryConfigsHolder.Instance is { } holder)
            _loadedItemFactoryConfigs.AddRange(holder.ItemFactoryConfigs ?? Array.Empty<DataAssetItemFactoryConfig>());
        return _loadedItemFactoryConfigs;
    }

    public IReadOnlyList<string> InventoryIdentifiers =>
        GetItemFactoryConfigs()
            .SelectMany(c => c.MergeSequencesItems ?? [])
            .SelectMany(line => line?.mergeSequencesItems ?? [])
            .Select(item => item?.gameboardItemConfig?.itemDto?.itemConfigId ?? item?.ItemId)
            .Where(id => !string.IsNullOrEmpty(id))
            .Distinct(StringComparer.Ordinal)
            .ToList()!;

    public bool IsItemUnlocked(string inventoryIdentifier) => true;

    public int GetAmountOwned(string inventoryIdentifier)
    {
        Logger.Log("GameboardItemsTransactionProcessor.GetAmountOwned not implemented, but called for " + inventoryIdentifier, LogLevel.Warning);
        return 0;
    }

    public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(inventoryIdentifier);
        if (template != null && BoardArt.Picture(template.sprite) is { } sprite) return SpriteOrPrefab.FromSprite(sprite);
        Logger.Log("GameboardItemsTransactionProcessor.GetSpriteOrPrefab: No gameboard item found for item ID " + inventoryIdentifier, LogLevel.Error);
        return SpriteOrPrefab.None;
    }

    /// <summary>Every granted unit goes into the gift queue.</summary>
    public Task Transact(InventoryTransaction transaction)
    {
        for (var i = 0; i < transaction.Quantity; i++) GiftsControllerScript.Instance?.StoreGift(transaction.InventoryIdentifier);
        return Task.CompletedTask;
    }

    public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;
}
