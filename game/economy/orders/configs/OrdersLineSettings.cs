using Brewnix.Orders;
using Engine.Assets;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Configs;

/// <summary>
/// The designer values of one board's orders line, kept as a data asset: orders are named by their
/// config ids and resolved against the order rows when applied; an id without a row is reported and left out.
/// </summary>
public class OrdersLineSettings
{
    public const string MainAssetPath = "config/orders/main";

    public string[] _initialOrdersSequence = Array.Empty<string>();
    public float[] _orderExpRewardScalingPerLevel = Array.Empty<float>();
    public float[] _orderZestcoinScalingPerLevel = Array.Empty<float>();
    public int[] _completedOrdersRequiredForDefaultOrderSlots = { 0 };
    public CategorySettings[] _orderCategories = Array.Empty<CategorySettings>();
    public string[] _excessItemOrders = Array.Empty<string>();
    public OrderDifficultyLevelsConfig.OrderDifficultyLevel[] _orderDifficultyLevels = Array.Empty<OrderDifficultyLevelsConfig.OrderDifficultyLevel>();
    public bool _supportsOrderStreaks = true;
    public OrderStreakConfig[] _orderStreakConfigs = Array.Empty<OrderStreakConfig>();

    /// <summary>One special category: its id and its order ids in the order they are handed out.</summary>
    public class CategorySettings
    {
        public string _categoryId = "";
        public string[] _orders = Array.Empty<string>();
    }

    /// <summary>The settings at <paramref name="path"/>; empty settings (with an error) when missing or malformed.</summary>
    public static OrdersLineSettings Load(string path = MainAssetPath)
    {
        if (Assets.TryLoad<OrdersLineSettings>(path, out var settings)) return settings;
        Logger.Log("OrdersLineSettings: no orders line settings at " + path, LogLevel.Error);
        return new OrdersLineSettings();
    }

    /// <summary>Copies the values into a line, resolving every order id against <paramref name="rows"/>.</summary>
    public void ApplyTo(OrdersLineControllerScript line, IReadOnlyList<OrderRow> rows)
    {
        var byId = new Dictionary<string, OrderRow>(StringComparer.Ordinal);
        foreach (var row in rows)
            if (row != null && !string.IsNullOrEmpty(row.ConfigId)) byId.TryAdd(row.ConfigId, row);
        OrderRow[] Resolve(IEnumerable<string>? ids, string where)
        {
            var found = new List<OrderRow>();
            foreach (var id in ids ?? Array.Empty<string>())
            {
                if (id != null && byId.TryGetValue(id, out var row)) found.Add(row);
                else Logger.Log("OrdersLineSettings: order '" + id + "' of " + where + " has no order row.", LogLevel.Error);
            }
            return found.ToArray();
        }
        line._initialOrdersSequence = Resolve(_initialOrdersSequence, "the initial sequence");
        line._orderExpRewardScalingPerLevel = (_orderExpRewardScalingPerLevel ?? Array.Empty<float>()).ToArray();
        line._orderZestcoinScalingPerLevel = (_orderZestcoinScalingPerLevel ?? Array.Empty<float>()).ToArray();
        line._completedOrdersRequiredForDefaultOrderSlots = (_completedOrdersRequiredForDefaultOrderSlots ?? new[] { 0 }).ToArray();
        line._orderCategoriesConfig = new OrderCategoriesConfig((_orderCategories ?? Array.Empty<CategorySettings>())
            .Where(category => category != null)
            .Select(category => new OrderCategoryConfig(category._categoryId, Resolve(category._orders, "category " + category._categoryId)))
            .ToArray());
        line._excessItemOrders = Resolve(_excessItemOrders, "the excess-item orders");
        line._orderDifficultyLevelsConfig = new OrderDifficultyLevelsConfig((_orderDifficultyLevels ?? Array.Empty<OrderDifficultyLevelsConfig.OrderDifficultyLevel>()).ToArray());
        line._supportsOrderStreaks = _supportsOrderStreaks;
        line._orderStreakConfigs = (_orderStreakConfigs ?? Array.Empty<OrderStreakConfig>()).ToArray();
    }
}
