using System.Numerics;
using Brewnix.Economy;
using Brewnix.Features;
using Brewnix.Gifts;
using Brewnix.Scenes;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.TopUIEvents;

/// <summary>
/// Adds the top-bar events to the game: for the whole run the valid categories' asset kind, the feature scheduler
/// (unless one exists) and the events' controller, before the saved game loads; in the main board the floating
/// panel under the top bar, the event popup and the level-up gift.
/// </summary>
public static class TopUIEventsInstaller
{
    public const string ValidCategoriesKind = nameof(BrewnixValidActionCategoriesDataAsset);

    /// <summary>The player level at which the events unlock: past the first session.</summary>
    public const int RequiredLevelToUnlock = 6;

    /// <summary>Above the gifts' popups, below the persistent popup layer.</summary>
    public const int PopupCanvasOrder = 405;

    public const string GiftTitleTerm = "TopUIEvents/Gift/Title";
    public const string GiftSpriteName = "level_gift";

    /// <summary>
    /// The panel's centre, from the screen's top left corner: on the top bar's second row, under the energy countdown
    /// and between the VIP badge and the Zestgold counter, above the orders line's cards.
    /// </summary>
    public static readonly Vector2 PanelCentre = new(386, -234);

    public sealed record Installed(TopUIEventsFloatingPanel Panel, TopUIEventsPopup Popup, TopUIEventsLevelUpGiftPopup GiftPopup);

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        const InstanceLifetime run = InstanceLifetime.Persistent;
        // The categories' kind comes first: the feature's check reads the categories once per run.
        game.Persistent
            .Add("topui-categories-kind", () => TopUIEventsResourceLoader.HasValidActionCategoriesKind(ValidCategoriesKind), RegisterKinds, run)
            .Add(nameof(FeatureScheduler), () => FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out _),
                () => new SceneObject(nameof(FeatureScheduler)).AddComponent<FeatureScheduler>(), run)
            .Add(nameof(TopUIEventsController), () => FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out _),
                () => CreateController(), run);
        game.Scene(MainSceneManifest.SceneName).Add<TopUIEventsPopup>(() => InstallBoard(SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
            ?? throw new InvalidOperationException("TopUIEventsInstaller: the main board has no screen canvas.")).Popup);
    }

    /// <summary>Lets "TopUIEvents/ValidActionCategories" hold the game's asset; before anything reads the categories.</summary>
    public static void RegisterKinds() =>
        TopUIEventsResourceLoader.RegisterValidActionCategoriesKind<BrewnixValidActionCategoriesDataAsset>(ValidCategoriesKind);

    /// <summary>The run's services as the persistent manifest makes them, for tests and tools: the existing ones are kept.</summary>
    public static TopUIEventsController InstallPersistent()
    {
        RegisterKinds();
        if (!FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out _)) new SceneObject(nameof(FeatureScheduler)).AddComponent<FeatureScheduler>();
        return FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var existing) ? existing! : CreateController();
    }

    private static TopUIEventsController CreateController() =>
        new SceneObject(nameof(TopUIEventsController)).AddComponent<TopUIEventsController>(c =>
        {
            c._requiredLevelToUnlock = RequiredLevelToUnlock;
            c._currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();
        });

    /// <summary>The board scene's part: the panel on <paramref name="screenCanvas"/> and the popups on a canvas of their own.</summary>
    public static Installed InstallBoard(SceneObject screenCanvas)
    {
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var panel = TopUIEventsPanelLook.Build(screenCanvas, PanelCentre);
        var popups = Ui.Canvas("TopUIEventsPopups", PopupCanvasOrder).SceneObject;
        var popup = TopUIEventsPopupLook.Build(popups);
        var gift = OpenGiftPopupLook.Build<TopUIEventsLevelUpGiftPopup>(popups, "TopUIEventsLevelUpGiftPopup",
            p => p._rewardClaimAnimator = new BrewnixInventoryItemClaimAnimatorConfig(),
            giftView: GiftView,
            rewardItem: OpenGiftPopupLook.RewardItemTemplate<BrewnixOpenGiftRewardItem>());
        if (gift._content?.Find("Title")?.GetComponent<Label>() is { } title) LabelTextTarget.Localize(title, GiftTitleTerm);
        // Rewards left unclaimed (the game closed during the animation) are handed out at the next launch.
        PopupPassMember.Join(gift, appLaunch: true, levelUp: false);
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
