using System.Globalization;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// One weekly order as shown in one place (the weekly popup or the board's orders line): its items and
/// rewards, the board items reserved for it, its readiness and its completion. The order never holds items:
/// matching board items are reserved for its first and second item (at most their quantities, in arrival
/// order); further matches wait and take the place of a reserved item that leaves the board. The items stay
/// on the board until the order is completed.
/// </summary>
public abstract partial class WeeklyEventsBaseOrderItemController : SceneBehaviour
{
    public SceneObject?[] orders = new SceneObject?[2];
    public Image?[] orderRenderers = new Image?[2];
    public Label?[] ordersQuantity = new Label?[2];
    public SceneObject?[] ordersCheckmarks = new SceneObject?[2];
    public SceneObject?[] giftRewards = [];
    public Image?[] giftRenderers = [];
    public Label?[] giftsQuantity = [];
    public Engine.Rendering.Sprite? expIcon;
    public Engine.Rendering.Sprite? coinsIcon;
    public Engine.Rendering.Sprite? zestcoinIcon;
    public Engine.Rendering.Sprite? eventProgressIcon;

    private bool _isOrderReady;
    private MergeItemTemplate? _tmpMergeItem;
    protected bool _isOrderCompleted;
    protected readonly List<GameboardItemComponent> _targetOrder1 = new();
    protected readonly List<GameboardItemComponent> _targetOrder2 = new();
    protected readonly List<GameboardItemComponent> _targetOrderReserved1 = new();
    protected readonly List<GameboardItemComponent> _targetOrderReserved2 = new();
    private readonly List<Sequence> _completeSeq = new();
    private bool _readyAnimationsRun;
    private readonly List<(Transform Picture, float Rotation, System.Numerics.Vector2 Position)> _wiggleRest = new();
    private Action? _playAction;
    private Action? _completeAction;

    /// <summary>The order shown; none before the first set-up.</summary>
    public WeeklyEventsOrderConfig? OrderConfig { get; private set; }

    /// <summary>The theme the order was handed out with.</summary>
    public WeeklyEventsEventConfig? Theme { get; private set; }

    /// <summary>Every order item has its quantity reserved.</summary>
    public virtual bool IsOrderReady => _isOrderReady;

    /// <summary>The completion of the shown order has started.</summary>
    public bool IsOrderCompleted => _isOrderCompleted;

    public IReadOnlyList<GameboardItemComponent> ReservedForFirstItem => _targetOrder1;
    public IReadOnlyList<GameboardItemComponent> ReservedForSecondItem => _targetOrder2;
    public IReadOnlyList<GameboardItemComponent> WaitingForFirstItem => _targetOrderReserved1;
    public IReadOnlyList<GameboardItemComponent> WaitingForSecondItem => _targetOrderReserved2;

    /// <summary>Takes a built view's item slots and reward slots, with the reward pictures of the event art.</summary>
    public void SetParts(SceneObject?[] itemSlots, Image?[] itemPictures, Label?[] itemQuantities, SceneObject?[] itemChecks,
        SceneObject?[] rewardSlots, Image?[] rewardPictures, Label?[] rewardQuantities)
    {
        orders = itemSlots;
        orderRenderers = itemPictures;
        ordersQuantity = itemQuantities;
        ordersCheckmarks = itemChecks;
        giftRewards = rewardSlots;
        giftRenderers = rewardPictures;
        giftsQuantity = rewardQuantities;
        expIcon = Events.EventLook.Art("experience");
        coinsIcon = Events.EventLook.Art("coins");
        zestcoinIcon = Events.EventLook.Art("zestcoin");
    }

    // ---- hooks ----

    /// <summary>Themes the frames.</summary>
    protected virtual void SetupWeeklyEventFrames(WeeklyEventsEventConfig theme)
    {
    }

    /// <summary>The order has just become ready.</summary>
    protected virtual void OrderReadyCheckComplete()
    {
    }

    /// <summary>Readiness was checked (it may not have changed).</summary>
    protected virtual void CheckIsNeedShowPlayButton()
    {
    }

    /// <summary>Flies the order's event points after a completion.</summary>
    protected virtual void EventCurrencyFly()
    {
    }

    /// <summary>Hides the view after a completion.</summary>
    protected virtual void CompleteOrderHide()
    {
    }

    // ---- set-up ----

    /// <summary>Shows <paramref name="order"/> of <paramref name="theme"/>, with the actions the weekly popup hands out; the reservations start empty.</summary>
    public void SetupConfig(WeeklyEventsEventConfig theme, WeeklyEventsOrderConfig order, Action? playAction, Action? completeAction)
    {
        ArgumentNullException.ThrowIfNull(theme);
        ArgumentNullException.ThrowIfNull(order);
        OrderConfig = order;
        Theme = theme;
        _playAction = playAction;
        _completeAction = completeAction;
        _isOrderCompleted = false;

        SetupWeeklyEventFrames(theme);
        foreach (var label in ordersQuantity.Concat(giftsQuantity))
            if (label != null) ApplyTextMaterial(label, theme);

        for (var i = 0; i < orderRenderers.Length; i++)
        {
            if (orderRenderers[i] is not { } picture) continue;
            picture.Transform.LocalPosition = System.Numerics.Vector2.Zero;
            picture.Transform.LocalRotation = 0f;
        }
        ResetCheckmarks();
        CheckIsOrderReady();

        foreach (var slot in orders) slot?.SetActive(false);
        var ids = order.orderItemIds ?? [];
        for (var i = 0; i < ids.Length && i < orders.Length; i++)
        {
            _tmpMergeItem = ItemsFactoryControllerScript.Instance?.GetMergeItemById(ids[i]);
            if (At(orderRenderers, i) is { } picture) picture.Sprite = BoardArt.Picture(_tmpMergeItem?.sprite);
            orders[i]?.SetActive(true);
            if (order.Quantity(i) > 1 && At(ordersQuantity, i) is { } label)
            {
                label.Text = "x" + order.Quantity(i).ToString(CultureInfo.InvariantCulture);
                label.SceneObject.SetActive(true);
            }
        }
        SetupRewards(order);
        OnOrderShown(order);
    }

    /// <summary>After a set-up: the view may arrange its slots for the order's item count.</summary>
    protected virtual void OnOrderShown(WeeklyEventsOrderConfig order)
    {
    }

    /// <summary>Places item slot 0 alone at <paramref name="singleX"/> for a one-item order, else the two slots at their own places.</summary>
    protected void CentreSingleItem(WeeklyEventsOrderConfig order, float singleX, float firstX)
    {
        if (At(orders, 0) is not { } slot) return;
        var position = slot.Transform.LocalPosition;
        slot.Transform.LocalPosition = new System.Numerics.Vector2(order.IsTwoItemOrder ? firstX : singleX, position.Y);
    }

    // Item rewards first, then the event points in the next slot; without items exactly one currency, then the points.
    private void SetupRewards(WeeklyEventsOrderConfig order)
    {
        var items = order.rewardItemIds ?? [];
        if (items.Length > 0)
        {
            for (var r = 0; r < items.Length && r < giftRewards.Length; r++)
            {
                var sprite = BoardArt.Picture(ItemsFactoryControllerScript.Instance?.GetMergeItemById(items[r])?.sprite);
                if (At(giftRenderers, r) is { } picture) picture.Sprite = sprite;
                giftRewards[r]?.SetActive(true);
            }
            if (items.Length < giftRewards.Length && order.eventPointsReward > 0) SetupRewardItem(items.Length, eventProgressIcon, order.eventPointsReward);
            return;
        }
        var slot = 0;
        if (order.coinsReward > 0) SetupRewardItem(slot++, coinsIcon, order.coinsReward);
        else if (order.zestcoinReward > 0) SetupRewardItem(slot++, zestcoinIcon, order.zestcoinReward);
        else if (order.expReward > 0) SetupRewardItem(slot++, expIcon, order.expReward);
        if (order.eventPointsReward > 0 && slot < giftRewards.Length) SetupRewardItem(slot, eventProgressIcon, order.eventPointsReward);
    }

    /// <summary>Fills reward slot <paramref name="slot"/>: its picture and "x" with the amount, shown.</summary>
    public void SetupRewardItem(int slot, Engine.Rendering.Sprite? sprite, int amount)
    {
        if (slot < 0 || slot >= giftRewards.Length) return;
        if (At(giftRenderers, slot) is { } picture) picture.Sprite = sprite;
        if (At(giftsQuantity, slot) is { } label)
        {
            label.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
            label.SceneObject.SetActive(true);
        }
        giftRewards[slot]?.SetActive(true);
    }

    /// <summary>The theme's text look on a label: its outline colour.</summary>
    public static void ApplyTextMaterial(Label label, WeeklyEventsEventConfig theme)
    {
        label.OutlineColor = theme.textMaterial;
        if (label.OutlineWidth <= 0) label.OutlineWidth = 0.5f;
    }

    // ---- reservations ----

    /// <summary>Empties the four reservation lists (the items lose their event check mark) and hides both check marks.</summary>
    public void ResetCheckmarks()
    {
        foreach (var item in _targetOrder1.Concat(_targetOrder2).Concat(_targetOrderReserved1).Concat(_targetOrderReserved2).ToList())
            if (!item.IsDestroyed) item.ShowReadyCheckmarkEvent(false);
        _targetOrder1.Clear();
        _targetOrder2.Clear();
        _targetOrderReserved1.Clear();
        _targetOrderReserved2.Clear();
        foreach (var mark in ordersCheckmarks) mark?.SetActive(false);
    }

    /// <summary>
    /// Offers a board item: it is reserved for the first order item while that lacks items, else waits for it;
    /// otherwise the same for the second item. An item the view already holds is not counted twice.
    /// </summary>
    public void TryAddItemToOrder(GameboardItemComponent item)
    {
        if (OrderConfig is not { } order || item == null || Holds(item)) return;
        var ids = order.orderItemIds ?? [];
        if (ids.Length > 0 && item.IdMatches(ids[0]))
        {
            item.ShowReadyCheckmarkEvent(true);
            if (_targetOrder1.Count < order.Quantity(0))
            {
                _targetOrder1.Add(item);
                if (_targetOrder1.Count == order.Quantity(0))
                {
                    At(ordersCheckmarks, 0)?.SetActive(true);
                    CheckIsOrderReady();
                }
                return;
            }
            _targetOrderReserved1.Add(item);
        }
        if (!order.IsTwoItemOrder || !item.IdMatches(ids[1])) return;
        item.ShowReadyCheckmarkEvent(true);
        if (_targetOrder2.Count < order.Quantity(1))
        {
            _targetOrder2.Add(item);
            if (_targetOrder2.Count == order.Quantity(1))
            {
                At(ordersCheckmarks, 1)?.SetActive(true);
                CheckIsOrderReady();
            }
            return;
        }
        _targetOrderReserved2.Add(item);
    }

    /// <summary>Withdraws a board item; the first item waiting for the same order item takes its place.</summary>
    public void TryRemoveItemFromOrder(GameboardItemComponent item)
    {
        if (OrderConfig is not { } order || item == null) return;
        _targetOrderReserved1.Remove(item);
        _targetOrderReserved2.Remove(item);
        Withdraw(item, order, 0, _targetOrder1, _targetOrderReserved1, _targetOrder2);
        if (order.IsTwoItemOrder) Withdraw(item, order, 1, _targetOrder2, _targetOrderReserved2, _targetOrder1);
    }

    // An item that waits for both order items (two items of one id) is never reserved for both at once.
    private void Withdraw(GameboardItemComponent item, WeeklyEventsOrderConfig order, int index, List<GameboardItemComponent> reserved,
        List<GameboardItemComponent> waiting, List<GameboardItemComponent> otherReserved)
    {
        if (!reserved.Remove(item)) return;
        if (!item.IsDestroyed) item.ShowReadyCheckmarkEvent(false);
        var next = waiting.FirstOrDefault(w => !otherReserved.Contains(w));
        if (next != null)
        {
            _targetOrderReserved1.Remove(next);
            _targetOrderReserved2.Remove(next);
            reserved.Add(next);
        }
        if (reserved.Count >= order.Quantity(index)) return;
        At(ordersCheckmarks, index)?.SetActive(false);
        if (order.Quantity(index) > 1) At(ordersQuantity, index)?.SceneObject.SetActive(true);
        CheckIsOrderReady();
    }

    private bool Holds(GameboardItemComponent item) =>
        _targetOrder1.Contains(item) || _targetOrder2.Contains(item) || _targetOrderReserved1.Contains(item) || _targetOrderReserved2.Contains(item);

    // ---- readiness ----

    /// <summary>Ready while the first quantity (and the second, for a two-item order) is reserved; the ready wiggle runs meanwhile.</summary>
    public void CheckIsOrderReady()
    {
        var order = OrderConfig;
        var ready = order is { orderItemIds.Length: > 0 } && _targetOrder1.Count >= order.Quantity(0)
            && (!order.IsTwoItemOrder || _targetOrder2.Count >= order.Quantity(1));
        _isOrderReady = ready;
        if (ready)
        {
            if (!_readyAnimationsRun)
            {
                _readyAnimationsRun = true;
                OrderReadyCheckComplete();
                StartWiggles(order!);
            }
        }
        else
        {
            KillWiggles();
        }
        CheckIsNeedShowPlayButton();
    }

    // The ready wiggle of each ordered item's picture.
    private void StartWiggles(WeeklyEventsOrderConfig order)
    {
        var count = order.IsTwoItemOrder ? 2 : 1;
        for (var i = 0; i < count; i++)
        {
            if (At(orderRenderers, i) is not { } picture) continue;
            var t = picture.Transform;
            _wiggleRest.Add((t, t.LocalRotation, t.LocalPosition));
            _completeSeq.Add(TweenUtils.DOReadyWiggle(t).SetLink(picture.SceneObject));
        }
    }

    /// <summary>Stops and forgets the ready animations; the pictures go back to rest.</summary>
    protected void KillWiggles()
    {
        _readyAnimationsRun = false;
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

    // ---- buttons ----

    /// <summary>Ok sound, then the play action (the weekly popup closes so the player can make the items).</summary>
    public void PlayClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        _playAction?.Invoke();
    }

    public void Order1InfoClicked() => OpenInfo(0);

    public void Order2InfoClicked() => OpenInfo(1);

    private void OpenInfo(int index)
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var ids = OrderConfig?.orderItemIds;
        if (ids == null || index >= ids.Length) return;
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(ids[index]);
        if (template == null || InfoPopupController.Instance is not { } popup) return;
        popup.SetupPopup(template);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    protected override void OnDestroy() => KillWiggles();

    protected static T? At<T>(T?[] slots, int index) where T : class => index >= 0 && index < slots.Length ? slots[index] : null;

    /// <summary>Runs the completion action handed out with the order.</summary>
    protected void RunCompleteAction() => _completeAction?.Invoke();
}
