using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Orders;

/// <summary>
/// Stand-in until the orders line is built: it binds the board's orders record (putting a given record in
/// the saved game's place) and holds the active cards; items are neither assigned nor withdrawn.
/// </summary>
[StandIn("the orders line")]
public class OrdersLineControllerScript : SingleInstanceBehaviour<OrdersLineControllerScript>
{
    public readonly List<OrderControllerScript?> activeOrderControllers = new();

    /// <summary>The parent of the line's elements (cards, gift button, the secondary cafe button) in its scroll content.</summary>
    public SceneObject? lineContent;

    /// <summary>Scrolls the line to an element; the stand-in line does not scroll.</summary>
    public void ScrollToCurrentElement(int childIndex)
    {
    }

    public OrdersStateDto? OrdersState { get; private set; }

    /// <summary>Binds the orders record; it is stored through <paramref name="ordersStorage"/> into the saved game.</summary>
    public void InitOrdersConfig(OrdersStateDto? orders, Action<OrdersStateDto>? ordersStorage, Action? ordersSaveFunction)
    {
        OrdersState = orders ?? OrdersStateDto.Default;
        ordersStorage?.Invoke(OrdersState);
    }

    public void TryAddItemToOrders(GameboardItemComponent item)
    {
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
    }

    public bool NeedsItemForAnyOrder(string? itemId)
    {
        foreach (var card in activeOrderControllers)
            if (card != null && card.NeedsItemForOrder(itemId)) return true;
        return false;
    }

    public void UpdateOrderCategoryUnlockDisplays()
    {
    }
}
