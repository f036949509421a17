namespace Brewnix.Configs;

/// <summary>Stand-in until the order cards are built: the order a card shows.</summary>
public class OrderItemConfig : OrderItemConfigBase
{
}
