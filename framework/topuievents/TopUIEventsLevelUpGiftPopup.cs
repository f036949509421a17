using System.Globalization;
using System.Numerics;
using Engine.Tweening;
using Quorvanta.Features.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The gift of the levels an event's player has reached: queued by the floating panel after a level-up animation,
/// it grows in and opens by itself, granting the rewards of every level reached and not yet rewarded in one
/// grouped grant. It shows only while such levels wait.
/// </summary>
public class TopUIEventsLevelUpGiftPopup : OpenGiftPopupBase
{
    public float _giftViewScaleDuration = 0.5f;

    /// <summary>How the granted rewards fly to their counters when the player continues; none leaves them.</summary>
    public InventoryItemClaimAnimatorConfigBase? _rewardClaimAnimator;

    public static TopUIEventsLevelUpGiftPopup? Instance => SingleInstance<TopUIEventsLevelUpGiftPopup>.Instance;

    private static TopUIEventsController? Controller =>
        FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller) ? controller : null;

    protected override void Awake()
    {
        if (!SingleInstance<TopUIEventsLevelUpGiftPopup>.TryClaim(this)) return;
        base.Awake();
    }

    protected override void OnDestroy() => SingleInstance<TopUIEventsLevelUpGiftPopup>.Release(this);

    /// <summary>Hides the gift and queues the popup unless it waits already.</summary>
    public void TriggerEventLevelUpGiftFlow()
    {
        if (_giftView != null) _giftView.Transform.LocalScale = Vector2.Zero;
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(this, true);
    }

    public override bool CanBeShownOverPopup() => false;

    /// <summary>While levels of the current event wait for their reward (or a test gift is set).</summary>
    public override bool CanShowPopup() => IsTestGift || Controller?.HasUnclaimedLevelRewards == true;

    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        // The gift has no identifier of its own; the base only needs one that is not none.
        nextGiftId = string.Empty;
        var controller = Controller;
        if (controller == null)
        {
            Logger.LogException(new OpenTopUIEventsGiftPopupException("TopUIEventsController not found."));
            return false;
        }
        if (controller.CurrentEventState == null)
        {
            Logger.LogException(new OpenTopUIEventsGiftPopupException("CurrentClaimedIndex not found."));
            return false;
        }
        return controller.HasUnclaimedLevelRewards;
    }

    protected override Sequence ShowGiftAnimation()
    {
        var sequence = Tween.Sequence();
        if (_giftView == null) return sequence;
        var gift = _giftView.Transform;
        if (_endPosition != null) gift.LocalPosition = _endPosition.Transform.LocalPosition;
        gift.LocalScale = Vector2.Zero;
        return sequence.Append(gift.DoScale(Vector2.One, _giftViewScaleDuration).SetEase(Ease.OutBack));
    }

    /// <summary>After the base's wait step the gift opens at once, without a tap.</summary>
    protected override void ShowWaitAnimationCallback()
    {
        base.ShowWaitAnimationCallback();
        TapToOpenClick();
    }

    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var controller = Controller;
        if (controller == null)
        {
            Logger.LogException(new OpenTopUIEventsGiftPopupException("TopUIEventsController not found."));
            return [];
        }
        return await controller.ClaimLevelRewards() ?? [];
    }

    protected override Task FlyRewardAnimation()
    {
        if (_rewardClaimAnimator is not { } animator) return Task.CompletedTask;
        var flights = RewardItems.Where(item => !item.IsDestroyed).Select(item => animator.AnimateClaimed(item, true).AsTask(cancelOnKill: false)).ToList();
        return Task.WhenAll(flights);
    }

    /// <summary>A test gift: a whole number puts the current entry at the start of that level.</summary>
    protected override void GrantGiftForTestingInternal(string giftId)
    {
        if (int.TryParse(giftId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && Controller is { } controller
            && controller.SetCurrentEventLevelForTesting(level))
            return;
        Logger.LogException(new OpenTopUIEventsGiftPopupException("Invalid giftId " + giftId + " for testing. Should be a level in the current event config."));
    }
}

/// <summary>The level-up gift's picture: the event's header, made for the current event when the gift appears.</summary>
public class TopUIEventsLevelUpGiftView : GiftViewBase
{
    public DynamicHeader? _dynamicHeader;

    public override Task SetUnopened(string giftId)
    {
        if (_dynamicHeader != null && FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller)
            && controller!.CurrentEventConfiguration is { } configuration)
            _dynamicHeader.InitializeForTopUIEvent(configuration);
        return Task.CompletedTask;
    }

    public override Task SetOpened(string giftId) => Task.CompletedTask;
}
