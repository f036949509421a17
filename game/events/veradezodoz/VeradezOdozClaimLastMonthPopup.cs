using Brewnix.Gifts;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The last-month gift: while an ended month's unclaimed rewards wait, it shows (among the app-launch
/// popups, or queued during play) a gift that pops in and opens by itself, grants them all at once, and
/// starts the new pass month; continuing flies them to their counters.
/// </summary>
public sealed class VeradezOdozClaimLastMonthPopup : OpenGiftPopupBase
{
    public const float PopInSeconds = 0.4f;
    public const float OpenDelaySeconds = 0.1f;

    public static VeradezOdozClaimLastMonthPopup? Instance => SingleInstance<VeradezOdozClaimLastMonthPopup>.Instance;

    protected override void Awake()
    {
        base.Awake();
        SingleInstance<VeradezOdozClaimLastMonthPopup>.TryClaim(this);
    }

    protected override void OnDestroy() => SingleInstance<VeradezOdozClaimLastMonthPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup() => VeradezOdozController.Instance?.HasLastMonthRewards() ?? false;

    protected override void GrantGiftForTestingInternal(string giftId)
    {
    }

    // One gift while rewards wait; once they are granted the next pass finds none and the popup closes.
    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        nextGiftId = null;
        var waiting = VeradezOdozController.Instance?.HasLastMonthRewards() ?? false;
        if (waiting) nextGiftId = string.Empty;
        return waiting;
    }

    // The gift pops in with the event sound and its particles, and opens by itself 0.1 s later.
    protected override Sequence ShowGiftAnimation() => PopInAndOpen(PopInSeconds, OpenDelaySeconds);

    // It opens by itself: no waiting bounce and no tap-to-open button.
    protected override void ShowWaitAnimationCallback()
    {
    }

    /// <summary>Grants every waiting reward in one transaction, empties the list and starts the new month.</summary>
    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var controller = VeradezOdozController.Instance;
        var generated = new List<InventoryTransaction>(controller?.LastMonthRewards ?? []);
        // The rewards and the new month's pass land together.
        using var save = SaveGroup.Begin();
        await InventoryRegistrar.Transact(generated);
        if (controller != null)
        {
            controller.LastMonthRewards = new List<InventoryTransaction>();
            controller.ResetStateIfNeeded();
        }
        return generated;
    }

    protected override Task FlyRewardAnimation() => RewardFlyTargets.FlyAll(RewardItems);
}
