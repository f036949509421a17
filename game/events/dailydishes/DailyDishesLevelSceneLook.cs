using System.Numerics;
using Brewnix.Gifts;
using Brewnix.Shell;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// The daily dish level's screen parts: the "Counting tips!" banner on a pink ribbon with coins, the
/// celebration confetti over the board, the bottom strip with the exit button and the level's title, and
/// the end-of-level and exit popups on a canvas of their own.
/// </summary>
public static class DailyDishesLevelSceneLook
{
    private static readonly Color RibbonFill = Color.FromHex("#F08CA0");
    private static readonly Color RibbonFold = Color.FromHex("#C9627A");
    private static readonly Color StripFill = Color.FromHex("#F7E6CC");
    private static readonly Color StripEdge = Color.FromHex("#E2C39A");

    /// <summary>
    /// The banner over the board's middle: the ribbon and the text are the label's own object, so the whole
    /// banner scales with the label; it waits at scale 0 until the order is turned in.
    /// </summary>
    public static Label Banner(SceneObject canvas)
    {
        var root = UIRect.Create("CountingTips", canvas);
        root.SizeDelta = new Vector2(720, 150);
        root.AnchoredPosition = new Vector2(0, -120);
        var ribbon = root.SceneObject.AddComponent<Image>();
        ribbon.Color = RibbonFill;
        ribbon.CornerRadius = 40;
        ribbon.OutlineWidth = 7;
        ribbon.OutlineColor = Style.Colors.White;
        ribbon.ShadowColor = Style.Colors.Shadow;
        ribbon.ShadowSoftness = 22;
        ribbon.ShadowOffset = new Vector2(0, -8);
        ribbon.RaycastTarget = false;
        var text = root.SceneObject.AddComponent<Label>();
        Style.ApplyTitle(text, 70);
        text.Alignment = TextAnchor.Center;
        text.OutlineColor = RibbonFold;
        text.WordWrap = false;
        text.RaycastTarget = false;
        LabelTextTarget.Localize(text, DailyDishesTerms.CountingTips);
        foreach (var (name, x) in new[] { ("CoinLeft", -345f), ("CoinRight", 345f) })
        {
            var coin = Ui.Image(root.SceneObject, name, ShellArt.Icon("coins"), new Vector2(120));
            coin.Rect.AnchoredPosition = new Vector2(x, 30);
        }
        root.Transform.LocalScale = Vector2.Zero;
        return text;
    }

    /// <summary>The complete-orders popup's bursts of confetti, over the board, played together when the order is turned in.</summary>
    public static DailyDishParticleEffect Particles(SceneObject canvas)
    {
        var root = Orders.CompleteOrdersPopupBuilder.Confetti(canvas);
        root.Name = "OrderCompletedParticles";
        UIRect.Of(root).AnchoredPosition = new Vector2(0, 120);
        return root.AddComponent<DailyDishParticleEffect>();
    }

    /// <summary>The strip along the bottom: the exit button on the left and the level's title in the middle.</summary>
    public static ExitDailyDishLevelButton BottomStrip(SceneObject canvas, out Label title)
    {
        var strip = UIRect.Create("BottomStrip", canvas);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, 170);
        var band = UIRect.Create("Band", strip.SceneObject).Stretch(-40, -60, -40, 0);
        var bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Color = StripFill;
        bandImage.CornerRadius = Style.Radius.Large + 10;
        bandImage.OutlineWidth = 5;
        bandImage.OutlineColor = StripEdge;
        bandImage.ShadowColor = Style.Colors.Shadow;
        bandImage.ShadowSoftness = 18;
        bandImage.ShadowOffset = new Vector2(0, 6);
        bandImage.RaycastTarget = false;

        var pill = Ui.Panel(strip.SceneObject, "Title", new Vector2(440, 96), PanelKind.Pill);
        pill.Rect.AnchoredPosition = new Vector2(0, 0);
        pill.Color = Style.Colors.Cream;
        pill.OutlineWidth = 5;
        pill.OutlineColor = StripEdge;
        pill.RaycastTarget = false;
        var icon = Ui.Image(pill.SceneObject, "Icon", ShellArt.Icon("dishes"), new Vector2(80));
        icon.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        icon.Rect.AnchoredPosition = new Vector2(56, 2);
        title = Ui.Label(pill.SceneObject, "Text", "", Vector2.Zero, Style.FontSizes.Body, TextAnchor.Center, bold: true, color: Style.Colors.Coffee);
        title.Rect.Stretch(100, 6, 24, 6);
        title.WordWrap = false;
        title.RaycastTarget = false;

        var button = Ui.IconButton(strip.SceneObject, "ExitButton", ShellArt.Icon("close"), ButtonKind.Secondary, 110f);
        var buttonRect = UIRect.Of(button.SceneObject);
        buttonRect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        buttonRect.AnchoredPosition = new Vector2(96, 0);
        var exit = strip.SceneObject.AddComponent<ExitDailyDishLevelButton>(b => b._button = button);
        button.OnClick.AddListener(exit.ButtonClick);
        return exit;
    }

    /// <summary>The end-of-level popup: a gold card with the reward and the claim button.</summary>
    public static DailyDishEndOfLevelPopup EndOfLevelPopup(SceneObject parent)
    {
        var (root, frame) = Frame(parent, "DailyDishEndOfLevelPopup", new Vector2(860, 1020), Style.Colors.Gold,
            DailyDishesTerms.EndOfLevelTitle, DailyDishesTerms.EndOfLevelBody, DailyDishesTerms.Claim, "ClaimButton");
        frame.Body.Rect.Anchor(new Vector2(0.5f, 1f));
        frame.Body.Rect.SizeDelta = new Vector2(760, 110);
        frame.Body.Rect.AnchoredPosition = new Vector2(0, -230);

        var halo = Ui.Panel(frame.Card.SceneObject, "Halo", new Vector2(330), PanelKind.Pill);
        halo.Rect.AnchoredPosition = new Vector2(0, -20);
        halo.Color = Style.Colors.Gold.WithAlpha(0.22f);
        halo.OutlineWidth = 0;
        halo.ShadowColor = Color.Clear;
        halo.RaycastTarget = false;
        var reward = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(halo.SceneObject, "Reward", OpenGiftPopupLook.RewardSize + 40);

        var popup = root.SceneObject.AddComponent<DailyDishEndOfLevelPopup>(p =>
        {
            p.content = frame.Content;
            p._rewardComponent = reward;
            p._claimButton = frame.Button;
        });
        frame.Button.OnClick.AddListener(popup.ClaimBtnClicked);
        return popup;
    }

    /// <summary>The exit question: keep cooking (mint) or leave (cream).</summary>
    public static ExitDailyDishLevelPopup ExitPopup(SceneObject parent)
    {
        var (root, frame) = Frame(parent, "ExitDailyDishLevelPopup", new Vector2(860, 760), Style.Colors.Mint,
            DailyDishesTerms.ExitTitle, DailyDishesTerms.ExitBody, DailyDishesTerms.KeepCooking, "ContinuePlayingButton");
        var continueRect = UIRect.Of(frame.Button.SceneObject);
        continueRect.SizeDelta = new Vector2(360, PopupLook.ButtonHeight);
        continueRect.AnchoredPosition = new Vector2(195, 60);
        frame.Body.Rect.Stretch(60, PopupLook.ButtonHeight + 100, 60, 180);

        var leave = Ui.Button(frame.Card.SceneObject, "ExitButton", "", ButtonKind.Secondary, new Vector2(360, PopupLook.ButtonHeight));
        var leaveRect = UIRect.Of(leave.SceneObject);
        leaveRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        leaveRect.AnchoredPosition = new Vector2(-195, 60);
        LabelTextTarget.Localize(leave.SceneObject.Find("Label")!.GetComponent<Label>()!, DailyDishesTerms.Leave);

        var popup = root.SceneObject.AddComponent<ExitDailyDishLevelPopup>(p =>
        {
            p._content = frame.Content;
            p._continuePlayingButton = frame.Button;
            p._exitButton = leave;
        });
        frame.Button.OnClick.AddListener(popup.OnContinuePlayingButtonPressed);
        leave.OnClick.AddListener(popup.OnExitButtonPressed);
        return popup;
    }

    // A standard popup frame under a full-screen root, its texts and its button's name set.
    private static (UIRect Root, PopupFrame Frame) Frame(SceneObject parent, string name, Vector2 size, Color header, string titleTerm, string bodyTerm,
        string buttonTerm, string buttonName)
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, size, buttonTerm, header);
        LabelTextTarget.Localize(frame.Title, titleTerm);
        LabelTextTarget.Localize(frame.Body, bodyTerm);
        frame.Button.SceneObject.Name = buttonName;
        return (root, frame);
    }
}
