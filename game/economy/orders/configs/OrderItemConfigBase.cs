using Brewnix.Gameboard;
using Quorvanta.Save.Runtime;

namespace Brewnix.Configs;

/// <summary>How an order was chosen; every order made from an order row is <see cref="SmartOrder"/>.</summary>
public enum OrderDifficultyType
{
    [System.ComponentModel.Description("simple")] Simple = 0,
    [System.ComponentModel.Description("medium")] Medium = 1,
    [System.ComponentModel.Description("extra_simple")] ExtraSimple = 2,
    [System.ComponentModel.Description("smart")] SmartOrder = 3,
}

/// <summary>
/// An order: its id, the wanted items with their quantities and its rewards (arrays parallel by index). Where an
/// order is saved in the cloud copy, its fields go under the short keys.
/// </summary>
public class OrderItemConfigBase
{
    [CloudCopyKey("ci")] public string? configId;
    [CloudCopyKey("d")] public OrderDifficultyType difficulty;
    [CloudCopyKey("oi")] public string[]? orderItemIds;
    [CloudCopyKey("oq")] public int[]? orderItemsQuantity;
    [CloudCopyKey("ri")] public string[]? rewardIds;
    [CloudCopyKey("rq")] public int[]? rewardQuantities;

    protected internal void CopyOrderTo(OrderItemConfigBase target)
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
    [CloudCopyKey("dai")] public int orderAvatarIndex;

    /// <summary>The daily dishes' name of <see cref="orderAvatarIndex"/>, the field saved files hold.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int dailyDishAvatarIndex
    {
        get => orderAvatarIndex;
        set => orderAvatarIndex = value;
    }

    /// <summary>The order with its picture as an index into the shared avatar list (0 when the picture is not in it).</summary>
    public static OrderItemConfigWithAvatarIndex FromOrderItemConfig(OrderItemConfig config)
    {
        var avatars = LevelDescriptionControllerScript.AvatarsConfig?.Avatars ?? Array.Empty<string>();
        var copy = new OrderItemConfigWithAvatarIndex { orderAvatarIndex = Math.Max(0, Array.IndexOf(avatars, config.ava)) };
        config.CopyOrderTo(copy);
        return copy;
    }

    /// <summary>The order with its picture taken from the avatar list (entry 0 for an index past its end).</summary>
    public OrderItemConfig ToOrderItemConfig()
    {
        var avatars = LevelDescriptionControllerScript.AvatarsConfig?.Avatars ?? Array.Empty<string>();
        var config = new OrderItemConfig();
        CopyOrderTo(config);
        config.ava = avatars.Length == 0 ? null : avatars[orderAvatarIndex >= 0 && orderAvatarIndex < avatars.Length ? orderAvatarIndex : 0];
        return config;
    }

    public OrderItemConfigWithAvatarIndex DeepCopy()
    {
        var copy = new OrderItemConfigWithAvatarIndex { orderAvatarIndex = orderAvatarIndex };
        CopyOrderTo(copy);
        return copy;
    }
}
