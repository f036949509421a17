using Quorvanta.Utils.Runtime;
namespace Brewnix.Configs;

/// <summary>Stand-in until the order cards are built: the order a card shows.</summary>
[StandIn("the order cards")]
public class OrderItemConfig : OrderItemConfigBase
{
}
