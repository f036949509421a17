using Brewnix.Configs;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Orders;

/// <summary>Stand-in until the order cards are built: an order card that still needs every item it lists.</summary>
[StandIn("the order cards")]
public class OrderControllerScript : SceneBehaviour
{
    public OrderItemConfig? orderConfig;

    public bool NeedsItemForOrder(string? itemId) =>
        itemId != null && orderConfig?.orderItemIds != null && Array.IndexOf(orderConfig.orderItemIds, itemId) >= 0;
}
