using Quorvanta.Save.Runtime;

namespace Brewnix.Configs;

/// <summary>How an order was chosen; every order made from an order row is <see cref="SmartOrder"/>.</summary>
public enum OrderDifficultyType
{
    Simple = 0,
    Medium = 1,
    ExtraSimple = 2,
    SmartOrder = 3,
}

/// <summary>An order: its id, the wanted items with their quantities and its rewards (arrays parallel by index).</summary>
public class OrderItemConfigBase
{
    public string? configId;
    public OrderDifficultyType difficulty;
    public string[]? orderItemIds;
    public int[]? orderItemsQuantity;
    public string[]? rewardIds;
    public int[]? rewardQuantities;

    protected void CopyOrderTo(OrderItemConfigBase target)
    {
        target.configId = configId;
        target.difficulty = difficulty;
        target.orderItemIds = (string[]?)orderItemIds?.Clone();
        target.orderItemsQuantity = (int[]?)orderItemsQuantity?.Clone();
        target.rewardIds = (string[]?)rewardIds?.Clone();
        target.rewardQuantities = (int[]?)rewardQuantities?.Clone();
    }
}

/// <summary>The saved form of an order, its customer picture kept as an index into the avatar list.</summary>
public class OrderItemConfigWithAvatarIndex : OrderItemConfigBase, IDeepCopyable<OrderItemConfigWithAvatarIndex>
{
    public int orderAvatarIndex;

    public OrderItemConfigWithAvatarIndex DeepCopy()
    {
        var copy = new OrderItemConfigWithAvatarIndex { orderAvatarIndex = orderAvatarIndex };
        CopyOrderTo(copy);
        return copy;
    }
}
