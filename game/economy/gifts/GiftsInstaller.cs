using System.Numerics;
using Brewnix.Economy;
using Brewnix.Popups;
using Brewnix.Scenes;
using Brewnix.Shell;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Gifts;

/// <summary>
/// Adds the gifts and level-ups to a board scene: the gift queue with its button and the separate gifts
/// (hosted in a strip of their own until the orders line takes them), the board items' processor, and the gift-opening, reward-list and level-up popups on a popup canvas of the scene.
/// </summary>
public static class GiftsInstaller
{
    /// <summary>
    /// Adds the gift queue (with the separate gifts and the gift and level-up popups) to the main board, over its top
    /// bar's canvas, and for the run the keeper of grants that wait for their feature.
    /// </summary>
    public static void Install(GameComposition game)
    {
        game.Persistent.Add<HeldInventoryGrants>(GameComposition.OnOwnObject<HeldInventoryGrants>(), InstanceLifetime.Persistent);
        game.Scene(MainSceneManifest.SceneName).Add<GiftsControllerScript>(() =>
            Install(new SceneObject("GiftServices"), SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
                ?? throw new InvalidOperationException("GiftsInstaller: the main board has no screen canvas.")).Gifts);
    }

    /// <summary>Above the board's screen canvas, below the persistent popup layer.</summary>
    public const int PopupCanvasOrder = 400;

    public sealed record Installed(GiftsControllerScript Gifts, SeparateGiftsLineControllerScript SeparateGifts,
        BrewnixOpenGiftPopup OpenGiftPopup, ShowInventoryItemsAsGiftPopup ItemsAsGiftPopup, LevelUpPopupController LevelUpPopup);

    /// <summary>Installs on <paramref name="services"/> (the scene's service object) and <paramref name="screenCanvas"/> (its screen canvas).</summary>
    public static Installed Install(SceneObject services, SceneObject screenCanvas)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(screenCanvas);

        var gifts = services.AddComponent<GiftsControllerScript>();
        var separate = services.AddComponent<SeparateGiftsLineControllerScript>();
        var strip = Strip(screenCanvas);
        BuildGiftButton(strip, gifts);
        separate.lineContent = strip;
        OrdersLineGiftsHost.AttachOwnStrip(strip);

        var popups = Ui.Canvas("GiftPopups", PopupCanvasOrder).SceneObject;
        var boxes = GiftBoxesAsset.Load().ToOpenGiftConfigs();
        var open = OpenGiftPopupLook.Build<BrewnixOpenGiftPopup>(popups, "OpenGiftPopup", p => p._giftsConfigs = boxes,
            giftView: (parent, size) => CreateImageGiftView(parent, size, boxes),
            rewardItem: OpenGiftPopupLook.RewardItemTemplate<BrewnixOpenGiftRewardItem>());
        // The tap-to-open button asks for its tap with the touch bounce, kept small for a wide button.
        if (open._tapToOpenBtn?.GetComponent<Image>() is { } openFace)
            open._tapToOpenBtn.AddComponent<TouchAnimationComponent>(t =>
            {
                t._imageRenderer = openFace;
                (t._smallScale, t._mediumScale, t._largeScale, t._shakeAngle) = (1.06f, 1.08f, 1.1f, 3f);
            });
        var itemsAsGift = OpenGiftPopupLook.Build<ShowInventoryItemsAsGiftPopup>(popups, "ItemsAsGiftPopup",
            rewardItem: OpenGiftPopupLook.RewardItemTemplate<BrewnixOpenGiftRewardItem>());
        var levelUp = LevelUpPopupController.Create(popups);
        PopupPassMember.Join(open, appLaunch: true, levelUp: true);
        PopupPassMember.Join(itemsAsGift, appLaunch: true, levelUp: true);
        return new Installed(gifts, separate, open, itemsAsGift, levelUp);
    }

    // A left-aligned row between the top bar and the board, where the orders line starts.
    private static SceneObject Strip(SceneObject canvas)
    {
        var strip = UIRect.Create("GiftsStrip", canvas);
        strip.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f));
        strip.SizeDelta = new Vector2(700, GiftTileLook.Size + 20);
        strip.AnchoredPosition = new Vector2(36, -(TopBarBuilder.Height - 70));
        var layout = strip.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.Left;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return strip.SceneObject;
    }

    private static void BuildGiftButton(SceneObject parent, GiftsControllerScript gifts)
    {
        var parts = GiftTileLook.Build(parent, "GiftButton", Style.Colors.PinkDark);
        gifts.giftImage = parts.Picture;
        gifts.giftBtn = parts.Root.SceneObject;
        gifts.countImage = parts.Badge;
        gifts.countTxt = parts.Count;
        gifts._giftsFlyItemTargetTransform = parts.Picture.Rect;
        parts.Button.OnClick.AddListener(gifts.GiftButtonClicked);
        TutorialTargetController.Attach(parent, parts.Root.SceneObject, GiftsControllerScript.GiftTutorialStep, GiftsControllerScript.GiftsQueueTutorialStep);
        parts.Root.SceneObject.SetActive(false);
    }

    private static GiftViewBase CreateImageGiftView(SceneObject parent, float size, OpenGiftConfig[] boxes)
    {
        var root = Ui.Rect(parent, "GiftView", new Vector2(size));
        var image = Ui.Image(root.SceneObject, "GiftImage", null, new Vector2(size));
        image.RaycastTarget = false;
        return root.SceneObject.AddComponent<ImageGiftView>(v =>
        {
            v._giftsConfigs = boxes;
            v._giftImage = image;
        });
    }
}
