using System.Numerics;
using Brewnix.Economy;
using Brewnix.Features;
using Brewnix.Gifts;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.TopUIEvents;

/// <summary>
/// Adds the top-bar events to the game: for the whole run the feature scheduler (unless one exists) and the events'
/// controller; in a board scene the floating panel under the top bar, the event popup and the level-up gift.
/// </summary>
public static class TopUIEventsInstaller
{
    /// <summary>The player level at which the events unlock: past the first session.</summary>
    public const int RequiredLevelToUnlock = 6;

    /// <summary>Above the gifts' popups, below the persistent popup layer.</summary>
    public const int PopupCanvasOrder = 405;

    public const string GiftTitleTerm = "TopUIEvents/Gift/Title";
    public const string GiftSpriteName = "level_gift";

    /// <summary>The panel's top right corner, from the screen's: under the top bar's second row, at the right edge.</summary>
    public static readonly Vector2 PanelTopRight = new(-22, -(TopBarBuilder.Height - 14));

    public sealed record Installed(TopUIEventsFloatingPanel Panel, TopUIEventsPopup Popup, TopUIEventsLevelUpGiftPopup GiftPopup);

    /// <summary>Lets "TopUIEvents/ValidActionCategories" hold the game's asset; before anything reads the categories.</summary>
    public static void RegisterKinds() =>
        TopUIEventsResourceLoader.RegisterValidActionCategoriesKind<BrewnixValidActionCategoriesDataAsset>(nameof(BrewnixValidActionCategoriesDataAsset));

    /// <summary>The services kept for the whole run; the existing ones are kept. Before the saved game loads.</summary>
    public static TopUIEventsController InstallPersistent()
    {
        RegisterKinds();
        if (!FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out _)) new SceneObject("FeatureScheduler").AddComponent<FeatureScheduler>();
        if (FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var existing)) return existing!;
        return new SceneObject("TopUIEventsController").AddComponent<TopUIEventsController>(c =>
        {
            c._requiredLevelToUnlock = RequiredLevelToUnlock;
            c._currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();
        });
    }

    /// <summary>The board scene's part: the panel on <paramref name="screenCanvas"/> and the popups on a canvas of their own.</summary>
    public static Installed InstallBoard(SceneObject screenCanvas)
    {
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var panel = TopUIEventsPanelLook.Build(screenCanvas, PanelTopRight);
        var popups = Ui.Canvas("TopUIEventsPopups", PopupCanvasOrder).SceneObject;
        var popup = TopUIEventsPopupLook.Build(popups);
        var gift = OpenGiftPopupLook.Build<TopUIEventsLevelUpGiftPopup>(popups, "TopUIEventsLevelUpGiftPopup",
            p => p._rewardClaimAnimator = new BrewnixInventoryItemClaimAnimatorConfig(),
            giftView: GiftView,
            rewardItem: OpenGiftPopupLook.RewardItemTemplate<BrewnixOpenGiftRewardItem>());
        if (gift._content?.Find("Title")?.GetComponent<Label>() is { } title) LabelTextTarget.Localize(title, GiftTitleTerm);
        // Rewards left unclaimed (the game closed during the animation) are handed out at the next launch.
        if (PopupManagerController.Instance is { } manager)
            manager._orderedPopupsForAppLaunch = manager._orderedPopupsForAppLaunch.Where(p => p != null && !p.IsDestroyed).Append(gift).ToArray();
        return new Installed(panel, popup, gift);
    }

    // The event's header over a gift box of the event.
    private static GiftViewBase GiftView(SceneObject parent, float size)
    {
        var root = Ui.Rect(parent, "TopUIEventsLevelUpGiftView", new Vector2(size));
        var picture = Ui.Image(root.SceneObject, "Gift", TopUIEventsResourceLoader.LoadSpriteForEvent(GiftSpriteName), new Vector2(size));
        picture.Enabled = picture.Sprite != null;
        var header = TopUIEventsPopupLook.EventHeader(root.SceneObject, 760f);
        var rect = header.GetComponent<UIRect>()!;
        rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f));
        rect.AnchoredPosition = new Vector2(0, 10);
        header.Transform.LocalScale = new Vector2(0.8f);
        return root.SceneObject.AddComponent<TopUIEventsLevelUpGiftView>(v => v._dynamicHeader = header);
    }
}
