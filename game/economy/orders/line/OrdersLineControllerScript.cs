using System.Numerics;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>
/// The row of customer cards above a merge board. It owns the board's orders state, keeps every order
/// category filled up to its limit ("default": slots opened by completed orders, the scripted first orders
/// then the selector; "excess_items": orders the player can already fill from board and storage; "line.xx":
/// the orders of a generator's line once that generator is unblocked), shows one card per active order,
/// offers board items to the cards, pays out completed cards, refills and saves through the board's save
/// function. One per board scene; a second one destroys its own scene object.
/// </summary>
public partial class OrdersLineControllerScript : SingleInstanceBehaviour<OrdersLineControllerScript>
{
    public static string ORDERS_VERSION = "2022041901";

    public SceneObject? lineContent;
    public UIRect? layoutRectTransform;
    public ScrollView? scrollRect;
    public Prefab? orderTemplate;
    public OrdersDifficultyConfig[] orderConfigs = Array.Empty<OrdersDifficultyConfig>();
    public Prefab? _unlockOrderCategoryTemplate;
    public OrdersCache? _ordersCache;
    public ItemValuesCache? _itemValuesCache;
    public OrderDifficultyLevelsConfig? _orderDifficultyLevelsConfig;
    public OrderRow[] _initialOrdersSequence = Array.Empty<OrderRow>();
    public float[] _orderExpRewardScalingPerLevel = Array.Empty<float>();
    public float[] _orderZestcoinScalingPerLevel = Array.Empty<float>();
    public int[] _completedOrdersRequiredForDefaultOrderSlots = { 0 };
    public OrderCategoriesConfig? _orderCategoriesConfig;
    public OrderRow[] _excessItemOrders = Array.Empty<OrderRow>();
    public bool _supportsOrderStreaks = true;
    public OrderStreakConfig[] _orderStreakConfigs = Array.Empty<OrderStreakConfig>();

    private bool _scrollInProgress;
    public readonly List<OrderControllerScript?> activeOrderControllers = new();
    private OrdersStateDto? _ordersState;
    private Action? _ordersSaveFunction;
    private OrderSelector? _orderSelector;
    private bool _subscribed;
    private LevelDescriptionControllerScript? _board;
    private Tween? _scrollTween;

    private static IOrderEventCurrencies? _eventCurrencies;

    static OrdersLineControllerScript() => StaticState.OnReset(() => _eventCurrencies = null);

    /// <summary>The event currencies of the open event board; none on the main board.</summary>
    public static IOrderEventCurrencies? EventCurrencies
    {
        get => _eventCurrencies;
        set => _eventCurrencies = value;
    }

    /// <summary>The board's orders state, once bound.</summary>
    public OrdersStateDto? OrdersState => _ordersState;

    public IReadOnlyList<float> OrderExpRewardScalingPerLevel => _orderExpRewardScalingPerLevel;

    public IReadOnlyList<float> OrderZestcoinScalingPerLevel => _orderZestcoinScalingPerLevel;

    public bool SupportsOrderStreaks => _supportsOrderStreaks;

    /// <summary>The selector, built on first read.</summary>
    public OrderSelector OrderSelector => _orderSelector ??= InitializeOrderSelector();

    public bool IsScrollInProgress => _scrollInProgress;

    // ---- life ----

    protected override void Start()
    {
        if (IsDuplicate) return;
        GameboardItemComponent.ItemUnblocked += ItemUnblocked;
        MergeHolderControllerScript.OnHolderItemChangedEvent += OnHolderItemChanged;
        // A fresh board places its items after this first frame: the preview is built again once it is filled.
        _board = LevelDescriptionControllerScript.Instance;
        if (_board != null) _board.OnGameboardInitializedEvent += UpdateOrderCategoryUnlockDisplays;
        _subscribed = true;
        // The gift button and the separate gifts lead the line.
        if (lineContent != null) Brewnix.Gifts.OrdersLineGiftsHost.Attach(lineContent, scrollRect);
        UpdateOrderCategoryUnlockDisplays();
    }

    protected override void DestroyInstance()
    {
        _scrollTween?.Kill();
        if (!_subscribed) return;
        GameboardItemComponent.ItemUnblocked -= ItemUnblocked;
        MergeHolderControllerScript.OnHolderItemChangedEvent -= OnHolderItemChanged;
        if (_board != null) _board.OnGameboardInitializedEvent -= UpdateOrderCategoryUnlockDisplays;
        _subscribed = false;
    }

    // ---- set-up ----

    /// <summary>
    /// Binds the board's orders state (a missing one is replaced by a new empty state, stored in the board's
    /// place) and save function, fills the default category, restores the saved orders after the new ones,
    /// and saves when something was added.
    /// </summary>
    public void InitOrdersConfig(OrdersStateDto? orders, Action<OrdersStateDto>? ordersStorage, Action? ordersSaveFunction)
    {
        if (orders == null)
        {
            Logger.Log("OrdersLineControllerScript.InitOrdersConfig: orders is null.", LogLevel.Error);
            orders = new OrdersStateDto();
        }
        _ordersState = orders;
        ordersStorage?.Invoke(orders);
        _ordersSaveFunction = ordersSaveFunction;
        var added = FillOrdersForCategory(ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID, null, true);
        InitializeAssignedOrders(added);
        if (added.Count > 0) _ordersSaveFunction?.Invoke();
    }

    /// <summary>Restores a card for every saved order not just added; entries that are missing are dropped.</summary>
    private void InitializeAssignedOrders(ICollection<ActiveOrderState> skip)
    {
        var active = _ordersState!.ActiveOrders;
        foreach (var entry in active.ToList())
        {
            if (entry == null)
            {
                Logger.Log("OrdersLineControllerScript.InitOrdersConfig: activeOrder is null.", LogLevel.Error);
                continue;
            }
            if (skip.Contains(entry)) continue;
            var config = GetOrderForActiveOrderState(entry);
            if (config == null)
            {
                Logger.Log("OrdersLineControllerScript.InitOrdersConfig: Order config not found for active order with ID: " + entry.orderId + ".", LogLevel.Error);
                continue;
            }
            activeOrderControllers.Add(CreateCard(config));
        }
        active.RemoveAll(entry => entry == null);
        MarkLayoutForRebuild();
    }

    /// <summary>
    /// The card's order for a saved entry, its picture kept unique and written back to the entry. A saved
    /// order whose row is gone is replaced by a new default order, and the entry takes the replacement's id,
    /// category and picture, so that completing it is counted and saved as the order shown.
    /// </summary>
    protected virtual OrderItemConfig? GetOrderForActiveOrderState(ActiveOrderState activeOrderState)
    {
        var row = GetOrderById(activeOrderState.orderId);
        if (row != null)
        {
            var config = OrderItemConfig.FromOrder(row, activeOrderState.avatarIndex);
            TryEnsureUniqueAvatar(config, out var index);
            activeOrderState.avatarIndex = index;
            return config;
        }
        Logger.Log("OrdersLineControllerScript.GetOrderForOrderId: Order not found for order ID " + activeOrderState.orderId + "; generating new order.", LogLevel.Warning);
        var replacement = GetOrderConfigForDefaultCategory("", OrderDifficultyType.SmartOrder, 0);
        if (replacement == null) return null;
        TryEnsureUniqueAvatar(replacement, out var replacementIndex);
        activeOrderState.orderId = replacement.configId;
        activeOrderState.orderCategoryId = ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID;
        activeOrderState.avatarIndex = replacementIndex;
        return replacement;
    }

    /// <summary>The first cached order row with the id, or none.</summary>
    public OrderRow? GetOrderById(string? orderId)
    {
        if (string.IsNullOrEmpty(orderId) || _ordersCache == null) return null;
        foreach (var row in _ordersCache.AirtableAssets)
            if (row != null && row.ConfigId == orderId) return row;
        return null;
    }

    // ---- offering items ----

    public void TryAddItemToOrders(GameboardItemComponent? item)
    {
        if (item == null || !item.CanBeUsedForOrders()) return;
        for (var i = 0; i < activeOrderControllers.Count; i++) activeOrderControllers[i]?.TryAddItemToOrder(item);
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent? item)
    {
        if (item == null || !item.CanBeUsedForOrders()) return;
        for (var i = 0; i < activeOrderControllers.Count; i++) activeOrderControllers[i]?.TryRemoveItemFromOrder(item);
    }

    public bool NeedsItemForAnyOrder(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return false;
        foreach (var card in activeOrderControllers)
            if (card != null && card.NeedsItemForOrder(itemId)) return true;
        return false;
    }

    /// <summary>Offers every usable board item, in cell order, to one card.</summary>
    public void FindItemsForOrder(OrderControllerScript card)
    {
        var board = LevelDescriptionControllerScript.Instance;
        if (board == null) return;
        foreach (var cell in board.mergeHolders)
        {
            var item = cell?.GameboardItem;
            if (item != null && item.CanBeUsedForOrders()) card.TryAddItemToOrder(item);
        }
    }

    // A generator that became usable opens its line's category, when the categories have one.
    private void ItemUnblocked(GameboardItemComponent item, GameboardItemDto? record)
    {
        if (record == null)
        {
            Logger.Log("OrdersLineControllerScript.OnItemUnblocked: gameboardItemDto is null.", LogLevel.Error);
            return;
        }
        var id = record.itemConfigId ?? "";
        if (OrderSelector.ItemRelationshipCache.GetItemIdsThatAreProducedByGeneratorWithId(id).Count == 0) return;
        var lineId = id.Length < 2 ? "" : id[..2];
        if (lineId.Length == 0)
        {
            Logger.Log("OrdersLineControllerScript.OnItemUnblocked: lineId is null or empty for item ID " + id + ".", LogLevel.Error);
            return;
        }
        var category = OrderCategoriesConfig.GetOrderCategoryIdForLineId(lineId);
        if (_orderCategoriesConfig?.OrderCategories.Any(c => c?.CategoryId == category) != true) return;
        if (FillOrdersForCategory(category, null, true).Count > 0) _ordersSaveFunction?.Invoke();
    }

    /// <summary>A cell's item changed: an excess order may have become possible. The next save carries it.</summary>
    protected virtual void OnHolderItemChanged(MergeHolderControllerScript cell, GameboardItemComponent? item) =>
        FillOrdersForCategory(ActiveOrderState.EXCESS_ITEMS_ORDER_CATEGORY_ID, null, false);

    // ---- cards ----

    private OrderControllerScript CreateCard(OrderItemConfig config)
    {
        var template = orderTemplate ?? throw new InvalidOperationException("OrdersLineControllerScript: no order card template is set.");
        var card = SceneObject.Instantiate(template, lineContent).GetComponent<OrderControllerScript>()
                   ?? throw new InvalidOperationException("OrdersLineControllerScript: the order card template has no OrderControllerScript.");
        card.UpdateConfig(config, _ordersState, _ordersSaveFunction);
        return card;
    }

    /// <summary>
    /// Keeps the customer pictures of the line unique: a picture of the avatar list that no live card shows
    /// stays; otherwise a random free avatar (or, with none free, the config's own, or a random one when its
    /// own is not in the list). <paramref name="index"/> is the final picture's index in the list.
    /// </summary>
    public void TryEnsureUniqueAvatar(OrderItemConfig config, out int index)
    {
        var avatars = LevelDescriptionControllerScript.AvatarsConfig;
        var list = avatars?.Avatars ?? Array.Empty<string>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var card in activeOrderControllers)
            if (card is { IsDestroyed: false, orderConfig.ava: { } ava }) used.Add(ava);
        var free = list.Where(a => !used.Contains(a)).ToList();
        var inList = config.ava != null && Array.IndexOf(list, config.ava) >= 0;
        if (!(inList && free.Contains(config.ava!)))
        {
            if (free.Count > 0) config.ava = free[EngineRandom.Range(0, free.Count)];
            else if (!inList) config.ava = avatars?.GetRandomAvatar();
        }
        index = config.ava == null ? -1 : Array.IndexOf(list, config.ava);
    }

    private void MarkLayoutForRebuild()
    {
        if (layoutRectTransform != null) LayoutRebuilder.MarkLayoutForRebuild(layoutRectTransform);
    }

    // ---- scrolling ----

    /// <summary>
    /// Scrolls so that the element before <paramref name="childIndex"/> comes to the left edge (clamped to
    /// the content); ignored while a scroll runs.
    /// </summary>
    public void ScrollToCurrentElement(int childIndex)
    {
        if (_scrollInProgress || scrollRect?.Content is not { } content) return;
        var count = content.SceneObject.Children.Count;
        if (count == 0) return;
        var target = content.SceneObject.Children[Math.Clamp(childIndex - 1, 0, count - 1)];
        var view = scrollRect.Transform;
        var contentX = view.InverseTransformPoint(content.Transform.Position).X;
        var targetX = view.InverseTransformPoint(target.Transform.Position).X - TargetLeftEdge(target);
        var x = Math.Clamp(contentX - targetX, -MathF.Max(0, content.Width - scrollRect.ViewRect.Width), 0);
        _scrollInProgress = true;
        _scrollTween = Tween.To(() => content.AnchoredPosition, p => content.AnchoredPosition = p, new Vector2(x, 0), 0.5f)
            .OnComplete(() => _scrollInProgress = false)
            .OnKill(() => _scrollInProgress = false);
    }

    private static float TargetLeftEdge(SceneObject target)
    {
        var rect = target.GetComponent<UIRect>();
        return rect == null ? 0 : rect.Width * rect.Pivot.X;
    }
}
