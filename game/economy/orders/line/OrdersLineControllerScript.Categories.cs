using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Engine.UI;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>The order categories: how many orders each may have, where its next order comes from, and the locked-category preview.</summary>
public partial class OrdersLineControllerScript
{
    /// <summary>The default slots open: thresholds reached by the completed count; at least 1.</summary>
    public virtual int GetCurrentDefaultOrdersLimit()
    {
        var completed = _ordersState?.ordersCompleted ?? 0;
        var limit = _completedOrdersRequiredForDefaultOrderSlots.Count(threshold => completed >= threshold);
        return Math.Max(1, limit);
    }

    public int GetAllowedOrdersForCategory(string categoryId) => categoryId switch
    {
        ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID => GetCurrentDefaultOrdersLimit(),
        ActiveOrderState.EXCESS_ITEMS_ORDER_CATEGORY_ID => _excessItemOrders.Length,
        _ when OrderCategoriesConfig.GetLineIdForOrderCategoryId(categoryId) != null => 1,
        _ => 0,
    };

    private int ActiveCount(string categoryId) =>
        _ordersState?.ActiveOrders.Count(order => order != null && (order.orderCategoryId ?? ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID) == categoryId) ?? 0;

    /// <summary>Adds orders to the category until it reaches its limit or has no next order; returns the added entries.</summary>
    public List<ActiveOrderState> FillOrdersForCategory(string categoryId, string? lastCompletedOrderId, bool log)
    {
        if (log) Logger.Log("Filling orders for category ID " + categoryId + ".", LogLevel.Debug);
        var added = new List<ActiveOrderState>();
        var limit = GetAllowedOrdersForCategory(categoryId);
        while (ActiveCount(categoryId) < limit)
        {
            if (!AddNewOrderForCategory(categoryId, lastCompletedOrderId, log, out var entry)) break;
            if (entry == null) break;
            added.Add(entry);
        }
        return added;
    }

    private bool AddNewOrderForCategory(string categoryId, string? lastCompletedOrderId, bool log, out ActiveOrderState? added)
    {
        added = null;
        if (log) Logger.Log("Attempting to add new order for category ID " + categoryId + ".", LogLevel.Debug);
        if (categoryId == ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID)
        {
            var config = GetOrderConfigForDefaultCategory(lastCompletedOrderId, OrderDifficultyType.SmartOrder, NextScriptedOrderIndex());
            if (config == null) return false;
            added = AddNewOrder(config, categoryId);
            return true;
        }
        if (categoryId == ActiveOrderState.EXCESS_ITEMS_ORDER_CATEGORY_ID)
        {
            var owned = OwnedItemCounts();
            foreach (var row in _excessItemOrders)
            {
                if (row == null || IsActive(row.ConfigId) || !CanTurnInOrder(owned, row)) continue;
                added = AddNewOrder(OrderItemConfig.FromOrder(row, -1), categoryId);
                return true;
            }
            return false;
        }
        var next = GetNextOrderForCategory(categoryId);
        if (next == null) return false;
        added = AddNewOrder(OrderItemConfig.FromOrder(next, -1), categoryId);
        UpdateOrderCategoryUnlockDisplays();
        return true;
    }

    /// <summary>
    /// Index of the next scripted first order: the default orders completed so far plus the scripted ones
    /// still active, so that the script is handed out in order, each order once. (By the completed count
    /// alone, a second default slot opening while the script runs would show the same order twice.)
    /// </summary>
    private int NextScriptedOrderIndex()
    {
        var state = _ordersState;
        if (state == null) return 0;
        if (_initialOrdersSequence.Length == 0) return state.ordersCompleted;
        var otherCategories = state.ordersCompletedByCategory?
            .Where(entry => entry.Key != ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID)
            .Sum(entry => entry.Value) ?? 0;
        var completedDefault = Math.Max(0, state.ordersCompleted - otherCategories);
        var scripted = new HashSet<string>(_initialOrdersSequence.Where(row => row != null).Select(row => row.ConfigId), StringComparer.Ordinal);
        var activeScripted = state.ActiveOrders.Count(order =>
            order?.orderId != null && scripted.Contains(order.orderId)
            && (order.orderCategoryId ?? ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID) == ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID);
        return completedDefault + activeScripted;
    }

    private bool IsActive(string? orderId) => _ordersState?.ActiveOrders.Any(order => order?.orderId == orderId) ?? false;

    // Every saved item counts, on the board and in storage, locked or not.
    private Dictionary<string, int> OwnedItemCounts()
    {
        var board = LevelDescriptionControllerScript.Instance;
        var owned = (board?.GameboardState ?? SaveManager.Instance?.gameState?.gameboard)?.GetItemIdsToQuantities()
                    ?? new Dictionary<string, int>(StringComparer.Ordinal);
        var storage = board != null ? board.StorageState : SaveManager.Instance?.gameState?.storageState;
        foreach (var (id, count) in storage?.GetItemIdsToQuantities() ?? new Dictionary<string, int>())
            owned[id] = owned.GetValueOrDefault(id) + count;
        return owned;
    }

    /// <summary>Whether the owned counts cover every wanted item; a row whose arrays do not match is refused (logged).</summary>
    public static bool CanTurnInOrder(IReadOnlyDictionary<string, int> owned, OrderRow row)
    {
        var ids = row.OrderItemsIds;
        var quantities = row.OrderItemsQuantity;
        if (ids == null || quantities == null || ids.Length != quantities.Length)
        {
            Logger.LogException(new ArgumentException("OrdersLineControllerScript.CanTurnInOrder: Order " + row.ConfigId + " has mismatched item IDs and quantities."));
            return false;
        }
        for (var i = 0; i < ids.Length; i++)
            if (!owned.TryGetValue(ids[i], out var count) || count < quantities[i]) return false;
        return true;
    }

    /// <summary>The line category's next order: element [completed in this category] while it exists.</summary>
    public OrderRow? GetNextOrderForCategory(string categoryId)
    {
        var category = _orderCategoriesConfig?.GetOrderCategory(categoryId);
        if (category == null)
        {
            Logger.Log("OrdersLineControllerScript.AddNewOrderForCategory: Order category not found for category ID " + categoryId + ".", LogLevel.Error);
            return null;
        }
        if (category.Orders.Count == 0)
        {
            Logger.Log("OrdersLineControllerScript.AddNewOrderForCategory: No orders found for order category " + category.CategoryId + ".", LogLevel.Error);
            return null;
        }
        var index = _ordersState?.GetOrdersCompletedForCategory(categoryId) ?? 0;
        if (index < category.Orders.Count) return category.Orders[index];
        Logger.Log("OrdersLineControllerScript.AddNewOrderForCategory: All orders for order category " + categoryId + " have been completed.", LogLevel.Info);
        return null;
    }

    /// <summary>Adds the order to the state and a card for it to the line, and offers it the board's items. The caller saves.</summary>
    public ActiveOrderState? AddNewOrder(OrderItemConfig orderConfig, string categoryId)
    {
        Logger.Log("Assigning new order: " + orderConfig.configId, LogLevel.Debug);
        TryEnsureUniqueAvatar(orderConfig, out var avatarIndex);
        ActiveOrderState? entry = null;
        if (_ordersState == null) Logger.Log("OrdersLineControllerScript.AddOrderToOrderState: _ordersState is null.", LogLevel.Error);
        else
        {
            entry = new ActiveOrderState { orderId = orderConfig.configId, orderCategoryId = categoryId, avatarIndex = avatarIndex };
            _ordersState.ActiveOrders.Add(entry);
        }
        var card = CreateCard(orderConfig);
        activeOrderControllers.Add(card);
        MovePreviewCardsToEnd();
        MarkLayoutForRebuild();
        FindItemsForOrder(card);
        return entry;
    }

    private void MovePreviewCardsToEnd()
    {
        if (lineContent == null) return;
        foreach (var child in lineContent.Children.ToList())
            if (child.GetComponent<OrderCategoryPreviewScript>() != null) child.SetAsLastSibling();
    }

    /// <summary>Rebuilds the preview card of the next locked line category that the player is working towards.</summary>
    public void UpdateOrderCategoryUnlockDisplays()
    {
        var board = LevelDescriptionControllerScript.Instance;
        if (_orderCategoriesConfig == null || board == null) return;
        var groups = UnblockCellsController.AllUnblockCellsControllers;
        var infos = new OrderLevelUnlockCalculator(_orderCategoriesConfig, board.GameboardState, groups).GetOrderCategoryUnlockInfoSortedAscending();
        var reached = 1;
        OrderCategoryUnlockInfo? selected = null;
        foreach (var info in infos)
        {
            if (info.CurrentLevel >= info.UnlockLevel)
            {
                reached = Math.Max(reached, info.UnlockLevel);
                continue;
            }
            if (info.CurrentLevel > reached)
            {
                selected = info;
                break;
            }
        }
        if (lineContent != null)
            foreach (var child in lineContent.Children.ToList())
                if (child.GetComponent<OrderCategoryPreviewScript>() != null) SceneObject.Destroy(child);
        if (selected != null && _unlockOrderCategoryTemplate != null && GetNextOrderForCategory(selected.OrderCategoryId) is { } row)
        {
            var preview = SceneObject.Instantiate(_unlockOrderCategoryTemplate, lineContent);
            preview.SetAsLastSibling();
            preview.GetComponent<OrderCategoryPreviewScript>()?.UpdateConfig(selected, OrderItemConfig.FromOrder(row, -1));
        }
        MarkLayoutForRebuild();
    }
}
