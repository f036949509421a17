/*
 * Answers production questions about one catalogue from maps filled entirely in the constructor.
 * CacheLine first indexes every item and its line; Walk then starts once from each item, follows
 * generator outputs depth-first and passes each find to Record. Record writes every relation in
 * both directions, generator to product and product to generator, so lookups from either side need
 * no search. The public queries only read these maps, through KeysOf for plain id sets and
 * AnyProduces for tests against given generators.
 */
using Brewnix.Gameboard;
using Brewnix.Utils;
using Engine.Core;

/// <summary>
/// For one catalogue: which generators produce which items and lines, at which production depth (1 for
/// what a generator makes and what that merges into, 2 through a generator among those, and so on), and
/// the ordered item ids of each line. Built once, then only queried; results are live read-only views.
/// </summary>
public class ItemRelationshipCache
{
    private static readonly IReadOnlyList<string> _EMPTY_LIST = Array.Empty<string>();
    private static readonly IReadOnlyCollection<string> _EMPTY_SET = Array.Empty<string>();

    private readonly IItemFactoryConfig _itemFactoryConfig;
    private readonly Dictionary<string, MergeItemTemplate> _itemIdsToMergeItems = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OrderedDictionary<string, int>> _generatorIdsToProducedItemIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OrderedDictionary<string, int>> _generatorIdsToProducedLineIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OrderedDictionary<string, int>> _itemIdsToProducedByGeneratorIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OrderedDictionary<string, int>> _lineIdsToProducedByGeneratorIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Every id of a line maps to the same list instance, so a line's items share one order and one
    /// view.
    /// </summary>
    private readonly Dictionary<string, List<string>> _itemIdsToMergeSequences = new(StringComparer.Ordinal);
    private readonly IReadOnlySet<string> _generatorLinesToExclude;
    private readonly int _maxGeneratorSeriesDepth;

    /// <summary>
    /// Builds the cache. Depths from 1 to <paramref name="maxGeneratorSeriesDepth"/> − 1 are recorded (a limit
    /// below 2 records nothing); generators whose line code is excluded are never walked. An item id listed
    /// twice in the catalogue fails the construction.
    /// </summary>
    public ItemRelationshipCache(IItemFactoryConfig itemFactoryConfig, IReadOnlySet<string>? generatorLinesToExclude, int maxGeneratorSeriesDepth)
    {
        _itemFactoryConfig = itemFactoryConfig;
        _generatorLinesToExclude = generatorLinesToExclude ?? new HashSet<string>();
        // With a limit of 1, Walk returns at its first check, as depth starts at 1. A limit of 3
        // records depths 1 and 2.
        _maxGeneratorSeriesDepth = maxGeneratorSeriesDepth < 2 ? 1 : maxGeneratorSeriesDepth;
        var lines = _itemFactoryConfig.MergeSequencesItems ?? Array.Empty<ItemFactoryMergeSequence>();
        foreach (var line in lines) CacheLine(line);
        // Runs only after all lines are indexed, because a generator's output may belong to a line
        // listed later. Each item is a root with its own visited set, so what one root expanded
        // does not cut short the walk of another.
        foreach (var line in lines)
        {
            foreach (var item in line?.mergeSequencesItems ?? new List<MergeItemTemplate>())
                Walk(new HashSet<string>(StringComparer.Ordinal), item, item, 1);
        }
    }

    public IReadOnlyList<string> GetOrderedMergeSequenceItemIds(string itemId) =>
        _itemIdsToMergeSequences.TryGetValue(itemId, out var ids) ? ids : _EMPTY_LIST;

    public IReadOnlyCollection<string> GetGeneratorIdsThatProduceItemWithId(string itemId) => KeysOf(_itemIdsToProducedByGeneratorIds, itemId);

    public IReadOnlyCollection<string> GetGeneratorIdsThatProduceLineWithId(string lineId) => KeysOf(_lineIdsToProducedByGeneratorIds, lineId);

    public IReadOnlyCollection<string> GetItemIdsThatAreProducedByGeneratorWithId(string generatorId) => KeysOf(_generatorIdsToProducedItemIds, generatorId);

    public IReadOnlyCollection<string> GetLineIdsThatAreProducedByGeneratorWithId(string generatorId) => KeysOf(_generatorIdsToProducedLineIds, generatorId);

    public bool IsItemProducedByAnySpecifiedGenerators(string itemId, IEnumerable<string>? generatorIds) =>
        AnyProduces(_itemIdsToProducedByGeneratorIds, itemId, generatorIds, null);

    /// <summary>As the plain form; <paramref name="depths"/> lists every given generator that produces the item.</summary>
    public bool IsItemProducedByAnySpecifiedGenerators(string itemId, IEnumerable<string>? generatorIds, out Dictionary<string, int> depths)
    {
        depths = new Dictionary<string, int>(StringComparer.Ordinal);
        return AnyProduces(_itemIdsToProducedByGeneratorIds, itemId, generatorIds, depths);
    }

    public bool IsLineProducedByAnySpecifiedGenerators(string lineId, IEnumerable<string>? generatorIds) =>
        AnyProduces(_lineIdsToProducedByGeneratorIds, lineId, generatorIds, null);

    public bool IsLineProducedByAnySpecifiedGenerators(string lineId, IEnumerable<string>? generatorIds, out Dictionary<string, int> depths)
    {
        depths = new Dictionary<string, int>(StringComparer.Ordinal);
        return AnyProduces(_lineIdsToProducedByGeneratorIds, lineId, generatorIds, depths);
    }

    /// <summary>
    /// Null items and items without an id are skipped, so positions in the id list can differ from
    /// those in the template list. Add throws on a repeated id, within a line or across lines,
    /// which keeps each id tied to exactly one template and one line.
    /// </summary>
    private void CacheLine(ItemFactoryMergeSequence? line)
    {
        var ids = new List<string>();
        foreach (var item in line?.mergeSequencesItems ?? new List<MergeItemTemplate>())
        {
            var id = item?.mergeItemConfig?.itemId;
            if (string.IsNullOrEmpty(id)) continue;
            ids.Add(id);
            _itemIdsToMergeItems.Add(id, item!);
            _itemIdsToMergeSequences.Add(id, ids);
        }
    }

    /// <summary>
    /// Expands current and credits its products to root, the generator the walk began with. An
    /// intermediate generator's own relations come from the walk in which it is the root.
    /// </summary>
    private void Walk(HashSet<string> visited, MergeItemTemplate root, MergeItemTemplate? current, int depth)
    {
        // These checks come before the visited mark, so a generator turned away at the depth limit
        // can still be expanded if a shallower path reaches it later.
        if (depth >= _maxGeneratorSeriesDepth || current?.spawnItemConfig == null) return;
        var currentId = current.ItemId ?? "";
        // Each generator is expanded at most once per root, which ends production cycles even with
        // a limit of int.MaxValue. In a cycle the root can still be recorded as its own product,
        // since Record runs before this check.
        if (!visited.Add(currentId)) return;
        var lineCode = StringUtils.GetFirstTwoCharacters(currentId);
        if (lineCode.Length == 0 || _generatorLinesToExclude.Contains(lineCode)) return;
        var outputs = current.spawnItemConfig.RandomConfigItemConfigId;
        if (outputs == null || outputs.Length == 0) return;
        var rootId = root.ItemId ?? "";
        foreach (var output in outputs)
        {
            if (string.IsNullOrEmpty(output)) continue;
            // Recorded before the line lookup so that an output absent from this catalogue still
            // counts as produced, though nothing can be followed from it.
            Record(rootId, output, depth);
            var line = GetOrderedMergeSequenceItemIds(output);
            var start = IndexOf(line, output);
            if (start < 0) continue;
            // Merging only moves up a line, so items before the output are left out. For a line
            // a1, a2, a3 and output a2, a2 and a3 are recorded at this depth but a1 is not; if a3
            // is a generator, its outputs follow at depth + 1.
            for (var i = start; i < line.Count; i++)
            {
                var id = line[i];
                if (string.IsNullOrEmpty(id)) continue;
                Record(rootId, id, depth);
                Walk(visited, root, _itemIdsToMergeItems.GetValueOrDefault(id), depth + 1);
            }
        }
    }

    /// <summary>
    /// The paired maps must change together, or the two query directions would disagree. Without a
    /// line code the item relation is kept and only the line relation is dropped.
    /// </summary>
    private void Record(string generatorId, string itemId, int depth)
    {
        AddOnce(_generatorIdsToProducedItemIds, generatorId, itemId, depth);
        AddOnce(_itemIdsToProducedByGeneratorIds, itemId, generatorId, depth);
        var lineId = StringUtils.GetFirstTwoCharacters(itemId);
        if (lineId.Length == 0)
        {
            EngineConsole.LogWarning("ItemRelationshipCache.CacheGeneratorToProducedItem: Line ID is null or empty for item ID " + itemId + ".");
            EngineConsole.LogWarning("ItemRelationshipCache.CacheItemToProducedByGenerator: Line ID is null or empty for item ID " + itemId + ".");
            return;
        }
        AddOnce(_generatorIdsToProducedLineIds, generatorId, lineId, depth);
        AddOnce(_lineIdsToProducedByGeneratorIds, lineId, generatorId, depth);
    }

    /// <summary>
    /// The first depth recorded for a pair stays; later finds are ignored. That is the depth of the
    /// first path in depth-first order, which need not be the shortest, and for a line it comes
    /// from the first of its items found.
    /// </summary>
    private static void AddOnce(Dictionary<string, OrderedDictionary<string, int>> map, string key, string value, int depth)
    {
        if (!map.TryGetValue(key, out var inner)) map[key] = inner = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        inner.TryAdd(value, depth);
    }

    /// <summary>
    /// Keys come in the order the walk found them. An unknown id gives an empty collection, never
    /// null, but a null id throws in the dictionary lookup.
    /// </summary>
    private static IReadOnlyCollection<string> KeysOf(Dictionary<string, OrderedDictionary<string, int>> map, string key) =>
        map.TryGetValue(key, out var inner) ? inner.Keys : _EMPTY_SET;

    /// <summary>
    /// Without a depths dictionary the first match settles the answer; with one, all given
    /// generators are checked so that it lists every match. An empty id, a null generator list or
    /// an unknown product gives false and leaves depths empty.
    /// </summary>
    private static bool AnyProduces(Dictionary<string, OrderedDictionary<string, int>> producedBy, string id,
        IEnumerable<string>? generatorIds, Dictionary<string, int>? depths)
    {
        if (string.IsNullOrEmpty(id) || generatorIds == null || !producedBy.TryGetValue(id, out var generators)) return false;
        var found = false;
        foreach (var generatorId in generatorIds)
        {
            if (string.IsNullOrEmpty(generatorId) || !generators.TryGetValue(generatorId, out var depth)) continue;
            found = true;
            if (depths == null) return true;
            depths[generatorId] = depth;
        }
        return found;
    }

    private static int IndexOf(IReadOnlyList<string> list, string id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], id, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
