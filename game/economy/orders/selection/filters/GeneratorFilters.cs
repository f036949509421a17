using Brewnix.Configs;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Filters.Runtime;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>What the generator filters share: a collection of generator (or item) ids and the relationship cache.</summary>
public abstract class GeneratorsCollectionFilterBase : IFilter<OrderRow>
{
    protected readonly ICollection<string> _generatorIds;
    protected readonly ItemRelationshipCache _itemRelationshipCache;

    protected GeneratorsCollectionFilterBase(ItemRelationshipCache itemRelationshipCache, ICollection<string> generatorIds)
    {
        _itemRelationshipCache = itemRelationshipCache;
        _generatorIds = generatorIds;
    }

    public abstract bool Filter(OrderRow item);

    /// <summary>Whether each wanted item with a line (or any one, for <paramref name="any"/>) has it produced by one of the ids; items without a line are logged and skipped.</summary>
    protected bool LinesProduced(OrderRow item, bool any)
    {
        foreach (var id in item.OrderItemsIds ?? Array.Empty<string>())
        {
            var line = StringUtils.GetFirstTwoCharacters(id);
            if (line.Length == 0)
            {
                EngineConsole.LogError(GetType().Name + ".Filter: Item '" + id + "' does not have a valid line.");
                continue;
            }
            var produced = _itemRelationshipCache.IsLineProducedByAnySpecifiedGenerators(line, _generatorIds);
            if (produced == any) return any;
        }
        return !any;
    }
}

/// <summary>Keeps an order every wanted item of which has its line produced by one of the given ids.</summary>
public class HasAllGeneratorsForOrderFilter : GeneratorsCollectionFilterBase
{
    public HasAllGeneratorsForOrderFilter(ItemRelationshipCache itemRelationshipCache, ICollection<string> generatorIds)
        : base(itemRelationshipCache, generatorIds)
    {
    }

    public override bool Filter(OrderRow item) => LinesProduced(item, any: false);
}

/// <summary>Keeps an order at least one wanted item of which has its line produced by one of the given ids.</summary>
public class HasAnyGeneratorsForOrderFilter : GeneratorsCollectionFilterBase
{
    public HasAnyGeneratorsForOrderFilter(ItemRelationshipCache itemRelationshipCache, ICollection<string> generatorIds)
        : base(itemRelationshipCache, generatorIds)
    {
    }

    public override bool Filter(OrderRow item) => LinesProduced(item, any: true);
}

/// <summary>
/// Keeps an order for every wanted item of which some generator on the board that produces the item's
/// line is activated and has charges left.
/// </summary>
public class AreAllGeneratorsForOrderOffCooldownFilter : GeneratorsCollectionFilterBase
{
    private readonly Dictionary<string, SpawnItemConfig> _generatorsById = new(StringComparer.Ordinal);

    public AreAllGeneratorsForOrderOffCooldownFilter(IEnumerable<SpawnItemConfig> spawnItemConfigsOnGameboard, ItemRelationshipCache itemRelationshipCache)
        : base(itemRelationshipCache, new List<string>())
    {
        foreach (var config in spawnItemConfigsOnGameboard)
        {
            if (config?.ItemId is not { Length: > 0 } id || !_generatorsById.TryAdd(id, config)) continue;
            _generatorIds.Add(id);
        }
    }

    public override bool Filter(OrderRow item)
    {
        foreach (var id in item.OrderItemsIds ?? Array.Empty<string>())
        {
            var line = StringUtils.GetFirstTwoCharacters(id);
            if (line.Length == 0)
            {
                EngineConsole.LogError("AreAllGeneratorsForOrderOffCooldownFilter.Filter: Item '" + id + "' does not have a valid line.");
                return false;
            }
            var ready = false;
            foreach (var generatorId in _itemRelationshipCache.GetGeneratorIdsThatProduceLineWithId(line))
            {
                if (_generatorsById.TryGetValue(generatorId, out var config) && config.spawnDto is { activated: true, availableCount: > 0 })
                {
                    ready = true;
                    break;
                }
            }
            if (!ready) return false;
        }
        return true;
    }
}

/// <summary>
/// Keeps an order none of whose wanted items' lines is produced by a generator of a line that an active
/// "line." category is about: while the line category runs, its generator serves that category alone.
/// </summary>
public class DoesOrderNotRequireSameGeneratorAsAssignedSpecialOrderCategoriesFilter : IFilter<OrderRow>
{
    private readonly ItemRelationshipCache _itemRelationshipCache;
    private readonly HashSet<string> _specialLines = new(StringComparer.Ordinal);

    public DoesOrderNotRequireSameGeneratorAsAssignedSpecialOrderCategoriesFilter(IEnumerable<string?> activeCategoryIds,
        OrderCategoriesConfig? orderCategoriesConfig, ItemRelationshipCache itemRelationshipCache)
    {
        _itemRelationshipCache = itemRelationshipCache;
        foreach (var categoryId in activeCategoryIds)
        {
            if (OrderCategoriesConfig.GetLineIdForOrderCategoryId(categoryId) is { Length: > 0 } line) _specialLines.Add(line);
        }
    }

    public bool Filter(OrderRow item)
    {
        if (_specialLines.Count == 0) return true;
        foreach (var id in item.OrderItemsIds ?? Array.Empty<string>())
        {
            var line = StringUtils.GetFirstTwoCharacters(id);
            if (line.Length == 0)
            {
                Logger.Log("DoesOrderNotRequireSameGeneratorsFilter.Filter: Item '" + id + "' does not have a valid line.", LogLevel.Error);
                continue;
            }
            foreach (var generatorId in _itemRelationshipCache.GetGeneratorIdsThatProduceLineWithId(line))
                if (_specialLines.Contains(StringUtils.GetFirstTwoCharacters(generatorId))) return false;
        }
        return true;
    }
}

/// <summary>
/// Keeps an order some wanted item of which, at index i of its line, has a line entry from index
/// max(0, i − lowest) to max(0, i − highest) among the given items (lower levels that merge towards it).
/// </summary>
public class AreAnyLowerLevelItemsPresentForOrderItemsFilter : IFilter<OrderRow>
{
    private readonly ICollection<string> _itemIds;
    private readonly int _lowestOffset;
    private readonly int _highestOffset;
    private readonly ItemRelationshipCache _itemRelationshipCache;

    public AreAnyLowerLevelItemsPresentForOrderItemsFilter(ICollection<string> itemIds, int lowestOffset, int highestOffset, ItemRelationshipCache itemRelationshipCache)
    {
        _itemIds = itemIds;
        _itemRelationshipCache = itemRelationshipCache;
        _lowestOffset = NotNegative(lowestOffset, "lowest");
        _highestOffset = NotNegative(highestOffset, "highest");
    }

    public bool Filter(OrderRow item)
    {
        foreach (var id in item.OrderItemsIds ?? Array.Empty<string>())
        {
            var chain = _itemRelationshipCache.GetOrderedMergeSequenceItemIds(id ?? "");
            var index = IndexOf(chain, id);
            if (index < 0)
            {
                Logger.Log("AreLowerLevelItemsForOrderItemsOnBoardFilter.Filter: Item '" + id + "' is not in the item relationship cache.", LogLevel.Debug);
                return false;
            }
            var from = Math.Max(0, index - _lowestOffset);
            var to = Math.Max(0, index - _highestOffset);
            for (var i = from; i <= to && i < chain.Count; i++)
                if (_itemIds.Contains(chain[i])) return true;
        }
        return false;
    }

    private static int NotNegative(int offset, string which)
    {
        if (offset >= 0) return offset;
        Logger.Log("AreAnyLowerLevelItemsPresentForOrderItemsFilter: the " + which + " offset " + offset + " is negative; 0 is used.", LogLevel.Debug);
        return 0;
    }

    private static int IndexOf(IReadOnlyList<string> chain, string? id)
    {
        for (var i = 0; i < chain.Count; i++)
            if (string.Equals(chain[i], id, StringComparison.Ordinal)) return i;
        return -1;
    }
}
