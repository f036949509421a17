using Quorvanta.Filters.Runtime;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>Keeps an order whose id is not in the collection.</summary>
public class OrderIdsCollectionDoesNotContainOrderIdFilter : IFilter<OrderRow>
{
    private readonly ICollection<string> _orderIds;

    public OrderIdsCollectionDoesNotContainOrderIdFilter(ICollection<string> orderIds) => _orderIds = orderIds;

    public bool Filter(OrderRow item) => !_orderIds.Contains(item.ConfigId);
}

/// <summary>Keeps an order none of whose wanted ids is in the collection.</summary>
public class DoesOrderNotRequireSameItemsFilter : IFilter<OrderRow>
{
    private readonly ICollection<string> _itemIds;

    public DoesOrderNotRequireSameItemsFilter(ICollection<string> itemIds) => _itemIds = itemIds;

    public bool Filter(OrderRow item)
    {
        foreach (var id in item.OrderItemsIds ?? Array.Empty<string>())
            if (id != null && _itemIds.Contains(id)) return false;
        return true;
    }
}

/// <summary>Keeps an order none of whose wanted items' lines is in the collection of line ids.</summary>
public class DoesOrderNotRequireSameLinesFilter : IFilter<OrderRow>
{
    private readonly ICollection<string> _lineIds;

    public DoesOrderNotRequireSameLinesFilter(ICollection<string> lineIds)
    {
        _lineIds = lineIds;
        foreach (var lineId in lineIds)
            if (string.IsNullOrEmpty(lineId) || lineId.Length != 2)
                Logger.Log("DoesOrderNotRequireSameLinesFilter: line ID '" + lineId + "' is not a two-character line ID.", LogLevel.Debug);
    }

    public bool Filter(OrderRow item)
    {
        foreach (var id in item.OrderItemsIds ?? Array.Empty<string>())
        {
            if (id == null || id.Length <= 1) continue;
            if (_lineIds.Contains(id[..2])) return false;
        }
        return true;
    }
}

/// <summary>
/// Keeps an order the board can complete now: for each wanted id, the board holds at least the sum of
/// the order's quantities for that id.
/// </summary>
public class IsOrderReadyFilter : IFilter<OrderRow>
{
    private readonly IReadOnlyDictionary<string, int> _itemCounts;

    public IsOrderReadyFilter(IReadOnlyDictionary<string, int> itemCounts) => _itemCounts = itemCounts;

    public bool Filter(OrderRow item)
    {
        var ids = item.OrderItemsIds ?? Array.Empty<string>();
        var quantities = item.OrderItemsQuantity ?? Array.Empty<int>();
        var wanted = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] == null) continue;
            wanted[ids[i]] = wanted.GetValueOrDefault(ids[i]) + (i < quantities.Length ? quantities[i] : 0);
        }
        foreach (var (id, quantity) in wanted)
            if (_itemCounts.GetValueOrDefault(id) < quantity) return false;
        return true;
    }
}
