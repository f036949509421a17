using Brewnix.Economy;
using Brewnix.Gifts;
using Engine.Core;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The inventory processor of every board item of every catalogue. A granted item goes into the gift
/// queue, one gift per unit; the player never "owns" board items as a count. An item counts as unlocked
/// when it is always unlocked, when it was discovered, or when some generator that produces it, directly
/// or through a chain of generators, was discovered; a spawn box counts as unlocked only when everything
/// it can produce does. The generator walk stops at generators already visited, so production cycles end.
/// </summary>
public class GameboardItemsTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    /// <summary>Ids of the generators that are spawn boxes (gift boxes, chests).</summary>
    public string[] _spawnBoxes =
    [
        "sb_box_1", "sb_box_2", "sb_box_3", "sg_gift_1", "sg_gift_2", "sg_gift_3", "fg_gift_1", "fg_gift_2", "fg_gift_3",
        "ec_chest_1", "ec_chest_2", "ec_chest_3", "pb_piggy_1", "pb_piggy_2", "pb_piggy_3",
    ];

    /// <summary>Ids of the items that always count as unlocked.</summary>
    public string[] _alwaysUnlockedItems = Array.Empty<string>();

    private readonly List<DataAssetItemFactoryConfig> _loadedItemFactoryConfigs = new();
    private readonly List<ItemRelationshipCache> _loadedItemRelationshipCaches = new();
    private readonly HashSet<string> _alwaysUnlockedItemIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedInventoryIdentifiers = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers <paramref name="processor"/> for the catalogues' items unless their processor is registered
    /// already (once per run); nothing while no catalogue is known.
    /// </summary>
    public static void EnsureRegistered(GameboardItemsTransactionProcessor processor)
    {
        ArgumentNullException.ThrowIfNull(processor);
        var ids = processor.InventoryIdentifiers;
        if (ids.Count == 0 || InventoryRegistrar.IsValidIdentifier(ids[0])) return;
        InventoryRegistrar.Register(processor);
    }

    /// <summary>Whether the board items of the shipped catalogues resolve.</summary>
    public static bool IsRegistered() =>
        ItemFactoryConfigsHolder.LoadCatalogues().SelectMany(c => c?.MergeSequencesItems ?? []).SelectMany(l => l?.mergeSequencesItems ?? [])
            .Select(t => t?.ItemId).FirstOrDefault(id => !string.IsNullOrEmpty(id)) is { } probe && InventoryRegistrar.IsValidIdentifier(probe);

    /// <summary>Every item id of every catalogue, read once.</summary>
    public override IReadOnlyList<string> InventoryIdentifiers
    {
        get
        {
            if (_loadedInventoryIdentifiers.Count == 0)
            {
                foreach (var catalogue in GetItemFactoryConfigs())
                    foreach (var line in catalogue?.MergeSequencesItems ?? Array.Empty<ItemFactoryMergeSequence>())
                        foreach (var template in line?.mergeSequencesItems ?? new List<MergeItemTemplate>())
                            if (template?.gameboardItemConfig?.itemDto?.itemConfigId is { Length: > 0 } id) _loadedInventoryIdentifiers.Add(id);
            }
            return _loadedInventoryIdentifiers.ToList();
        }
    }

    /// <summary>
    /// The catalogues of the scene's holder, or the shipped ones where no scene holds them (before the first board),
    /// cached once found (the catalogue controller reads them too).
    /// </summary>
    public List<DataAssetItemFactoryConfig> GetItemFactoryConfigs()
    {
        if (_loadedItemFactoryConfigs.Count == 0)
            _loadedItemFactoryConfigs.AddRange(ItemFactoryConfigsHolder.Instance?.ItemFactoryConfigs ?? ItemFactoryConfigsHolder.LoadCatalogues());
        return _loadedItemFactoryConfigs;
    }

    /// <summary>One relationship cache per catalogue, over every line and to any depth.</summary>
    public List<ItemRelationshipCache> GetItemRelationshipCaches()
    {
        if (_loadedItemRelationshipCaches.Count == 0)
            foreach (var catalogue in GetItemFactoryConfigs())
                if (catalogue != null) _loadedItemRelationshipCaches.Add(new ItemRelationshipCache(catalogue, null, int.MaxValue));
        return _loadedItemRelationshipCaches;
    }

    public override bool IsItemUnlocked(string inventoryIdentifier)
    {
        if (_alwaysUnlockedItemIds.Count == 0)
            foreach (var id in _alwaysUnlockedItems) _alwaysUnlockedItemIds.Add(id);
        if (_alwaysUnlockedItemIds.Contains(inventoryIdentifier)) return true;
        if (Array.IndexOf(_spawnBoxes, inventoryIdentifier) >= 0)
        {
            var box = FindTemplate(inventoryIdentifier)?.spawnItemConfig;
            if (box != null)
            {
                foreach (var output in box.RandomConfigItemConfigId ?? Array.Empty<string>())
                    if (!string.IsNullOrEmpty(output) && !IsItemUnlocked(output)) return false;
                return true;
            }
        }
        return IsMergeOrGeneratorItemUnlocked(inventoryIdentifier, new HashSet<string>(StringComparer.Ordinal));
    }

    /// <summary>Discovered, or produced by a discovered generator (through any chain of generators).</summary>
    public bool IsMergeOrGeneratorItemUnlocked(string id, HashSet<string> checkedItems)
    {
        if (!checkedItems.Add(id)) return false;
        if (UnlockItemsController.Instance?.IsItemUnlocked(id) ?? false) return true;
        foreach (var cache in GetItemRelationshipCaches())
            foreach (var generatorId in cache.GetGeneratorIdsThatProduceItemWithId(id))
                if (IsMergeOrGeneratorItemUnlocked(generatorId, checkedItems)) return true;
        return false;
    }

    /// <summary>Board items are not counted: always 0, with a warning.</summary>
    public override int GetAmountOwned(string inventoryIdentifier)
    {
        Logger.Log("GameboardItemsTransactionProcessor.GetAmountOwned not implemented, but called for " + inventoryIdentifier, LogLevel.Warning);
        return 0;
    }

    /// <summary>Queues one gift per unit, also in a scene without a gift button; a quantity of 0 or less queues nothing.</summary>
    public override Task Transact(InventoryTransaction transaction)
    {
        for (var i = 0; i < transaction.Quantity; i++) GiftsControllerScript.Store(transaction.InventoryIdentifier);
        return Task.CompletedTask;
    }

    /// <summary>The picture of the item's catalogue template; none (with an error) for an unknown id.</summary>
    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        var template = FindTemplate(inventoryIdentifier);
        if (template != null && BoardArt.Picture(template.sprite) is { } sprite) return SpriteOrPrefab.FromSprite(sprite);
        Logger.Log("GameboardItemsTransactionProcessor.GetSpriteOrPrefab: No gameboard item found for item ID " + inventoryIdentifier, LogLevel.Error);
        return SpriteOrPrefab.None;
    }

    private MergeItemTemplate? FindTemplate(string id)
    {
        if (ItemsFactoryControllerScript.Instance?.TryGetMergeItemById(id, out var live) == true) return live;
        foreach (var catalogue in GetItemFactoryConfigs())
            foreach (var line in catalogue?.MergeSequencesItems ?? Array.Empty<ItemFactoryMergeSequence>())
                foreach (var template in line?.mergeSequencesItems ?? new List<MergeItemTemplate>())
                    if (string.Equals(template?.ItemId, id, StringComparison.Ordinal)) return template;
        return null;
    }
}
