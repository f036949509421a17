using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>Where default orders come from: the legacy lists, the scripted first orders, then the selector.</summary>
public partial class OrdersLineControllerScript
{
    private bool _warnedNoSmartOrders;

    /// <summary>The generator lines the selector's relationship cache leaves out: gift boxes and spawn boxes.</summary>
    public static readonly string[] GeneratorLinesToExclude =
    {
        EnumUtils.GetEnumDescription(MergeSequenceType.SimpleGift),
        EnumUtils.GetEnumDescription(MergeSequenceType.FancyGift),
        EnumUtils.GetEnumDescription(MergeSequenceType.SpawnBox),
    };

    /// <summary>
    /// The next default order: a legacy list's for the old difficulties, else the scripted order at
    /// <paramref name="completedCount"/>, else the selector's. None when the board has no smart order row to
    /// select from: the slot then stays empty (warned once) and the board still starts.
    /// </summary>
    public OrderItemConfig? GetOrderConfigForDefaultCategory(string? lastCompletedOrderId, OrderDifficultyType difficulty, int completedCount)
    {
        if (difficulty < OrderDifficultyType.SmartOrder) return GetOrderConfigFromOrderConfigs(difficulty, completedCount);
        OrderRow? row = null;
        if (completedCount >= 0 && completedCount < _initialOrdersSequence.Length) row = _initialOrdersSequence[completedCount];
        if (row == null)
        {
            var selector = OrderSelector;
            if (selector.Orders.Count == 0)
            {
                if (!_warnedNoSmartOrders)
                    Logger.Log("OrdersLineControllerScript.GetOrderConfigForDefaultCategory: no smart order for board " + BoardId + "; the default slot stays empty.", LogLevel.Warning);
                _warnedNoSmartOrders = true;
                return null;
            }
            var board = LevelDescriptionControllerScript.Instance;
            row = selector.GetOrder(board?.CurrentLevel ?? SaveManager.Instance?.CurrentLevel ?? 0, CurrentOrderStreak, lastCompletedOrderId,
                GetAllOrderIdsForAssignedNonDefaultOrderCategories(), board?.GetSpawnItemConfigsOnGameboard());
        }
        return row == null ? null : OrderItemConfig.FromOrder(row, -1);
    }

    /// <summary>A legacy list's order: element [completedCount] while it exists, else a random one.</summary>
    public OrderItemConfig? GetOrderConfigFromOrderConfigs(OrderDifficultyType difficulty, int completedCount)
    {
        var list = orderConfigs.FirstOrDefault(config => config != null && config.difficulty == difficulty)?.orders;
        if (list == null || list.Length == 0)
        {
            Logger.Log(string.Format("OrdersLineControllerScript.GetOrderConfigFromItemsFactoryOrders: No orders found for difficulty {0}.", difficulty), LogLevel.Warning);
            return null;
        }
        return completedCount >= 0 && completedCount < list.Length ? list[completedCount] : list[EngineRandom.Range(0, list.Length)];
    }

    /// <summary>Every order id of the categories the active orders belong to, other than "default" and "excess_items".</summary>
    public HashSet<string> GetAllOrderIdsForAssignedNonDefaultOrderCategories()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var categories = _ordersState?.ActiveOrders
            .Select(order => order?.orderCategoryId)
            .Where(id => id != null && id != ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID && id != ActiveOrderState.EXCESS_ITEMS_ORDER_CATEGORY_ID)
            .Distinct() ?? Enumerable.Empty<string?>();
        foreach (var categoryId in categories)
        {
            var category = _orderCategoriesConfig?.GetOrderCategory(categoryId);
            if (category == null)
            {
                Logger.Log("OrdersLineControllerScript.GetAllOrderIdsForAssignedNonDefaultOrderCategories: Order category not found for category ID " + categoryId + ".", LogLevel.Error);
                continue;
            }
            if (category.Orders.Count == 0)
            {
                Logger.Log("OrdersLineControllerScript.GetAllOrderIdsForAssignedNonDefaultOrderCategories: No orders found for order category " + categoryId + ".", LogLevel.Error);
                continue;
            }
            for (var i = 0; i < category.Orders.Count; i++)
            {
                if (category.Orders[i] is { } row) ids.Add(row.ConfigId);
                else Logger.Log(string.Format("OrdersLineControllerScript.GetAllOrderIdsForAssignedNonDefaultOrderCategories: Order not found at index {0} for order category {1}.", i, categoryId), LogLevel.Error);
            }
        }
        return ids;
    }

    private string BoardId => LevelDescriptionControllerScript.Instance?.GameboardId ?? ItemsFactoryControllerScript.Instance?.MainGameboardId ?? "main";

    /// <summary>
    /// Builds the selector over the board's smart order rows, with the item values, difficulty levels,
    /// categories, streak levels (none when streaks are off), the board's catalogue and its live records.
    /// </summary>
    protected virtual OrderSelector InitializeOrderSelector()
    {
        var boardId = BoardId;
        var rows = (_ordersCache?.AirtableAssets ?? Array.Empty<OrderRow>()).Where(row => row != null && row.Gameboard == boardId && row.SmartOrder);
        var catalogue = (IItemFactoryConfig?)ItemsFactoryControllerScript.Instance?.GetItemFactoryConfigByGameboardId(boardId) ?? new ItemFactoryConfig();
        var board = LevelDescriptionControllerScript.Instance;
        return new OrderSelector(rows, _itemValuesCache?.AirtableAssets, _orderDifficultyLevelsConfig, _orderCategoriesConfig,
            _supportsOrderStreaks ? _orderStreakConfigs : null, catalogue, new HashSet<string>(GeneratorLinesToExclude, StringComparer.Ordinal),
            board?.GameboardState ?? SaveManager.Instance?.gameState?.gameboard, board?.StorageState ?? SaveManager.Instance?.gameState?.storageState,
            _ordersState);
    }
}
