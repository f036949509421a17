using System.Numerics;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.TopUIEvents;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Orders;

/// <summary>A completed card: counting, the pay-out, the refill and the save.</summary>
public partial class OrdersLineControllerScript
{
    private const string TutorialMarker = "tutorial";
    private const string TutorialSuffix = "_tutorial";

    /// <summary>
    /// Counts the completed card under its category, removes its entry and card, pays it out, refills its
    /// category (and the default one) and saves. Called by the card's turn-in after its items left the board.
    /// </summary>
    public virtual void OrderCompleted(OrderControllerScript completedOrder)
    {
        var cafeWasLocked = CafeButtonController.Instance?.IsButtonLocked() ?? false;
        var id = completedOrder.orderConfig?.configId;
        var entry = _ordersState?.ActiveOrders.FirstOrDefault(order => order?.orderId == id);
        var category = string.IsNullOrEmpty(entry?.orderCategoryId) ? ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID : entry.orderCategoryId!;
        _ordersState?.IncrementOrdersCompletedForCategory(category, 1);
        if (entry != null) _ordersState!.ActiveOrders.Remove(entry);
        else Logger.Log("OrdersLineControllerScript.OrderCompleted: Active order not found for order ID " + id + ".", LogLevel.Error);
        Logger.Log("Order completed: " + id, LogLevel.Debug);
        activeOrderControllers.Remove(completedOrder);

        GrantOrderReward(completedOrder);

        FillOrdersForCategory(category, id, true);
        if (category != ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID) FillOrdersForCategory(ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID, id, true);
        _ordersSaveFunction?.Invoke();
        if (cafeWasLocked && CafeButtonController.Instance is { } cafe && !cafe.IsButtonLocked()) cafe.UpdateButtonLockState();
    }

    /// <summary>
    /// Pays a completed card: Zestcoin (scaled by the board's level, then by a running multiplier) at once,
    /// experience at once as pending and into the bar when its flight lands (exactly once, even when the flight
    /// is cut short, and at the next start when the game ended first), item rewards into
    /// the gift queue, event currencies to their track; reports the three top-bar event actions.
    /// </summary>
    public void GrantOrderReward(OrderControllerScript? completedOrder)
    {
        if (completedOrder?.orderConfig == null)
        {
            Logger.Log("OrdersLineControllerScript.GrantOrderReward: completedOrder is null.", LogLevel.Error);
            return;
        }
        var reward = completedOrder.orderConfig.GetReward();
        var board = LevelDescriptionControllerScript.Instance;
        var level = board?.CurrentLevel ?? SaveManager.Instance?.CurrentLevel ?? 0;
        var zc = reward.GetScaledZestcoinReward(level, _orderZestcoinScalingPerLevel);
        var xp = reward.GetScaledExperienceReward(level, _orderExpRewardScalingPerLevel);

        var zestcoinFrom = ScreenPoint(completedOrder.zestcoinTxt?.SceneObject ?? completedOrder.SceneObject);
        var categoryPosition = zestcoinFrom;
        new BrewnixTopUIEventActionProcessor().ProcessOrderTurnedIn(zc, categoryPosition);

        var bar = BalanceControllerScript.Instance;
        var config = board?.levelDescriptionConfig;
        // Flights go on the card's own canvas, which is the top one while the card is presented.
        var canvas = completedOrder.SceneObject.GetComponentInParent<Engine.UI.Canvas>()?.RootCanvas.Transform;
        if (zc > 0 && bar != null)
        {
            bar.StoreZestcoin(zc);
            Fly(bar, canvas, config?.flyZestcoin, zestcoinFrom, bar.ZestcoinScreenPosition, zc, -1f, -1f, bar.UpdateZestcoin);
        }
        if (xp > 0 && bar != null)
        {
            // Paid now as pending experience (saved with the turn-in), added to the bar when the flight lands.
            bar.HoldLevelProgress(xp);
            var from = ScreenPoint(completedOrder.expTxt?.SceneObject ?? completedOrder.SceneObject);
            Fly(bar, canvas, config?.flyExp, from, bar.LevelScreenPosition, xp, 0.5f, 0.15f, () => bar.LandLevelProgress(xp));
        }

        var events = EventCurrencies;
        var counted = new List<(string Id, int Count)>();
        var items = reward.ItemIds;
        for (var k = 0; k < items.Count; k++)
        {
            var id = items[k];
            if (events != null && events.IsCurrencyIdentifier(id))
            {
                var at = counted.FindIndex(c => c.Id == id);
                if (at < 0) counted.Add((id, 1));
                else counted[at] = (id, counted[at].Count + 1);
                continue;
            }
            if (id.Contains(TutorialMarker, StringComparison.Ordinal) && !(TutorialControllerScript.Instance?.IsTutorialActive ?? false))
                id = id.Replace(TutorialSuffix, "", StringComparison.Ordinal);
            GiftsControllerScript.Instance?.StoreGift(id);
            if (bar != null && k < completedOrder.giftRenderers.Length && completedOrder.giftRenderers[k] is { } picture)
            {
                var target = GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace ?? bar.LevelScreenPosition;
                var sprite = picture.Sprite;
                if (sprite != null) Fly(bar, canvas, sprite, picture.Transform.Position, target, 1, -1f, -1f, null);
            }
        }
        foreach (var (id, n) in counted)
        {
            if (events != null && !events.IsEventRewardTrackCompleted)
            {
                events.AccumulateProgressAnimation(n);
                var sprite = completedOrder.EventCurrencyImage?.Sprite;
                var from = completedOrder.EventCurrencyImage?.Transform.Position ?? zestcoinFrom;
                if (bar != null && sprite != null) Fly(bar, canvas, sprite, from, events.TrackButtonScreenPosition, n, -1f, -1f, events.ShowProgressAnimation);
                else events.ShowProgressAnimation();
            }
            InventoryRegistrar.Transact(new[] { new InventoryTransaction(id, n) }).Forget();
        }
    }

    // One screen-space flight; its landing runs once, also when the flight is cut short.
    private static void Fly(BalanceControllerScript bar, Transform? canvas, string? picturePath, Vector2 from, Vector2 to, int amount,
        float jumpToEnd, float jumpToOffset, Action? landed)
    {
        var sprite = BoardArt.Picture(picturePath);
        if (sprite == null)
        {
            landed?.Invoke();
            return;
        }
        Fly(bar, canvas, sprite, from, to, amount, jumpToEnd, jumpToOffset, landed);
    }

    private static void Fly(BalanceControllerScript bar, Transform? canvas, Sprite sprite, Vector2 from, Vector2 to, int amount,
        float jumpToEnd, float jumpToOffset, Action? landed)
    {
        var fly = bar.InstantiateFlyItemScreenSpace(canvas);
        var flyObject = fly.SceneObject;
        var flight = fly.ShowFlyItem(sprite, from, to, amount, jumpToEnd, jumpToOffset);
        PendingCredit.Start(() =>
        {
            landed?.Invoke();
            if (SceneObject.IsAlive(flyObject)) SceneObject.Destroy(flyObject);
        }, flight);
    }

    // A card's element as a screen point (the line's canvas is a screen overlay).
    private static Vector2 ScreenPoint(SceneObject element) => element.Transform.Position;
}
