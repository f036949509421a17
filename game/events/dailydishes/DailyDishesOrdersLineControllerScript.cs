using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;

namespace Brewnix.DailyDishes;

/// <summary>
/// The orders line of a daily dish level: no order selector and no default orders, only the level's one
/// order from its extra-simple list. Turning it in pays nothing, counts nothing and refills nothing; the
/// line only tells the board controller.
/// </summary>
public class DailyDishesOrdersLineControllerScript : OrdersLineControllerScript
{
    protected override void OnHolderItemChanged(MergeHolderControllerScript cell, GameboardItemComponent? item)
    {
    }

    // An empty selector: the line never selects orders.
    protected override OrderSelector InitializeOrderSelector() =>
        new(Array.Empty<ReriDiraDovo.Runtime.Brewnix.Orders>(), null, null, null, null, new ItemFactoryConfig(), null, null, null, OrdersState);

    public override int GetCurrentDefaultOrdersLimit() => 0;

    protected override OrderItemConfig? GetOrderForActiveOrderState(ActiveOrderState activeOrderState) =>
        GetOrderConfigFromOrderConfigs(OrderDifficultyType.ExtraSimple, 0);

    public override void OrderCompleted(OrderControllerScript completedOrder)
    {
        activeOrderControllers.Remove(completedOrder);
        DailyDishesLevelEvents.OrderCompleted(completedOrder);
    }
}
