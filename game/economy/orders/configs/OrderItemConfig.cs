using Brewnix.Economy;
using Brewnix.Gameboard;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Configs;

/// <summary>The order a card shows: the order record and its customer picture (an asset path of the avatar list).</summary>
public class OrderItemConfig : OrderItemConfigBase
{
    public string? ava;

    /// <summary>
    /// An order made from an order row (its arrays shared, not copied), with the avatar list's entry
    /// [<paramref name="avatarIndex"/>] as its picture, or a random entry for an index outside the list.
    /// </summary>
    public static OrderItemConfig FromOrder(OrderRow row, int avatarIndex)
    {
        var avatars = LevelDescriptionControllerScript.AvatarsConfig;
        var list = avatars?.Avatars ?? Array.Empty<string>();
        return new OrderItemConfig
        {
            configId = row.ConfigId,
            difficulty = OrderDifficultyType.SmartOrder,
            orderItemIds = row.OrderItemsIds,
            orderItemsQuantity = row.OrderItemsQuantity,
            rewardIds = row.RewardIds,
            rewardQuantities = row.RewardQuantities,
            ava = avatarIndex >= 0 && avatarIndex < list.Length ? list[avatarIndex] : avatars?.GetRandomAvatar(),
        };
    }

    /// <summary>A new reward bundle of the order's rewards on every call.</summary>
    public UniversalRewardConfigNS GetReward() => UniversalRewardConfigNS.FromItemIdsAndQuantities(rewardIds, rewardQuantities);

    /// <summary>How many items the order wants (one or two).</summary>
    public int WantedCount => orderItemIds?.Length ?? 0;
}
