using System.Numerics;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Shell;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Orders.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// A weekly order as a card in the board's orders line, among the customers, in the week's colours. A ready
/// card goes to the complete-orders popup like a customer's order; completed there, it flies its points to
/// the weekly button and, when the order raised the event level, queues the level-up popup.
/// </summary>
public sealed class WeeklyEventsOrderInLineController : WeeklyEventsBaseOrderItemController, IOpenOrderController
{
    public Image? avaRenderer;
    public Image? bgFrame;
    public Image?[] bgTopFrames = [];
    public Image?[] ordersShadowFrames = [];
    public SceneObject? tapToComplete;

    /// <summary>The card-wide turn-in button, shown while the order is ready.</summary>
    public SceneObject? turnInButton;

    private Sequence? _tapToCompleteSeq;
    private int _currentLevel;

    Transform IOpenOrderController.Transform => Transform;

    bool IOpenOrderController.IsOrderReady => IsOrderReady;

    protected override void SetupWeeklyEventFrames(WeeklyEventsEventConfig theme)
    {
        if (avaRenderer != null) avaRenderer.Sprite = theme.eventButtonIcon;
        if (bgFrame != null) bgFrame.Color = theme.orderBgColor;
        foreach (var image in bgTopFrames)
            if (image != null) image.Color = theme.orderTopBgColor;
        foreach (var image in ordersShadowFrames)
            if (image != null) image.Color = theme.orderItemShadeColor;
    }

    protected override void OnOrderShown(WeeklyEventsOrderConfig order) => CentreSingleItem(order, 0f, -56f);

    protected override void CheckIsNeedShowPlayButton()
    {
        var serving = IsOrderReady && !_isOrderCompleted;
        turnInButton?.SetActive(serving);
        OrderControllerScript.RestSlotButtons(orders, serving);
    }

    // Ready: the complete-orders popup presents the card (once queued).
    protected override void OrderReadyCheckComplete()
    {
        if (BrewnixCompleteOrdersPopup.Instance is not { } popup) return;
        popup.SetupPopup(this);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    /// <summary>The reserved items fly into the card as copies at twice their size; the board items hide at once.</summary>
    public Sequence FlyReadyItemsToOrder()
    {
        var flights = Tween.Sequence();
        if (!IsOrderReady || OrderConfig is not { } order) return flights;
        FlyFirst(flights, _targetOrder1, order.Quantity(0), 0);
        if (order.IsTwoItemOrder) FlyFirst(flights, _targetOrder2, order.Quantity(1), 1);
        return flights;
    }

    private void FlyFirst(Sequence flights, List<GameboardItemComponent> reserved, int quantity, int slot)
    {
        var bar = BalanceControllerScript.Instance;
        var target = At(orders, slot)?.Transform.Position ?? Transform.Position;
        foreach (var item in reserved.Take(quantity).ToList())
        {
            if (bar == null || item.IsDestroyed || item.mergeItemComponent is not { } mergeItem) continue;
            var start = Camera2D.Main?.WorldToScreenPoint(item.Transform.Position) ?? item.Transform.Position;
            var fly = bar.InstantiateFlyItemScreenSpace(SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.Transform);
            fly.WithScale = new Vector2(2f);
            var flight = fly.ShowFlyItem(mergeItem, start, target, 1, true, 0.5f, 0f);
            item.SceneObject.SetActive(false);
            var flyObject = fly.SceneObject;
            if (flight == null)
            {
                SceneObject.Destroy(flyObject);
                continue;
            }
            flight.OnComplete(() =>
            {
                if (SceneObject.IsAlive(flyObject)) SceneObject.Destroy(flyObject);
            });
            flights.Join(flight);
        }
    }

    /// <summary>Shows the tap hint with its endless touch bounce, or hides it.</summary>
    public void ShowTapToComplete(bool isOrderReady)
    {
        _tapToCompleteSeq?.Kill();
        _tapToCompleteSeq = null;
        if (!SceneObject.IsAlive(tapToComplete)) return;
        tapToComplete!.SetActive(isOrderReady);
        if (!isOrderReady) return;
        tapToComplete.Transform.LocalScale = Vector2.One;
        _tapToCompleteSeq = TweenUtils.DOUniformScaleTouchBounce(tapToComplete.Transform, 1f, Vector3.Zero, 1.25f, 1.15f, 1.1f, 5f).SetLink(tapToComplete);
    }

    /// <summary>Completes the order (also the card's own button); the card leaves by itself, so the sequence is empty.</summary>
    public Sequence OrderClicked()
    {
        _currentLevel = WeeklyEventsPopupController.WeeklyEventsState?.currentLevel ?? 0;
        CompleteClicked();
        return Tween.Sequence();
    }

    public void OrderBtnClicked() => OrderClicked();

    // The points fly from the first reward slot to the weekly button.
    protected override void EventCurrencyFly()
    {
        if (WeeklyEventsButtonController.Instance is not { } button || BalanceControllerScript.Instance is not { } bar || OrderConfig is not { } order) return;
        var from = At(giftRewards, 0)?.Transform.Position ?? Transform.Position;
        Fly(bar, eventProgressIcon, from, button.Transform.Position, order.eventPointsReward, null);
    }

    protected override void CompleteOrderHide()
    {
        ShowTapToComplete(false);
        var level = WeeklyEventsPopupController.WeeklyEventsState?.currentLevel ?? 0;
        if (level > _currentLevel && WeeklyEventsCompletedPopup.Instance is { } popup)
        {
            popup.SetupPopup();
            PopupManagerController.Instance?.ShowPopup(popup, true);
        }
        Transform.DoKill();
        Transform.DoScale(0f, 0.5f).SetLink(SceneObject);
    }

    /// <summary>The avatar: the weekly popup, over other popups, unless it is queued already.</summary>
    public void AvatarClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(WeeklyEventsPopupController.Instance, true);
    }

    protected override void OnDestroy()
    {
        _tapToCompleteSeq?.Kill();
        base.OnDestroy();
    }
}
