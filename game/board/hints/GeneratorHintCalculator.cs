/*
 * Picks one generator to point the player to, working in passes over buffers that are kept between
 * calls. TryGetGeneratorHint collects the lines open orders need and the generators that can
 * produce now, asks the relationship cache for the depth of each pair, keeps the best generator
 * per line and then takes the lowest depth among them. The shared buffers mean that calls on one
 * instance must not overlap.
 */
using Brewnix.Orders;
using Brewnix.Utils;

namespace Brewnix.Gameboard;

/// <summary>
/// Finds the generator on the board that most directly produces a line the active orders still need: the
/// lowest production depth wins, the earlier cell on equal depths and the earlier line on equal lines. The
/// relationship cache is built once per board id.
/// </summary>
public class GeneratorHintCalculator
{
    private static readonly IReadOnlyList<OrderControllerScript?> _EMPTY_ORDERS = Array.Empty<OrderControllerScript?>();

    private string? _gameboardId;
    private ItemRelationshipCache? _itemRelationshipCache;
    private readonly List<string> _orderItemLineIds = new();
    private readonly HashSet<string> _orderItemLineIdSet = new(StringComparer.Ordinal);
    private readonly List<MergeHolderControllerScript> _generatorsOnGameboard = new();
    // Best generator per needed line, in the order the lines got their first record.
    private readonly OrderedDictionary<string, (int Depth, GameboardItemComponent Generator)> _bestByLine = new(StringComparer.Ordinal);
    /// <summary>
    /// The cache takes a list of generators; this reused array asks about one at a time without a
    /// new allocation per cell.
    /// </summary>
    private readonly string[] _oneGenerator = new string[1];

    public bool TryGetGeneratorHint(string gameboardId, IReadOnlyList<MergeHolderControllerScript?> cells,
        IReadOnlyList<OrderControllerScript?>? orders, out GameboardItemComponent? generator)
    {
        // Results of the previous call are dropped first, so an early return leaves no old
        // generator behind.
        generator = null;
        _orderItemLineIds.Clear();
        _orderItemLineIdSet.Clear();
        _generatorsOnGameboard.Clear();
        _bestByLine.Clear();
        EnsureCache(gameboardId);
        CollectNeededLines(orders ?? _EMPTY_ORDERS);
        CollectUsableGenerators(cells);
        if (_itemRelationshipCache == null) return false;

        foreach (var cell in _generatorsOnGameboard)
        {
            var item = cell.GameboardItem!;
            if (string.IsNullOrEmpty(item.ItemId)) continue;
            _oneGenerator[0] = item.ItemId;
            foreach (var line in _orderItemLineIds)
            {
                if (!_itemRelationshipCache.IsLineProducedByAnySpecifiedGenerators(line, _oneGenerator, out var depths)) continue;
                var depth = depths[item.ItemId];
                // An equal depth does not replace the record, which is what lets the earlier cell
                // win.
                if (_bestByLine.TryGetValue(line, out var best) && depth >= best.Depth) continue;
                _bestByLine[line] = (depth, item);
            }
        }

        var bestDepth = int.MaxValue;
        foreach (var (_, entry) in _bestByLine)
        {
            // Strictly lower depths win: with 2, 1 and 1 for three lines in that order, the second
            // line's generator is returned.
            if (entry.Depth >= bestDepth) continue;
            bestDepth = entry.Depth;
            generator = entry.Generator;
        }
        return generator != null;
    }

    private void EnsureCache(string gameboardId)
    {
        if (string.Equals(gameboardId, _gameboardId, StringComparison.Ordinal)) return;
        _gameboardId = gameboardId;
        var catalogue = ItemsFactoryControllerScript.Instance?.GetItemFactoryConfigByGameboardId(gameboardId);
        if (catalogue != null) _itemRelationshipCache = new ItemRelationshipCache(catalogue, null, int.MaxValue);
    }

    private void CollectNeededLines(IReadOnlyList<OrderControllerScript?> orders)
    {
        foreach (var card in orders)
        {
            var ids = card?.orderConfig?.orderItemIds;
            if (ids == null) continue;
            foreach (var id in ids)
            {
                // Items the order no longer needs do not count.
                if (!card!.NeedsItemForOrder(id)) continue;
                var line = StringUtils.GetFirstTwoCharacters(id);
                // The set rejects repeated lines, while the list keeps the order of first
                // appearance.
                if (_orderItemLineIdSet.Add(line)) _orderItemLineIds.Add(line);
            }
        }
    }

    private void CollectUsableGenerators(IReadOnlyList<MergeHolderControllerScript?> cells)
    {
        foreach (var cell in cells)
        {
            var item = cell?.GameboardItem;
            // A generator without charges is skipped, since pointing to it would not help now. The
            // controller link is set by InitSpawnDto, so items without it are not treated as
            // generators.
            if (item == null || item.IsLockedOrBlocked() || item.spawnItemController is not { } spawn || spawn.AvailableCount < 1) continue;
            _generatorsOnGameboard.Add(cell!);
        }
    }
}
