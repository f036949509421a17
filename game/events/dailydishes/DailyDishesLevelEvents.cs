using Brewnix.Orders;
using Engine.Core;

namespace Brewnix.DailyDishes;

public delegate void OrderCompletedDelegate(OrderControllerScript completedOrder);

/// <summary>The relay between the level scene's orders line and its board controller: the level's order was turned in.</summary>
public static class DailyDishesLevelEvents
{
    static DailyDishesLevelEvents() => StaticState.OnReset(() => OnOrderCompleted = null);

    public static event OrderCompletedDelegate? OnOrderCompleted;

    public static void OrderCompleted(OrderControllerScript completedOrder) => OnOrderCompleted?.Invoke(completedOrder);
}
