/*
 * Keeps one board's order progress and the orders it shows. A loaded record may leave collections
 * null, so the two lazy accessors create and store an empty one on first use, and writes through
 * them reach the saved fields. They carry JsonIgnore because they repeat those fields. Counting
 * goes through IncrementOrdersCompletedForCategory, which moves the total and the category count
 * together, and DeepCopy returns a record that shares no collection or order object with its
 * source.
 */
using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The orders of one board: counters, per-category counts and the orders now shown.</summary>
public class OrdersStateDto : StateDtoWithDefault<OrdersStateDto>, IDeepCopyable<OrdersStateDto>
{
    /// <summary>Order ids of the earlier format; the load moves them into <see cref="activeOrders"/>.</summary>
    public List<string>? orderConfigIds;

    /// <summary>Earlier-format flag, only copied.</summary>
    public bool extraSimpleOpen;

    /// <summary>
    /// Reset and copied with the record, but not touched by IncrementOrdersCompletedForCategory.
    /// </summary>
    public int simpleCompleted;
    public int mediumCompleted;
    public int extraSimpleCompleted;

    /// <summary>Orders turned in, all categories.</summary>
    public int ordersCompleted;

    public Dictionary<string, int>? ordersCompletedByCategory;

    /// <summary>The orders now shown, in line order.</summary>
    public List<ActiveOrderState>? activeOrders;

    public OrdersStateDto()
    {
    }

    /// <summary>
    /// Stores the caller's list itself, so later changes to that list show in this record.
    /// </summary>
    public OrdersStateDto(List<ActiveOrderState> activeOrders) => this.activeOrders = activeOrders;

    [JsonIgnore]
    public List<ActiveOrderState> ActiveOrders => activeOrders ??= new List<ActiveOrderState>();

    [JsonIgnore]
    public Dictionary<string, int> _OrdersCompletedByCategory => ordersCompletedByCategory ??= new Dictionary<string, int>(StringComparer.Ordinal);

    public override void ApplyDefaultValues()
    {
        orderConfigIds = new List<string>();
        extraSimpleOpen = false;
        simpleCompleted = 0;
        mediumCompleted = 0;
        extraSimpleCompleted = 0;
        ordersCompleted = 0;
        ordersCompletedByCategory = new Dictionary<string, int>(StringComparer.Ordinal);
        activeOrders = new List<ActiveOrderState>();
    }

    /// <summary>
    /// With 3 stored for a category, an increment of 2 gives 5; for a category not yet present it
    /// stores 2. The total grows by 2 in both cases.
    /// </summary>
    public void IncrementOrdersCompletedForCategory(string categoryId, int increment)
    {
        ordersCompleted += increment;
        var byCategory = _OrdersCompletedByCategory;
        byCategory[categoryId] = byCategory.TryGetValue(categoryId, out var count) ? count + increment : increment;
    }

    /// <summary>
    /// Reads the field instead of the lazy accessor, so a query never creates the dictionary.
    /// </summary>
    public int GetOrdersCompletedForCategory(string categoryId) =>
        ordersCompletedByCategory != null && ordersCompletedByCategory.TryGetValue(categoryId, out var count) ? count : 0;

    /// <summary>
    /// Null collections become empty and null orders are dropped, so a list of A, null, B is copied
    /// as A, B. The copied dictionary compares keys ordinally, whatever comparer the source had.
    /// </summary>
    public OrdersStateDto DeepCopy() => new()
    {
        orderConfigIds = orderConfigIds == null ? new List<string>() : new List<string>(orderConfigIds),
        extraSimpleOpen = extraSimpleOpen,
        simpleCompleted = simpleCompleted,
        mediumCompleted = mediumCompleted,
        extraSimpleCompleted = extraSimpleCompleted,
        ordersCompleted = ordersCompleted,
        ordersCompletedByCategory = ordersCompletedByCategory == null
            ? new Dictionary<string, int>(StringComparer.Ordinal)
            : new Dictionary<string, int>(ordersCompletedByCategory, StringComparer.Ordinal),
        activeOrders = activeOrders == null
            ? new List<ActiveOrderState>()
            : activeOrders.Where(order => order != null).Select(order => order.DeepCopy()).ToList(),
    };
}

/// <summary>One order shown in the orders line.</summary>
public class ActiveOrderState : IDeepCopyable<ActiveOrderState>
{
    public const string DEFAULT_ORDER_CATEGORY_ID = "default";
    public const string EXCESS_ITEMS_ORDER_CATEGORY_ID = "excess_items";

    public string? orderId;
    public string? orderCategoryId;

    /// <summary>The customer picture; -1 when none was chosen (a random one is shown).</summary>
    public int avatarIndex;

    public ActiveOrderState DeepCopy() => new() { orderId = orderId, orderCategoryId = orderCategoryId, avatarIndex = avatarIndex };
}
