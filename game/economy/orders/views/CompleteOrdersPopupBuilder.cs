/*
 * Assembles the popup's object tree in code and returns the component that drives it, with the
 * tree switched off. Build makes the content root, gets its pieces from Marker, Confetti, Ribbon
 * and RewardPanel, stores their references in the popup component, and only then connects the
 * full-screen click to it. The ribbon, reward panel and ad button start hidden separately from the
 * content, so activating the content alone does not reveal them. Confetti is also open to the rest
 * of the assembly, and its emitters wait for a caller to play them.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Particles;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Brewnix.Gifts;
using Quorvanta.UI.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Orders;

/// <summary>
/// Builds the complete-orders popup on its own screen canvas: a dim that leaves the top bar clear (so the
/// pay-out is seen landing) and takes the full-screen tap, the title, the holder the card is lifted into,
/// confetti, the streak ribbon, and the streak reward panel with its ad button.
/// </summary>
public static class CompleteOrdersPopupBuilder
{
    /// <summary>Above the scene's own canvas, below the popups that may stack over it (level-up, gifts) and the run's popup layer.</summary>
    public const int SortingOrder = 380;

    private static readonly Color RibbonFill = Color.FromHex("#E07A8F");
    private static readonly Color RibbonFold = Color.FromHex("#B85A70");
    /// <summary>
    /// One emitter is made per entry, so adding a colour also adds another 16 papers to each burst.
    /// </summary>
    private static readonly Color[] ConfettiColours =
    {
        Color.FromHex("#8FD6BD"), Color.FromHex("#F6B8C2"), Color.FromHex("#F4C04E"), Color.FromHex("#FFFDF8"), Color.FromHex("#A7C8F2"),
    };

    /// <summary>
    /// With a null parent a new canvas is created at SortingOrder; a given parent serves as the
    /// canvas itself, and SortingOrder is then not applied. The popup component ends up on that
    /// object, the visible tree one level below it.
    /// </summary>
    public static BrewnixCompleteOrdersPopup Build(SceneObject? parent = null)
    {
        var canvas = parent ?? Ui.Canvas("OrdersPopupCanvas", SortingOrder).SceneObject;
        var content = UIRect.Create("CompleteOrdersPopup", canvas).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>();

        // The blocker fills its parent, so the parent leaves the top bar clear.
        var dimArea = UIRect.Create("DimArea", content.SceneObject).Stretch(0, 0, 0, OrdersLineBuilder.Top - 10);
        var blocker = UIRect.Create("Dim", dimArea.SceneObject).Stretch().SceneObject.AddComponent<InputBlocker>();
        blocker.Color = Style.Colors.Dim;

        // Matches the middle of the orders line, measured from the screen centre of the 1920-high
        // reference: 960 - 262 - 170 = 528. Deriving it from OrdersLineBuilder keeps the lift
        // starting at the line if the line is moved or resized.
        var start = Marker(content.SceneObject, "OrderStartPosition", new Vector2(0, 960 - OrdersLineBuilder.Top - OrdersLineBuilder.Height * 0.5f));
        var end = Marker(content.SceneObject, "OrderEndPosition", new Vector2(0, -40));

        var titleAnchor = Marker(content.SceneObject, "TitleAnchor", new Vector2(0, 405));
        var title = Ui.Label(titleAnchor, "Title", "", new Vector2(900, 110), Style.FontSizes.Header, TextAnchor.Center, bold: true);
        Style.ApplyTitle(title, Style.FontSizes.Header);
        title.Rect.AnchoredPosition = new Vector2(0, -25);
        LabelTextTarget.Localize(title, OrdersTerms.Title);

        var confetti = Confetti(content.SceneObject);

        var holderRect = UIRect.Create("OrderHolder", content.SceneObject);
        holderRect.SizeDelta = OrderCardPrefab.Size;
        // Copied from the start marker, so the holder begins where the card sits in the line; the
        // marker must be placed before this runs.
        holderRect.AnchoredPosition = UIRect.Of(start).AnchoredPosition;
        // Taps on the presented card fall through to the full-screen tap, which collects it.
        holderRect.SceneObject.AddComponent<OpacityGroup>(g => g.BlocksRaycasts = false);

        var ribbon = Ribbon(content.SceneObject, out var ribbonText);
        var (panel, view, adButton) = RewardPanel(content.SceneObject);

        var tapHint = Ui.Label(content.SceneObject, "TapHint", "", new Vector2(800, 60), Style.FontSizes.Body, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        tapHint.Rect.AnchoredPosition = new Vector2(0, -780);
        LabelTextTarget.Localize(tapHint, OrdersTerms.TapToServe);

        // The component goes on the canvas, not on the content, so switching the content off
        // leaves the popup's own object active.
        var popup = canvas.AddComponent<BrewnixCompleteOrdersPopup>(p =>
        {
            p._content = content.SceneObject;
            p._title = title;
            p._orderHolder = holderRect.SceneObject;
            p._orderStartPosition = start;
            p._orderEndPosition = end;
            p._confetti = confetti;
            // These two are passed as localisation terms, not finished text. The ribbon label they
            // accompany is left empty and unlocalised here.
            p._formattableOrderStreakCount = OrdersTerms.StreakCount;
            p._formattableOrderStreakTitle = OrdersTerms.StreakTitle;
            p._orderStreakTitleHolder = ribbon;
            p._orderStreakTitle = ribbonText;
            p._orderStreakRewardPanel = panel;
            p._orderStreakRewardView = view;
            p._orderStreakAdRewardButton = adButton;
            // A sound file that cannot be loaded gives a null config, so the popup has to work
            // without the sound.
            p._orderStreakTitleSound = AudioClip.TryLoad("sounds/claim_item.wav", out var clip) ? new AudioClipConfig(clip, 0.8f, HapticPreset.Success) : null;
        });
        // Connected last because the handler belongs to the popup, which needs the finished pieces
        // and so is created after the blocker.
        blocker.Clicked += popup.CollectFullScreenClicked;
        TutorialTargetController.Attach(canvas, holderRect.SceneObject, "order");
        // Hidden only after everything is wired; the caller receives a popup that is ready but not
        // showing.
        content.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// An empty rect used only for its position: the popup gets the object and can read the place
    /// from it, so layout numbers stay in this builder.
    /// </summary>
    private static SceneObject Marker(SceneObject parent, string name, Vector2 at)
    {
        var rect = UIRect.Create(name, parent);
        rect.AnchoredPosition = at;
        return rect.SceneObject;
    }

    /// <summary>Bursts of paper in the game's colours, falling from above the card (the daily dishes' turn-in uses them too).</summary>
    internal static SceneObject Confetti(SceneObject parent)
    {
        var root = UIRect.Create("Confetti", parent);
        root.AnchoredPosition = new Vector2(0, 380);
        // Five colours with 16 papers each make 80 papers, all released at time 0 of their
        // emitters.
        for (var i = 0; i < ConfettiColours.Length; i++)
        {
            var colour = ConfettiColours[i];
            var obj = new SceneObject("Paper" + i, root.SceneObject);
            obj.AddComponent<UIRect>();
            obj.AddComponent<ParticleEmitter>(p =>
            {
                p.SimulationSpace = ParticleSpace.Local;
                // Building the tree throws no paper: each emitter under the returned root has to
                // be started by the caller, and it does not loop.
                p.PlayOnStart = false;
                p.Looping = false;
                p.Duration = 0.3f;
                p.Bursts.Add(new ParticleBurst(0f, 16));
                p.Direction = 90f;
                p.Spread = 150f;
                p.SpeedMin = 500;
                p.SpeedMax = 1100;
                p.Gravity = new Vector2(0, -1400);
                p.Drag = 1.4f;
                p.EmitRadius = 60;
                p.StartSizeMin = 14;
                p.StartSizeMax = 24;
                p.SizeOverLifeStart = 1f;
                p.SizeOverLifeEnd = 0.6f;
                p.LifetimeMin = 1.2f;
                p.LifetimeMax = 1.9f;
                p.SpinMax = 540f;
                p.ColorStart = colour;
                // Fades to the same colour at zero alpha, so papers vanish without shifting hue on
                // the way.
                p.ColorEnd = colour.WithAlpha(0f);
                // Seeds 1000 to 1004 make each burst repeatable while keeping the emitters from
                // sharing one random sequence, which would make the colours move alike.
                p.SetSeed(1000 + i);
            });
        }
        return root.SceneObject;
    }

    // The streak title on a pink ribbon with folded ends.
    private static SceneObject Ribbon(SceneObject parent, out Label text)
    {
        var holder = UIRect.Create("StreakRibbon", parent);
        holder.SizeDelta = new Vector2(560, 96);
        holder.AnchoredPosition = new Vector2(0, 430);
        foreach (var side in new[] { -1, 1 })
        {
            var fold = UIRect.Create(side < 0 ? "FoldLeft" : "FoldRight", holder.SceneObject);
            fold.SizeDelta = new Vector2(90, 70);
            // A fold is 90 wide and centred 270 from the middle, so it spans 225 to 315 and sticks
            // out 35 past the band's edge at 280. Being 70 high and 20 lower, it also hangs 7
            // below the band.
            fold.AnchoredPosition = new Vector2(side * 270, -20);
            var foldImage = fold.SceneObject.AddComponent<Image>();
            foldImage.Color = RibbonFold;
            foldImage.CornerRadius = 14;
            foldImage.RaycastTarget = false;
        }
        // The band is drawn by the holder itself, so scaling the holder scales band, folds and
        // text together.
        var band = holder.SceneObject.AddComponent<Image>();
        band.Color = RibbonFill;
        band.CornerRadius = 22;
        band.OutlineWidth = 5;
        band.OutlineColor = Style.Colors.White;
        band.ShadowColor = Style.Colors.Shadow;
        band.ShadowSoftness = 14;
        band.ShadowOffset = new Vector2(0, -6);
        band.RaycastTarget = false;
        text = Ui.Label(holder.SceneObject, "Text", "", new Vector2(520, 86), Style.FontSizes.Title, TextAnchor.Center, bold: true);
        Style.ApplyTitle(text, Style.FontSizes.Title);
        // The title stays on one line: longer translations shrink towards size 28 instead of
        // wrapping out of the band.
        text.AutoSize = true;
        text.FontSizeMin = 28;
        text.FontSizeMax = Style.FontSizes.Title;
        text.WordWrap = false;
        // Zero scale hides the ribbon while its object stays active; it appears once its scale is
        // raised, not through SetActive.
        holder.Transform.LocalScale = Vector2.Zero;
        return holder.SceneObject;
    }

    // The streak bonus: a card with the reward (picture and quantity) and the ad button that doubles it.
    private static (SceneObject Panel, BrewnixOpenGiftRewardItem View, Button AdButton) RewardPanel(SceneObject parent)
    {
        var panel = Ui.Panel(parent, "StreakRewardPanel", new Vector2(440, 170));
        panel.Rect.AnchoredPosition = new Vector2(0, -480);
        // The panel lets taps pass, so touching it still reaches the full-screen tap.
        panel.RaycastTarget = false;
        var caption = Ui.Label(panel.SceneObject, "Caption", "", new Vector2(400, 50), Style.FontSizes.Caption, TextAnchor.Center, bold: true, color: Style.Colors.CoffeeLight);
        caption.Rect.AnchoredPosition = new Vector2(0, 52);
        LabelTextTarget.Localize(caption, OrdersTerms.StreakBonus);

        var viewRect = UIRect.Create("Reward", panel.SceneObject);
        viewRect.SizeDelta = new Vector2(110);
        viewRect.AnchoredPosition = new Vector2(-40, -14);
        // No picture yet: the icon and the quantity stay empty until the reward view is given a
        // reward.
        var image = Ui.Image(viewRect.SceneObject, "Icon", null, new Vector2(100));
        var quantity = Ui.Label(viewRect.SceneObject, "Quantity", "", new Vector2(120, 60), 46, TextAnchor.Left, bold: true);
        // The label is 120 wide, so centring it at 110 starts its left edge at 50, just where the
        // 100-wide icon ends.
        quantity.Rect.AnchoredPosition = new Vector2(110, 0);
        var view = viewRect.SceneObject.AddComponent<BrewnixOpenGiftRewardItem>(v =>
        {
            v._itemImage = image;
            v._quantityText = quantity;
            v._quantityFormat = "x{0}";
        });

        // Parented beside the panel, not inside it, so each can be shown without the other. It
        // spans -692 to -588, which leaves 23 units below the panel's bottom edge at -565.
        var ad = Ui.Button(parent, "DoubleWithAd", "", ButtonKind.Accent, new Vector2(330, 104));
        ad.Rect().AnchoredPosition = new Vector2(0, -640);
        ad.SceneObject.Find("Label")!.GetComponent<Label>()!.Text = "";
        // Depends on Ui.Button naming its text child "Label"; if the name differed, Find would
        // give no object and building the popup would throw.
        LabelTextTarget.Localize(ad.SceneObject.Find("Label")!.GetComponent<Label>()!, OrdersTerms.DoubleIt);
        // Panel and button are separate branches of the tree, so both need their own switch, here
        // and when they are shown.
        panel.SceneObject.SetActive(false);
        ad.SceneObject.SetActive(false);
        return (panel.SceneObject, view, ad);
    }

    private static UIRect Rect(this Button button) => UIRect.Of(button.SceneObject);
}
