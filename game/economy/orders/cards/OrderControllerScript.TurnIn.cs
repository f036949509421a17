using System.Numerics;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Orders;

/// <summary>The card's turn-in: the items' flight into the card, the tap hint, the info buttons and the completion.</summary>
public partial class OrderControllerScript
{
    /// <summary>
    /// Flies the first items of each slot (as many as the slot wants) from the board into the card; each
    /// board item hides at once. Empty when the card is not ready.
    /// </summary>
    public Sequence FlyReadyItemsToOrder()
    {
        var flights = Tween.Sequence();
        if (!IsOrderReady) return flights;
        FlyFirst(flights, _targetOrder1, Quantity(0), 0);
        if (IsTwoItemOrder) FlyFirst(flights, _targetOrder2, Quantity(1), 1);
        return flights;
    }

    private void FlyFirst(Sequence flights, List<GameboardItemComponent> slot, int quantity, int index)
    {
        var target = Slot(orders, index)?.Transform.Position ?? Transform.Position;
        foreach (var item in slot.Take(quantity).ToList())
            if (FlyItemToOrder(item, target) is { } flight) flights.Join(flight);
    }

    private Sequence? FlyItemToOrder(GameboardItemComponent item, Vector2 target)
    {
        var bar = BalanceControllerScript.Instance;
        if (bar == null || item.IsDestroyed || item.mergeItemComponent is not { } mergeItem) return null;
        var start = Camera2D.Main?.WorldToScreenPoint(item.Transform.Position) ?? item.Transform.Position;
        var fly = bar.InstantiateFlyItemScreenSpace(SceneObject.GetComponentInParent<Engine.UI.Canvas>()?.RootCanvas.Transform);
        fly.WithScale = new Vector2(2f);
        var flight = fly.ShowFlyItem(mergeItem, start, target, 1, true, 0.5f, 0f);
        item.SceneObject.SetActive(false);
        var flyObject = fly.SceneObject;
        if (flight == null)
        {
            SceneObject.Destroy(flyObject);
            return null;
        }
        flight.OnComplete(() =>
        {
            if (SceneObject.IsAlive(flyObject)) SceneObject.Destroy(flyObject);
        });
        return flight;
    }

    /// <summary>Shows the tap hint with its endless touch bounce, or hides it.</summary>
    public void ShowTapToComplete(bool isOrderReady)
    {
        if (!SceneObject.IsAlive(tapToComplete)) return;
        _tapToCompleteSeq?.Kill();
        _tapToCompleteSeq = null;
        tapToComplete!.SetActive(isOrderReady);
        if (!isOrderReady) return;
        tapToComplete.Transform.LocalScale = Vector2.One;
        _tapToCompleteSeq = TweenUtils.DOUniformScaleTouchBounce(tapToComplete.Transform, 1f, Vector3.Zero, 1.25f, 1.15f, 1.1f, 5f).SetLink(tapToComplete);
    }

    /// <summary>The card's own button: turns the order in.</summary>
    public void OrderBtnClicked() => OrderClicked();

    /// <summary>Opens the item info popup of the first wanted item (and completes the tutorial's "order_info" step).</summary>
    public void Order1InfoClicked()
    {
        TutorialControllerScript.Instance?.TryCompleteStep("order_info", true);
        OpenInfo(0);
    }

    public void Order2InfoClicked() => OpenInfo(1);

    private void OpenInfo(int index)
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var ids = orderConfig?.orderItemIds;
        if (ids == null || index >= ids.Length) return;
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(ids[index]);
        if (template == null || InfoPopupController.Instance is not { } popup) return;
        popup.SetupPopup(template);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    /// <summary>
    /// Turns the order in: checks the counts again, reports "Order_Complete", removes the first items of each
    /// slot from the board (last to first), tells the line, counts the statistic and returns the leave sequence.
    /// The order's removal, its pay and the board without its items reach the disk together (one save group).
    /// A card already turned in, or not ready (then the info popup opens), gives an empty sequence.
    /// </summary>
    public Sequence OrderClicked()
    {
        if (_isOrderCompleted || orderConfig == null) return Tween.Sequence();
        if (!IsOrderReady)
        {
            Order1InfoClicked();
            return Tween.Sequence();
        }
        _isOrderCompleted = true;
        if (_targetOrder1.Count < Quantity(0) || (IsTwoItemOrder && _targetOrder2.Count < Quantity(1)))
        {
            _isOrderCompleted = false;
            return Tween.Sequence();
        }
        SoundEffectsManager.Instance?.PlayOkSound(true);
        ReportCompletion();

        using (Quorvanta.Save.Runtime.SaveGroup.Begin())
        {
            RemoveFirst(_targetOrder1, Quantity(0));
            if (IsTwoItemOrder) RemoveFirst(_targetOrder2, Quantity(1));

            OrdersLineControllerScript.Instance?.OrderCompleted(this);
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.CompleteOrders, 1);
        }
        FocusItemController.Instance?.HideFocus();

        if (SceneObject.IsAlive(rewardsHolder)) rewardsHolder!.SetActive(false);
        foreach (var background in orderBackgrounds)
            if (background != null) background.SceneObject.SetActive(false);
        foreach (var mark in ordersCheckmarks)
            if (SceneObject.IsAlive(mark)) mark!.SetActive(false);
        return LeaveSequence();
    }

    private void ReportCompletion()
    {
        var config = orderConfig!;
        var reward = config.GetReward();
        var ids = config.orderItemIds ?? Array.Empty<string>();
        var parameters = new List<AnalyticsParameter>
        {
            new(AnalyticsParameterName.Type, EnumUtils.GetEnumDescription(config.difficulty)),
            new(AnalyticsParameterName.Version, OrdersLineControllerScript.ORDERS_VERSION),
            new(AnalyticsParameterName.Id, config.configId),
            new(AnalyticsParameterName.Count, ids.Length),
            new(AnalyticsParameterName.Item1, ids.Length > 0 ? ids[0] : "null"),
            new(AnalyticsParameterName.Item2, ids.Length > 1 ? ids[1] : "null"),
            new(AnalyticsParameterName.CoinsReward, reward.Coins),
            new(AnalyticsParameterName.XpReward, reward.Experience),
            new(AnalyticsParameterName.OtherRewards, reward.ItemIds.Count > 0 ? string.Join(",", reward.ItemIds) : "null"),
        };
        if (OrdersLineControllerScript.Instance is { SupportsOrderStreaks: true } line)
            parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Streak, line.CurrentOrderStreak));
        AnalyticsUtils.LogGameboardEvent(AnalyticsEventName.OrderComplete, parameters);
    }

    // The first items of a slot leave the game, the last of them first; the rest lose their check mark.
    private static void RemoveFirst(List<GameboardItemComponent> slot, int quantity)
    {
        var delivered = slot.Take(quantity).ToList();
        foreach (var extra in slot.Skip(quantity).ToList())
            if (!extra.IsDestroyed) extra.ShowReadyCheckmark(false);
        for (var i = delivered.Count - 1; i >= 0; i--)
        {
            var item = delivered[i];
            if (item.IsDestroyed) continue;
            item.RemoveFromGame(false);
            if (!item.SceneObject.IsDestroyed) SceneObject.Destroy(item.SceneObject);
        }
    }

    // The customer walks to the leave mark while the bubble follows and shrinks, both slide off, the card shrinks away.
    private Sequence LeaveSequence()
    {
        var sequence = Tween.Sequence();
        var avatar = avaRenderer?.Transform;
        var bubble = ordersHolder?.Transform;
        var target = animTarget?.Transform;
        if (avatar != null && bubble != null && target != null)
        {
            sequence.Append(avatar.DoLocalMoveX(target.LocalPosition.X, 0.5f))
                .Join(bubble.DoLocalMove(target.LocalPosition, 0.3f))
                .Join(bubble.DoScale(0.7f, 0.3f))
                .Append(avatar.DoLocalMoveX(target.LocalPosition.X - 110f, 0.5f))
                .Join(bubble.DoLocalMoveX(target.LocalPosition.X - 110f, 0.5f));
        }
        sequence.Append(Transform.DoScale(0f, 0.3f));
        return sequence.SetLink(SceneObject);
    }
}
