/*
 * Turns claimable card sets and albums into a run of gifts that open without a tap. A card change,
 * or the closing of the pack-opening popup, leads to TryShowPopup, which asks the popup manager to
 * show this one, while CanShowPopup reports whether there is anything to claim.
 * TryConfigureNextGift picks one id and sets GiftType; the animation and the claim both branch on
 * that type, so it must be set before either runs. The view holds its own copy of the type, which
 * the GiftType setter keeps in step.
 */
using Engine.Tweening;
using Quorvanta.Collections.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// Celebrates and pays completed card sets (in album order) and then the completed album: each plays its
/// completion, opens by itself and flies its rewards out. It asks to show on every card change and after the
/// open-collections popup closed, never while a tap-to-open gift popup is on top.
/// </summary>
public sealed class CompletedCollectionGiftPopup : OpenGiftPopupBase
{
    public enum CollectionsGiftType
    {
        None = 0,
        CardSet = 1,
        Album = 2,
    }

    public CollectionsGiftType _giftType;

    public static CompletedCollectionGiftPopup? Instance => SingleInstance<CompletedCollectionGiftPopup>.Instance;

    /// <summary>
    /// Assigning goes through the view's Initialize, which resets its visuals as well as storing
    /// the type; writing _giftType directly would leave the view animating the previous kind.
    /// </summary>
    public CollectionsGiftType GiftType
    {
        get => _giftType;
        set
        {
            _giftType = value;
            _GiftView?.Initialize(value);
        }
    }

    /// <summary>
    /// Null when the assigned view is of another type, in which case the calls made through it are
    /// skipped.
    /// </summary>
    private CompletedCollectionGiftView? _GiftView => _giftView as CompletedCollectionGiftView;

    protected override void Awake()
    {
        if (!SingleInstance<CompletedCollectionGiftPopup>.TryClaim(this)) return;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        AlbumStateDto.OnAlbumStateChangedEvent += OnAlbumStateChanged;
    }

    protected override void OnDestroy()
    {
        // The event is static, so a handler left attached would keep this destroyed popup
        // reachable and still react to card changes.
        AlbumStateDto.OnAlbumStateChangedEvent -= OnAlbumStateChanged;
        SingleInstance<CompletedCollectionGiftPopup>.Release(this);
        base.OnDestroy();
    }

    private void OnAlbumStateChanged(AlbumStateDto albumState, AlbumStateDto.AlbumStateChangeType changeType)
    {
        if (changeType == AlbumStateDto.AlbumStateChangeType.CardsChanged) TryShowPopup();
    }

    /// <summary>
    /// True means only that the request reached the manager, not that the popup is on screen; false
    /// means there is no manager or a gift popup is current.
    /// </summary>
    public bool TryShowPopup()
    {
        var manager = PopupManagerController.Instance;
        if (manager == null || manager.CurrentlyShownPopup is OpenGiftPopupBase) return false;
        manager.ShowPopupIfNotEnqueued(this, true);
        return true;
    }

    public override bool CanShowPopup()
    {
        if (CollectionsScreens.Controller is not { IsFeatureAvailable: true } controller) return false;
        return controller.CanClaimAnyRewards(out _, out _) || IsTestGift;
    }

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        base.ShowPopup();
        // Null clears the visuals but keeps the view's current type, so a type already configured
        // survives this reset.
        _GiftView?.Initialize(null);
    }

    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        // Starting from None keeps the previous gift's type from surviving a call that finds
        // nothing.
        GiftType = CollectionsGiftType.None;
        nextGiftId = null;
        var controller = CollectionsScreens.Controller;
        if (controller == null)
        {
            Log(new CompletedCollectionGiftPopupException("CollectionsController not found."));
            return false;
        }
        if (!controller.CanClaimAnyRewards(out var sets, out var albums)) return false;
        // One id is taken per call from a fresh query, so the run advances only as claimed ids
        // leave these lists. With two sets and one album claimable, the order is set, set, album.
        if (sets is { Count: > 0 })
        {
            GiftType = CollectionsGiftType.CardSet;
            nextGiftId = sets[0];
            return true;
        }
        if (albums is { Count: > 0 })
        {
            GiftType = CollectionsGiftType.Album;
            nextGiftId = albums[0];
            return true;
        }
        Log(new CompletedCollectionGiftPopupException("No unclaimed card sets or albums found but CanClaimAnyRewards returned true."));
        return false;
    }

    protected override Sequence ShowGiftAnimation()
    {
        if (CollectionsScreens.Controller == null)
        {
            Log(new CompletedCollectionGiftPopupException("CollectionsController not found."));
            return Tween.Sequence();
        }
        return _GiftView?.PlayGiftAnimation(GiftId ?? "") ?? Tween.Sequence();
    }

    protected override void ShowWaitAnimationCallback()
    {
        base.ShowWaitAnimationCallback();
        TapToOpenClick();
    }

    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var controller = CollectionsScreens.Controller;
        if (controller == null)
        {
            Log(new CompletedCollectionGiftPopupException("CollectionsController not found."));
            return [];
        }
        // The id alone does not tell a set from an album, so GiftType chooses the claim; a null
        // result becomes an empty list.
        switch (GiftType)
        {
            case CollectionsGiftType.Album:
                return await controller.ClaimAlbumReward(giftId) ?? [];
            case CollectionsGiftType.CardSet:
                return await controller.ClaimCardSetReward(giftId) ?? [];
            default:
                Log(new CompletedCollectionGiftPopupException("Gift " + giftId + " is not a card set or album."));
                return [];
        }
    }

    protected override void GrantGiftForTestingInternal(string giftId) => throw new NotImplementedException();

    public static void Log(Exception exception) => CollectionsScreens.LogWithTrace(exception);

    /// <summary>A completed gift could not be shown or claimed; only logged.</summary>
    public sealed class CompletedCollectionGiftPopupException(string message) : Exception(message);
}
