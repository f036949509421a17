using System.Numerics;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.LifetimeStatistics;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Audio.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>The completion of a weekly order: the items leave the board, the rewards are paid and fly, the bookkeeping runs.</summary>
public abstract partial class WeeklyEventsBaseOrderItemController
{
    public const string TutorialStepId = "weekly_order";
    private const string TutorialMarker = "tutorial";
    private const string TutorialSuffix = "_tutorial";

    /// <summary>
    /// Completes the shown order once: checks the reservations again, reports it, consumes exactly the ordered
    /// quantities (the waiting items stay on the board), pays experience, Zestcoin and coins to the balance and
    /// the item rewards to the gift queue, lets them fly, and runs the completion action and the hide.
    /// </summary>
    public void CompleteClicked()
    {
        if (_isOrderCompleted || OrderConfig is not { } order) return;
        SoundEffectsManager.Instance?.PlayOkSound(true);
        _isOrderCompleted = true;
        if (_targetOrder1.Count < order.Quantity(0) || (order.IsTwoItemOrder && _targetOrder2.Count < order.Quantity(1)))
        {
            _isOrderCompleted = false;
            return;
        }
        ReportCompletion(order);
        TutorialControllerScript.Instance?.TryCompleteStep(TutorialStepId, true).Forget();
        // The order's progress, its pay and the board without its items land together.
        using var save = SaveGroup.Begin();

        foreach (var waiting in _targetOrderReserved1.Concat(_targetOrderReserved2).ToList())
            if (!waiting.IsDestroyed) waiting.ShowReadyCheckmarkEvent(false);
        var first = _targetOrder1.Take(order.Quantity(0)).ToList();
        var second = order.IsTwoItemOrder ? _targetOrder2.Take(order.Quantity(1)).ToList() : [];
        Consume(first);
        Consume(second);

        var bar = BalanceControllerScript.Instance;
        if (bar != null)
        {
            if (order.expReward > 0) bar.AddLevelProgress(order.expReward);
            if (order.zestcoinReward > 0) bar.StoreZestcoin(order.zestcoinReward);
            if (order.coinsReward > 0) bar.StoreCoins(order.coinsReward);
        }
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.CompleteWeeklyEventOrder, 1);
        SaveManager.Instance?.SaveWeeklyEventsState();
        FocusItemController.Instance?.HideFocus();

        FlyRewards(order, bar);
        EventCurrencyFly();
        KillWiggles();
        RunCompleteAction();
        CompleteOrderHide();
    }

    private static void ReportCompletion(WeeklyEventsOrderConfig order)
    {
        var ids = order.orderItemIds ?? [];
        var items = order.rewardItemIds;
        AnalyticsUtils.LogGameboardEvent(AnalyticsEventName.OrderComplete,
        [
            new AnalyticsParameter(AnalyticsParameterName.Version, OrdersLineControllerScript.ORDERS_VERSION),
            new AnalyticsParameter(AnalyticsParameterName.Id, order.configId),
            new AnalyticsParameter(AnalyticsParameterName.Count, ids.Length),
            new AnalyticsParameter(AnalyticsParameterName.Item1, ids.Length > 0 ? ids[0] : "null"),
            new AnalyticsParameter(AnalyticsParameterName.Item2, ids.Length > 1 ? ids[1] : "null"),
            new AnalyticsParameter(AnalyticsParameterName.CoinsReward, order.coinsReward),
            new AnalyticsParameter(AnalyticsParameterName.XpReward, order.expReward),
            new AnalyticsParameter(AnalyticsParameterName.OtherRewards, items is { Length: > 0 } ? string.Join(",", items) : "null"),
        ]);
    }

    // The last reserved item first; taking one off the board withdraws it from every order.
    private static void Consume(List<GameboardItemComponent> items)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.IsDestroyed) continue;
            item.RemoveFromGame(false);
            if (!item.SceneObject.IsDestroyed) SceneObject.Destroy(item.SceneObject);
        }
    }

    // Experience, Zestcoin and coins from the first reward slot to their counters; each item into the gift
    // queue (without "_tutorial" once the tutorial is over) and from its slot to the gift button.
    private void FlyRewards(WeeklyEventsOrderConfig order, BalanceControllerScript? bar)
    {
        var from = At(giftRewards, 0)?.Transform.Position ?? Transform.Position;
        if (bar != null)
        {
            if (order.expReward > 0) Fly(bar, expIcon, from, bar.LevelScreenPosition, order.expReward, null);
            if (order.zestcoinReward > 0) Fly(bar, zestcoinIcon, from, bar.ZestcoinScreenPosition, order.zestcoinReward, bar.UpdateZestcoin);
            if (order.coinsReward > 0) Fly(bar, coinsIcon, from, bar.CoinsScreenPosition, order.coinsReward, bar.UpdateCoins);
        }
        var items = order.rewardItemIds ?? [];
        for (var k = 0; k < items.Length; k++)
        {
            var id = items[k];
            if (id.Contains(TutorialMarker, StringComparison.Ordinal) && !(TutorialControllerScript.Instance?.IsTutorialActive ?? false))
                id = id.Replace(TutorialSuffix, "", StringComparison.Ordinal);
            GiftsControllerScript.Instance?.StoreGift(id);
            if (bar == null) continue;
            var target = GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace ?? bar.LevelScreenPosition;
            var start = At(giftRewards, k)?.Transform.Position ?? from;
            Fly(bar, At(giftRenderers, k)?.Sprite, start, target, 1, null);
        }
    }

    /// <summary>
    /// A fly-to-counter view on the screen canvas carrying <paramref name="amount"/> copies of
    /// <paramref name="sprite"/>; <paramref name="landed"/> runs once when it lands (at once without a picture).
    /// </summary>
    protected void Fly(BalanceControllerScript bar, Sprite? sprite, Vector2 from, Vector2 to, int amount, Action? landed)
    {
        if (sprite == null)
        {
            landed?.Invoke();
            return;
        }
        var canvas = SceneObject.GetComponentInParent<Engine.UI.Canvas>()?.RootCanvas.Transform;
        var fly = bar.InstantiateFlyItemScreenSpace(canvas);
        var flyObject = fly.SceneObject;
        var flight = fly.ShowFlyItem(sprite, from, to, amount);
        PendingCredit.Start(() =>
        {
            landed?.Invoke();
            if (SceneObject.IsAlive(flyObject)) SceneObject.Destroy(flyObject);
        }, flight);
    }
}
