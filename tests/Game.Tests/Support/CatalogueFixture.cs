/*
 * Builds merge catalogues in memory, from single templates up to a whole board. Item makes a plain
 * template, Generator extends one into a spawner, Line groups templates into a sequence, and
 * BoardCatalogue puts lines under a board id.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;

namespace Game.Tests.Support;

/// <summary>Small hand-made catalogues for the catalogue and relationship-cache tests.</summary>
public static class CatalogueFixture
{
    public static MergeItemTemplate Item(string id, int level, MergeSequenceType line = MergeSequenceType.None) => new()
    {
        mergeItemConfig = new MergeItemConfig { itemId = id, sequencePlaceIndex = level, sequenceName = line },
        gameboardItemConfig = new GameboardItemConfig { itemDto = new GameboardItemDto(id) },
    };

    public static MergeItemTemplate Generator(string id, int level, params string[] outputs)
    {
        var item = Item(id, level);
        item.gameboardItemConfig.type = GameboardItemType.Spawn;
        // The chances are derived from the outputs, so both arrays have the same length; three
        // outputs get 1, 1, 1.
        item.spawnItemConfig = new SpawnItemConfig
        {
            itemId = id,
            randomConfigItemConfigId = outputs,
            randomConfigChance = outputs.Select(_ => 1f).ToArray(),
        };
        return item;
    }

    public static ItemFactoryMergeSequence Line(MergeSequenceType type, params MergeItemTemplate[] items)
    {
        // This changes the passed templates themselves, so one given to two lines keeps the type
        // of the later call.
        foreach (var item in items) item.mergeItemConfig.sequenceName = type;
        return new ItemFactoryMergeSequence { sequenceType = type, mergeSequencesItems = items.ToList() };
    }

    public static DataAssetItemFactoryConfig BoardCatalogue(string boardId, params ItemFactoryMergeSequence[] lines) =>
        new() { _gameboardId = boardId, _mergeSequencesItems = lines };
}
