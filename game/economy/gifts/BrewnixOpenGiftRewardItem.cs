using Engine.Tweening;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gifts;

/// <summary>A reward of an opened gift (or of any claim screen) that flies to the counter it belongs to when claimed.</summary>
public class BrewnixOpenGiftRewardItem : OpenGiftRewardItem
{
    public Sequence AnimateClaimed(bool withAudio) => AnimateClaimed(withAudio, out _);

    public Sequence AnimateClaimed(bool withAudio, out FlyItemView? flyItemView) => RewardFlyTargets.AnimateClaimed(this, withAudio, out flyItemView);
}

/// <summary>The same claim flight for any inventory item view handed to it.</summary>
public sealed class BrewnixInventoryItemClaimAnimatorConfig : InventoryItemClaimAnimatorConfigBase
{
    public override Sequence AnimateClaimed(InventoryItemAndQuantityViewBase toAnimate, bool withAudio = true) =>
        RewardFlyTargets.AnimateClaimed(toAnimate, withAudio, out _);
}

/// <summary>The collection screens' reward view; nothing beyond the inventory item view.</summary>
public sealed class BrewnixCollectionsRewardItem : InventoryItemAndQuantityViewBase
{
}
