using Engine.Tweening;

namespace Quorvanta.UI.Runtime;

/// <summary>A data asset that says how a claimed item view is animated; a feature picks one.</summary>
public abstract class InventoryItemClaimAnimatorConfigBase
{
    /// <summary>Animates the claim of <paramref name="toAnimate"/> and returns the animation.</summary>
    public abstract Sequence AnimateClaimed(InventoryItemAndQuantityViewBase toAnimate, bool withAudio = true);
}

/// <summary>No claim animation: an empty sequence.</summary>
public sealed class NoOpInventoryItemClaimAnimatorConfig : InventoryItemClaimAnimatorConfigBase
{
    public override Sequence AnimateClaimed(InventoryItemAndQuantityViewBase toAnimate, bool withAudio = true) => Tween.Sequence();
}
