/*
 * Each call of TryGetMergeHint rebuilds a picture of the board in the maps and then searches it.
 * Reset empties the maps, CountOrderDemand and CountBoardSupply fill them from the orders and the
 * cells, and ReserveForOrders takes the ordered items out again. The three Try methods read what
 * is left, so they depend on those steps having run in that order. The maps belong to the
 * instance, so one call must end before the next begins on the same calculator.
 */
using Brewnix.Orders;
using Brewnix.Utils;
using Quorvanta.Merge.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Finds two board items worth merging: the running cascade's pair first, then a pair of equal currency
/// pickups, then the lowest-level pair; items that the active orders will take are not suggested. The
/// maps are made once and emptied on each call; their key order decides ties (see the fields).
/// </summary>
public class MergeHintCalculator
{
    private static readonly IReadOnlyList<OrderControllerScript?> _EMPTY_ORDERS = Array.Empty<OrderControllerScript?>();

    // Hint-eligible items on the board by id, in the cell order of the current call.
    private readonly OrderedDictionary<string, int> _gameboardItemsByCount = new(StringComparer.Ordinal);
    /// <summary>
    /// Total quantity asked for by id, summed over the orders of the current call; ReserveForOrders
    /// walks it to take items out of the other maps.
    /// </summary>
    private readonly OrderedDictionary<string, int> _orderItemsByCount = new(StringComparer.Ordinal);
    // Cell lists are emptied on each call; the keys stay, so their order is the order first seen.
    private readonly OrderedDictionary<string, List<MergeHolderControllerScript>> _gameboardItemsToMergeHolders = new(StringComparer.Ordinal);
    /// <summary>
    /// The same cells as in the map by id, grouped by the line's enum description and then by
    /// level. Two ids that share line and level land in one list, so a pair taken from here need
    /// not have equal ids.
    /// </summary>
    private readonly OrderedDictionary<string, OrderedDictionary<int, List<MergeHolderControllerScript>>> _gameboardItemsToMergeHoldersBySequenceIdAndLevel = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced on every call, also by null, so TryCascadePair can't see the cascade of an earlier
    /// call.
    /// </summary>
    private MergeCascadeProcessor? _mergeCascadeProcessor;

    public bool TryGetMergeHint(IReadOnlyList<MergeHolderControllerScript?> cells, IReadOnlyList<OrderControllerScript?>? orders,
        MergeCascadeProcessor? mergeCascadeProcessor, out GameboardItemComponent? first, out GameboardItemComponent? second)
    {
        first = second = null;
        Reset();
        orders ??= _EMPTY_ORDERS;
        _mergeCascadeProcessor = mergeCascadeProcessor;
        CountOrderDemand(orders);
        CountBoardSupply(cells);
        ReserveForOrders();
        // Each search clears both out values before it looks, so a half-found pair, such as a
        // single cascade cell, doesn't leak into the next search or into a false result.
        return TryCascadePair(out first, out second) || TryCurrencyPair(out first, out second) || TryLowestLevelPair(out first, out second);
    }

    /// <summary>
    /// The counts lose their keys while the cell lists are reused, so later steps must expect an
    /// empty list for an id that has left the board.
    /// </summary>
    private void Reset()
    {
        _gameboardItemsByCount.Clear();
        _orderItemsByCount.Clear();
        foreach (var list in _gameboardItemsToMergeHolders.Values) list.Clear();
        foreach (var levels in _gameboardItemsToMergeHoldersBySequenceIdAndLevel.Values)
            foreach (var list in levels.Values) list.Clear();
    }

    private void CountOrderDemand(IReadOnlyList<OrderControllerScript?> orders)
    {
        foreach (var card in orders)
        {
            var config = card?.orderConfig;
            if (config?.orderItemIds == null) continue;
            for (var i = 0; i < config.orderItemIds.Length; i++)
            {
                var id = config.orderItemIds[i];
                if (string.IsNullOrEmpty(id)) continue;
                // A quantity array that is missing or shorter than the ids gives 0, and such an id
                // reserves nothing by itself. With ids a and b and the one quantity 2, a asks for
                // 2 and b for 0.
                var quantity = config.orderItemsQuantity != null && i < config.orderItemsQuantity.Length ? config.orderItemsQuantity[i] : 0;
                _orderItemsByCount[id] = _orderItemsByCount.GetValueOrDefault(id) + quantity;
            }
        }
    }

    private void CountBoardSupply(IReadOnlyList<MergeHolderControllerScript?> cells)
    {
        foreach (var cell in cells)
        {
            var item = cell?.GameboardItem;
            var merge = item?.mergeItemComponent;
            // Items left out here are missing from the counts and from both cell maps, so they
            // can't cover an order either: with one blocked and one free copy and an order for 1,
            // the free copy is set aside.
            if (item == null || merge == null || item.gameboardItemConfig.IsMaxLevel || item.IsBlocked()) continue;
            var id = item.ItemId;
            _gameboardItemsByCount[id] = _gameboardItemsByCount.GetValueOrDefault(id) + 1;
            CellsOf(id).Add(cell!);
            CellsOf(EnumUtils.GetEnumDescription(merge.mergeItemConfig.sequenceName), merge.mergeItemConfig.sequencePlaceIndex).Add(cell!);
        }
    }

    // The earliest cells of each id the orders ask for are set aside.
    private void ReserveForOrders()
    {
        var factory = ItemsFactoryControllerScript.Instance;
        foreach (var (id, quantity) in _orderItemsByCount)
        {
            if (_gameboardItemsByCount.TryGetValue(id, out var count)) _gameboardItemsByCount[id] = Math.Max(count - quantity, 0);
            if (!_gameboardItemsToMergeHolders.TryGetValue(id, out var cells)) continue;
            var template = factory?.GetMergeItemById(id);
            List<MergeHolderControllerScript>? byLevel = null;
            if (template != null
                && _gameboardItemsToMergeHoldersBySequenceIdAndLevel.TryGetValue(EnumUtils.GetEnumDescription(template.mergeItemConfig.sequenceName), out var levels))
                levels.TryGetValue(template.mergeItemConfig.sequencePlaceIndex, out byLevel);
            var reserved = Math.Min(Math.Max(quantity, 0), cells.Count);
            // Both maps must lose the same cells, and this loop reads them by index, so it has to
            // run before RemoveRange shifts the list. With 3 cells and an order for 2, the first
            // two leave both lists and one stays, too few for a pair.
            for (var i = 0; i < reserved; i++) byLevel?.Remove(cells[i]);
            cells.RemoveRange(0, reserved);
        }
    }

    private bool TryCascadePair(out GameboardItemComponent? first, out GameboardItemComponent? second)
    {
        first = second = null;
        var cascade = _mergeCascadeProcessor;
        // The cascade's line id is used as a map key below, so it has to be the same enum
        // description that CountBoardSupply files the cells under.
        if (cascade is not { IsCascadeInProgress: true } || cascade.CurrentSequencePlaceIndex <= 0 || string.IsNullOrEmpty(cascade.CurrentSequenceId))
            return false;
        if (!_gameboardItemsToMergeHoldersBySequenceIdAndLevel.TryGetValue(cascade.CurrentSequenceId, out var levels)
            || !levels.TryGetValue(cascade.CurrentSequencePlaceIndex, out var cells))
            return false;
        return TakePair(cells, out first, out second);
    }

    private bool TryCurrencyPair(out GameboardItemComponent? first, out GameboardItemComponent? second)
    {
        first = second = null;
        foreach (var (id, count) in _gameboardItemsByCount)
        {
            if (count < 2 || !_gameboardItemsToMergeHolders.TryGetValue(id, out var cells) || cells.Count < 2) continue;
            // One remaining cell without a currency component rules out the whole id, and the
            // search moves on to the next.
            if (!cells.TrueForAll(cell => cell.GameboardItem?.GetComponent<CurrencyItemController>() != null)) continue;
            return TakePair(cells, out first, out second);
        }
        return false;
    }

    private bool TryLowestLevelPair(out GameboardItemComponent? first, out GameboardItemComponent? second)
    {
        first = second = null;
        List<MergeHolderControllerScript>? best = null;
        var bestLevel = int.MaxValue;
        foreach (var levels in _gameboardItemsToMergeHoldersBySequenceIdAndLevel.Values)
            foreach (var (level, cells) in levels)
            {
                // The strict comparison keeps the first list found at a level: with pairs at
                // levels 3, 2 and 2, in that order, the second list wins.
                if (cells.Count < 2 || level >= bestLevel) continue;
                best = cells;
                bestLevel = level;
            }
        return best != null && TakePair(best, out first, out second);
    }

    private static bool TakePair(List<MergeHolderControllerScript> cells, out GameboardItemComponent? first, out GameboardItemComponent? second)
    {
        first = cells.Count > 0 ? cells[0].GameboardItem : null;
        second = cells.Count > 1 ? cells[1].GameboardItem : null;
        return first != null && second != null;
    }

    private List<MergeHolderControllerScript> CellsOf(string id)
    {
        if (!_gameboardItemsToMergeHolders.TryGetValue(id, out var list)) _gameboardItemsToMergeHolders[id] = list = new List<MergeHolderControllerScript>();
        return list;
    }

    private List<MergeHolderControllerScript> CellsOf(string lineDescription, int level)
    {
        if (!_gameboardItemsToMergeHoldersBySequenceIdAndLevel.TryGetValue(lineDescription, out var levels))
            _gameboardItemsToMergeHoldersBySequenceIdAndLevel[lineDescription] = levels = new OrderedDictionary<int, List<MergeHolderControllerScript>>();
        if (!levels.TryGetValue(level, out var list)) levels[level] = list = new List<MergeHolderControllerScript>();
        return list;
    }
}
