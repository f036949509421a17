using System.Globalization;
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Orders.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Orders;

/// <summary>
/// One customer in the orders line: a picture, one or two wanted items with their quantities, the rewards,
/// and the board items now assigned to it. Every matching usable board item is assigned (and check-marked)
/// as it appears, also beyond the quantity; the card is ready while each slot holds its quantity, and then
/// queues itself in the complete-orders popup and wiggles its wanted items. Turning it in removes the first
/// items of each slot from the board, reports the completion to the line and animates the customer away.
/// </summary>
public partial class OrderControllerScript : SceneBehaviour, IOpenOrderController
{
    public Image? avaRenderer;
    public SceneObject? ordersHolder;
    public SceneObject? animTarget;
    public SceneObject?[] orderIncompleteRoots = Array.Empty<SceneObject?>();
    public SceneObject?[] orderIncompleteZestcoinMultiplierRoots = Array.Empty<SceneObject?>();
    public SceneObject?[] orderCompletedRoots = Array.Empty<SceneObject?>();
    public SceneObject?[] orders = new SceneObject?[2];
    public Image?[] orderBackgrounds = new Image?[2];
    public Image?[] orderRenderers = new Image?[2];
    public Label?[] ordersQuantity = new Label?[2];
    public SceneObject?[] ordersCheckmarks = new SceneObject?[2];
    public SceneObject? rewardsHolder;
    public SceneObject?[] giftRewards = Array.Empty<SceneObject?>();
    public Image?[] giftRenderers = Array.Empty<Image?>();
    public OrderItemConfig? orderConfig;
    public Button? orderButton;
    public SceneObject? tapToComplete;
    public Label? expTxt;
    public Label? zestcoinTxt;
    public Label? eventCurrencyTxt;
    public SceneObject? _expRewardRoot;
    public SceneObject? _zestcoinRewardRoot;
    public SceneObject? _eventCurrencyRewardRoot;
    public Image? _eventCurrencyImage;
    public Color _zestcoinBonusTextMaterial = Style.Colors.PinkDark;
    public Color _orderIncompleteTextMaterial = Style.Colors.Coffee;
    public Color _orderCompleteTextMaterial = Style.Colors.MintDark;
    public Label? _orderIdTxt;

    /// <summary>Horizontal offset of the two item slots in a two-item order; a one-item order centres its slot.</summary>
    public float _twoItemSlotOffset = 56f;

    private MergeItemTemplate? _tmpMergeItem;
    private bool _isOrderCompleted;
    private bool _isOrderReady;
    private OrdersStateDto? _ordersState;
    private Action? _ordersSaveFunction;
    private readonly List<GameboardItemComponent> _targetOrder1 = new();
    private readonly List<GameboardItemComponent> _targetOrder2 = new();
    private readonly List<Tween> _completeSeq = new();
    private readonly List<(Transform Picture, float Rotation, Vector2 Position)> _wiggleRest = new();
    private Sequence? _tapToCompleteSeq;


    public bool IsOrderReady => _isOrderReady;

    public bool IsOrderCompleted => _isOrderCompleted;

    public Image? EventCurrencyImage => _eventCurrencyImage;

    /// <summary>The board items assigned to each slot, in arrival order.</summary>
    public IReadOnlyList<GameboardItemComponent> AssignedToSlot1 => _targetOrder1;

    public IReadOnlyList<GameboardItemComponent> AssignedToSlot2 => _targetOrder2;

    private bool IsTwoItemOrder => orderConfig?.orderItemIds?.Length == 2;

    // ---- life ----

    protected override void Awake()
    {
        if (!ListensToBoard) return;
        GameboardItemComponent.ItemUnblocked += OnItemUnblocked;
        Quorvanta.MicroEvents.Runtime.MicroEventsController.OnRunningMicroEventsChanged += RefreshMultiplierLooks;
    }

    protected override void Start()
    {
        if (ListensToBoard) StartRoutine(OpenTutorialInfoWhenAsked());
    }

    protected override void OnDestroy()
    {
        if (ListensToBoard)
        {
            GameboardItemComponent.ItemUnblocked -= OnItemUnblocked;
            Quorvanta.MicroEvents.Runtime.MicroEventsController.OnRunningMicroEventsChanged -= RefreshMultiplierLooks;
        }
        KillWiggles();
        _tapToCompleteSeq?.Kill();
        _tapToCompleteSeq = null;
    }

    /// <summary>Whether the card takes board items and listens to the board (a preview card does neither).</summary>
    protected virtual bool ListensToBoard => true;

    // Only an item that may serve orders is offered: a blocked or locked one is not a delivery.
    private void OnItemUnblocked(GameboardItemComponent item, GameboardItemDto record)
    {
        if (item != null && !item.IsDestroyed && item.CanBeUsedForOrders()) TryAddItemToOrder(item);
    }

    private System.Collections.IEnumerator OpenTutorialInfoWhenAsked()
    {
        while (TutorialControllerScript.Instance is not { IsInitialized: true }) yield return null;
        if (TutorialControllerScript.Instance.CurrentTutorialStep?.itemId == "close_order_info") Order1InfoClicked();
    }

    // ---- set-up ----

    /// <summary>Sets the card up for an order, with the board's orders state and save function.</summary>
    public void UpdateConfig(OrderItemConfig newConfig, OrdersStateDto? ordersState, Action? ordersSaveFunction)
    {
        if (_orderIdTxt != null)
        {
            _orderIdTxt.Text = "";
            _orderIdTxt.SceneObject.SetActive(false);
        }
        _ordersState = ordersState;
        _ordersSaveFunction = ordersSaveFunction;
        orderConfig = newConfig;
        if (avaRenderer != null) avaRenderer.Sprite = BoardArt.Picture(newConfig.ava);
        CheckIsOrderReady();
        ConfigureOrderItems(newConfig);
        ConfigureRewards(newConfig);
        UpdateExpText();
        UpdateZestcoinText();
    }

    /// <summary>Shows the wanted items: each slot's picture, and "x" with the quantity when it is above 1.</summary>
    public void ConfigureOrderItems(OrderItemConfig config)
    {
        var ids = config.orderItemIds ?? Array.Empty<string>();
        var quantities = config.orderItemsQuantity ?? Array.Empty<int>();
        for (var i = 0; i < orders.Length; i++)
        {
            var wanted = i < ids.Length;
            if (!SceneObject.IsAlive(orders[i])) continue;
            orders[i]!.SetActive(wanted);
            if (!wanted) continue;
            var slot = orders[i]!.Transform;
            slot.LocalPosition = new Vector2(ids.Length < 2 ? 0f : i == 0 ? -_twoItemSlotOffset : _twoItemSlotOffset, slot.LocalPosition.Y);
            _tmpMergeItem = ItemsFactoryControllerScript.Instance?.GetMergeItemById(ids[i]);
            if (Slot(orderRenderers, i) is { } picture) picture.Sprite = BoardArt.Picture(_tmpMergeItem?.sprite);
            var quantity = i < quantities.Length ? quantities[i] : 1;
            if (Slot(ordersQuantity, i) is { } label)
            {
                label.Text = "x" + quantity.ToString(CultureInfo.InvariantCulture);
                label.SceneObject.SetActive(quantity > 1);
            }
        }
    }

    private void ConfigureRewards(OrderItemConfig config)
    {
        foreach (var slot in giftRewards)
            if (SceneObject.IsAlive(slot)) slot!.SetActive(false);
        var reward = config.GetReward();
        var items = reward.ItemIds;
        var currencies = OrdersLineControllerScript.EventCurrencies;
        var counted = new List<(string Id, int Count)>();
        for (var k = 0; k < items.Count; k++)
        {
            var id = items[k];
            if (currencies != null && currencies.IsCurrencyIdentifier(id))
            {
                if (currencies.IsEventRewardTrackCompleted) continue;
                var at = counted.FindIndex(c => c.Id == id);
                if (at < 0) counted.Add((id, 1));
                else counted[at] = (id, counted[at].Count + 1);
                continue;
            }
            if (Slot(giftRenderers, k) is { } picture) picture.Sprite = BoardArt.Picture(ItemsFactoryControllerScript.Instance?.GetMergeItemById(id)?.sprite);
            if (k < giftRewards.Length && SceneObject.IsAlive(giftRewards[k])) giftRewards[k]!.SetActive(true);
        }
        if (counted.Count == 0) return;
        var (firstId, amount) = counted[0];
        if (SceneObject.IsAlive(_eventCurrencyRewardRoot)) _eventCurrencyRewardRoot!.SetActive(amount > 0);
        if (eventCurrencyTxt != null) eventCurrencyTxt.Text = amount > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0}", amount) : "";
        if (amount > 0 && _eventCurrencyImage != null && Quorvanta.Inventory.Runtime.InventoryRegistrar.GetSpriteOrPrefab(firstId).Sprite is Sprite sprite)
            _eventCurrencyImage.Sprite = sprite;
    }

    /// <summary>The reward's experience as configured (not level-scaled).</summary>
    public void UpdateExpText()
    {
        var exp = orderConfig?.GetReward().Experience ?? 0;
        if (SceneObject.IsAlive(_expRewardRoot)) _expRewardRoot!.SetActive(exp > 0);
        if (expTxt != null) expTxt.Text = exp > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0}", exp) : "";
    }

    /// <summary>The Zestcoin the order pays now: scaled by the player's level and any running multiplier.</summary>
    public void UpdateZestcoinText()
    {
        var zestcoin = TryGetZestcoinReward();
        if (SceneObject.IsAlive(_zestcoinRewardRoot)) _zestcoinRewardRoot!.SetActive(zestcoin > 0);
        if (zestcoinTxt != null) zestcoinTxt.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", zestcoin);
    }

    /// <summary>The order's Zestcoin scaled as the pay-out scales it, at the player's level.</summary>
    public int TryGetZestcoinReward()
    {
        if (orderConfig == null) return 0;
        var scalars = OrdersLineControllerScript.Instance?.OrderZestcoinScalingPerLevel;
        return orderConfig.GetReward().GetScaledZestcoinReward(SaveManager.Instance?.CurrentLevel ?? 0, scalars);
    }

    // ---- items ----

    /// <summary>Assigns a matching board item to each slot that wants it (no check for duplicates or a full slot).</summary>
    public virtual void TryAddItemToOrder(GameboardItemComponent item)
    {
        if (orderConfig?.orderItemIds is not { Length: > 0 } ids) return;
        var id = item.gameboardCellDto?.gameboardDto?.itemConfigId;
        if (id == null) return;
        if (id == ids[0]) Assign(item, _targetOrder1, 0);
        if (IsTwoItemOrder && id == ids[1]) Assign(item, _targetOrder2, 1);
    }

    /// <summary>Releases a board item from every slot that holds it.</summary>
    public virtual void TryRemoveItemFromOrder(GameboardItemComponent item)
    {
        Release(item, _targetOrder1, 0);
        if (IsTwoItemOrder) Release(item, _targetOrder2, 1);
    }

    /// <summary>Whether the card still lacks this item.</summary>
    public bool NeedsItemForOrder(string? itemId)
    {
        var ids = orderConfig?.orderItemIds;
        if (ids == null || ids.Length == 0 || itemId == null) return false;
        if (itemId == ids[0]) return _targetOrder1.Count < Quantity(0);
        return IsTwoItemOrder && itemId == ids[1] && _targetOrder2.Count < Quantity(1);
    }

    private void Assign(GameboardItemComponent item, List<GameboardItemComponent> slot, int index)
    {
        slot.Add(item);
        item.ShowReadyCheckmark(true);
        if (slot.Count < Quantity(index)) return;
        ShowSlotDone(index, true);
        CheckIsOrderReady();
        OrdersLineControllerScript.Instance?.ScrollToCurrentElement(SceneObject.SiblingIndex);
    }

    private void Release(GameboardItemComponent item, List<GameboardItemComponent> slot, int index)
    {
        if (!slot.Remove(item)) return;
        if (!item.IsDestroyed) item.ShowReadyCheckmark(false);
        if (slot.Count >= Quantity(index)) return;
        ShowSlotDone(index, false);
        CheckIsOrderReady();
    }

    private void ShowSlotDone(int index, bool done)
    {
        if (Slot(ordersCheckmarks, index) is { } mark && SceneObject.IsAlive(mark)) mark.SetActive(done);
        if (Slot(ordersQuantity, index) is { } label) label.SceneObject.SetActive(!done && Quantity(index) > 1);
    }

    private int Quantity(int index) => orderConfig?.orderItemsQuantity is { } q && index < q.Length ? q[index] : 0;

    /// <summary>Ready while each wanted slot holds its quantity; a ready card queues itself in the complete-orders popup.</summary>
    public void CheckIsOrderReady()
    {
        var ready = orderConfig?.orderItemIds is { Length: > 0 } && _targetOrder1.Count >= Quantity(0) && (!IsTwoItemOrder || _targetOrder2.Count >= Quantity(1));
        _isOrderReady = ready;
        if (ready)
        {
            if (BrewnixCompleteOrdersPopup.Instance is { } popup)
            {
                popup.SetupPopup(this);
                PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
            }
            UpdateOrderCompletedRoots(true);
            if (_completeSeq.Count == 0) StartWiggles();
        }
        else
        {
            UpdateOrderCompletedRoots(false);
            KillWiggles();
        }
        UpdateFontMaterials();
        if (orderButton != null) orderButton.SceneObject.SetActive(ready);
        RestSlotButtons(orders, ready);
    }

    /// <summary>
    /// While the card-wide turn-in button is up it takes every tap on the card: the slots' item-info buttons under
    /// it rest (switched off, with no disabled tint) until the order is no longer ready.
    /// </summary>
    public static void RestSlotButtons(SceneObject?[] slots, bool rest)
    {
        ArgumentNullException.ThrowIfNull(slots);
        foreach (var slot in slots)
            if (slot?.GetComponentInChildren<Button>(includeInactive: true) is { } info) info.Enabled = !rest;
    }

    // ---- looks ----

    private static bool HasZestcoinMultiplierEvent =>
        Brewnix.MicroEvents.ZestcoinMultiplierMicroEventController.Find() is { } controller && controller.TryGetCurrentZestcoinMultiplier(out _);

    /// <summary>Re-runs the looks that depend on a running order-currency multiplier (when micro events change).</summary>
    public void RefreshMultiplierLooks()
    {
        UpdateOrderCompletedRoots(IsOrderReady);
        UpdateFontMaterials();
        UpdateZestcoinText();
    }

    public void UpdateOrderCompletedRoots(bool ready)
    {
        if (_isOrderCompleted) return;
        var bonus = HasZestcoinMultiplierEvent && TryGetZestcoinReward() > 0;
        SetAll(orderCompletedRoots, ready);
        SetAll(orderIncompleteZestcoinMultiplierRoots, bonus && !ready);
        SetAll(orderIncompleteRoots, !bonus && !ready);
    }

    public void UpdateFontMaterials()
    {
        var look = IsOrderReady ? _orderCompleteTextMaterial
            : HasZestcoinMultiplierEvent && TryGetZestcoinReward() > 0 ? _zestcoinBonusTextMaterial
            : _orderIncompleteTextMaterial;
        foreach (var label in new[] { expTxt, zestcoinTxt, eventCurrencyTxt })
            if (label != null) label.Color = look;
    }

    // The ready wiggle of each wanted item's picture: a shake, a little hop, a 2 s pause, endlessly.
    private void StartWiggles()
    {
        var count = IsTwoItemOrder ? 2 : 1;
        for (var i = 0; i < count; i++)
        {
            if (Slot(orderRenderers, i) is not { } picture) continue;
            var t = picture.Transform;
            _wiggleRest.Add((t, t.LocalRotation, t.LocalPosition));
            _completeSeq.Add(TweenUtils.DOReadyWiggle(t).SetLink(picture.SceneObject));
        }
    }

    private void KillWiggles()
    {
        foreach (var tween in _completeSeq) tween.Kill();
        _completeSeq.Clear();
        foreach (var (picture, rotation, position) in _wiggleRest)
        {
            if (picture.SceneObject.IsDestroyed) continue;
            picture.LocalRotation = rotation;
            picture.LocalPosition = position;
        }
        _wiggleRest.Clear();
    }

    private static void SetAll(SceneObject?[] roots, bool active)
    {
        foreach (var root in roots)
            if (SceneObject.IsAlive(root)) root!.SetActive(active);
    }

    private static T? Slot<T>(T?[] slots, int index) where T : class => index < slots.Length ? slots[index] : null;
}
