/*
 * Builds a whole start-up screen in code, from the camera and canvas down to the labels, with no
 * scene asset for the layout. Build is the entry point: it makes the camera and a full-size wall,
 * then runs Awning, Logo and CounterWithBar once each on the same canvas root. Creation order is
 * also layering order, so backgrounds and shadows are made before what lies over them. The class
 * keeps only constants and colours, and the caller gets back the controls it has to drive. Awning
 * and Treat also serve PlaceholderMainScene, which puts them on a canvas of its own without
 * calling Build.
 */
using System.Numerics;
using Brewnix.Shell;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The look shared by the start scene and the preloader, so the hand-over between them is invisible: a
/// cream wall under a striped cafe awning, the cup badge with the game's name and tagline, and a wooden
/// counter with the loading line, the progress bar and the version.
/// </summary>
public static class StartupBackdrop
{
    public const float AwningHeight = 250f;
    /// <summary>
    /// The offsets 58, 150 and 250 in CounterWithBar are measured from the counter's bottom edge,
    /// so changing this height moves the top edge but not the texts or the bar.
    /// </summary>
    public const float CounterHeight = 430f;

    /// <summary>
    /// Used for both the camera background and the wall image, so a strip the canvas leaves
    /// uncovered has the same colour.
    /// </summary>
    private static readonly Color Wall = Style.Colors.Cream;
    private static readonly Color Counter = Color.FromHex("#8A5A3B");
    private static readonly Color CounterTop = Color.FromHex("#B07A52");
    private static readonly Color Glow = Style.Colors.Pink.WithAlpha(0.35f);

    /// <summary>What the screen is made of; the controllers drive the bar and the version label.</summary>
    public sealed record Parts(Canvas Canvas, ProgressBar Bar, Label LoadingLine, Label Version);

    /// <summary>
    /// Every call creates a new camera and canvas, so call it once per scene. The bar is returned
    /// without a value set and the version label is empty; filling them is the caller's job.
    /// </summary>
    public static Parts Build(string canvasName)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        // A window narrower than the portrait reference shows more wall above and below, never less board at the sides.
        camera.MinAspect = Screen.DefaultWidth / (float)Screen.DefaultHeight;
        camera.BackgroundColor = Wall;

        var canvas = Ui.Canvas(canvasName);
        var root = canvas.SceneObject;
        var wall = UIRect.Create("Wall", root).Stretch().SceneObject.AddComponent<Image>();
        wall.Color = Wall;
        wall.RaycastTarget = false;

        Awning(root);
        Logo(root);
        var (line, bar, version) = CounterWithBar(root);
        // Parts takes the bar before the loading line, while the tuple has the line first. Line
        // and version are both labels, so the compiler would not notice if they were swapped.
        return new Parts(canvas, bar, line, version);
    }

    // Nine stripes across the top with a scalloped edge, mint and white in turn.
    internal static void Awning(SceneObject root)
    {
        // An odd count makes both outer stripes mint: indexes 0 and 8 are even, which gives five
        // mint and four white.
        const int stripes = 9;
        var awning = UIRect.Create("Awning", root);
        // Anchored along the top edge with its pivot there, the awning hangs down by AwningHeight;
        // the zero width in SizeDelta means exactly the parent's width.
        awning.AnchorMin = new Vector2(0, 1);
        awning.AnchorMax = Vector2.One;
        awning.Pivot = new Vector2(0.5f, 1);
        awning.SizeDelta = new Vector2(0, AwningHeight);
        var shadow = UIRect.Create("Shadow", awning.SceneObject).Stretch(0, -40, 0, 0).SceneObject.AddComponent<Image>();
        shadow.Color = Style.Colors.Shadow.WithAlpha(0.12f);
        shadow.RaycastTarget = false;
        for (var i = 0; i < stripes; i++)
        {
            var color = i % 2 == 0 ? Style.Colors.Mint : Style.Colors.White;
            var stripe = UIRect.Create("Stripe" + i, awning.SceneObject);
            // Stripe i covers the share i/9 to (i+1)/9 of the width, so stripe 4 runs from 0.444
            // to 0.556 and the stripes tile at any width. Without the float cast, integer division
            // would give 0 for every left edge.
            stripe.AnchorMin = new Vector2(i / (float)stripes, 0);
            stripe.AnchorMax = new Vector2((i + 1) / (float)stripes, 1);
            stripe.OffsetMin = Vector2.Zero;
            stripe.OffsetMax = Vector2.Zero;
            var image = stripe.SceneObject.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = false;
            var scallop = UIRect.Create("Scallop", stripe.SceneObject);
            scallop.AnchorMin = new Vector2(0, 0);
            scallop.AnchorMax = new Vector2(1, 0);
            scallop.Pivot = new Vector2(0.5f, 0.5f);
            // 1080 / 9 = 120 units high, as wide as a stripe on a 1080-unit canvas, so the pill
            // radius makes a circle there. Centred on the stripe's bottom edge, its lower 60 units
            // form the scalloped edge.
            scallop.SizeDelta = new Vector2(0, 1080f / stripes);
            var round = scallop.SceneObject.AddComponent<Image>();
            round.Color = color;
            round.CornerRadius = Style.Radius.Pill;
            round.RaycastTarget = false;
            if (i % 2 == 0)
            {
                round.ShadowColor = Style.Colors.Shadow.WithAlpha(0.15f);
                round.ShadowSoftness = 10;
                round.ShadowOffset = new Vector2(0, -8);
            }
        }
    }

    // The cup on a white badge in a soft glow, four treats around it, the name and the tagline.
    private static void Logo(SceneObject root)
    {
        var logo = UIRect.Create("Logo", root);
        logo.SizeDelta = new Vector2(1080, 900);
        logo.AnchoredPosition = new Vector2(0, 170);

        var glow = Ui.Rect(logo.SceneObject, "Glow", new Vector2(640)).SceneObject.AddComponent<Image>();
        // The badge uses the same position, so the 640 glow shows as a ring 100 units wide around
        // the 440 badge; move both together.
        glow.Rect.AnchoredPosition = new Vector2(0, 170);
        glow.Color = Glow;
        glow.CornerRadius = Style.Radius.Pill;
        glow.RaycastTarget = false;

        var badge = Ui.Panel(logo.SceneObject, "Badge", new Vector2(440), PanelKind.Card);
        badge.Rect.AnchoredPosition = new Vector2(0, 170);
        badge.CornerRadius = Style.Radius.Pill;
        badge.OutlineWidth = 8;
        badge.OutlineColor = Style.Colors.Mint;
        badge.RaycastTarget = false;
        var cup = Ui.Image(badge.SceneObject, "Cup", Item("hc_coffee_4"), new Vector2(320));
        // The cup rises 14 units from where it stands in 1.6 seconds and sinks back in the next
        // 1.6. The loop never ends by itself, so the link ties it to the cup's lifetime.
        cup.Transform.DoLocalMoveY(14f, 1.6f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(cup.SceneObject);

        Treat(logo.SceneObject, "Croissant", "d1_pastry_2", new Vector2(-330, 330), -12f);
        Treat(logo.SceneObject, "Cookie", "co_cookie_1", new Vector2(330, 340), 10f);
        Treat(logo.SceneObject, "Tea", "te_tea_3", new Vector2(-300, 20), 8f);
        Treat(logo.SceneObject, "Cake", "d2_cake_2", new Vector2(310, 10), -8f);

        // Same text and size as the title but 10 units lower, which leaves a pink edge under the
        // letters; change both labels together.
        var shadow = Ui.Label(logo.SceneObject, "TitleShadow", "Brewnix", new Vector2(900, 160), Style.FontSizes.Huge + 30, bold: true, color: Style.Colors.Pink);
        shadow.Rect.AnchoredPosition = new Vector2(0, -168);
        shadow.RaycastTarget = false;
        var title = Ui.Label(logo.SceneObject, "Title", "Brewnix", new Vector2(900, 160), Style.FontSizes.Huge + 30, bold: true, color: Style.Colors.Coffee);
        title.Rect.AnchoredPosition = new Vector2(0, -158);
        title.RaycastTarget = false;

        var tagline = Ui.Label(logo.SceneObject, "Tagline", "", new Vector2(900, 70), Style.FontSizes.Title - 8, color: Style.Colors.CoffeeLight);
        tagline.Rect.AnchoredPosition = new Vector2(0, -270);
        tagline.RaycastTarget = false;
        LabelTextTarget.Localize(tagline, ShellTerms.PreloaderTagline);
    }

    /// <summary>
    /// Position is relative to the parent, and the tilt turns the icon too, since it is the
    /// bubble's child. The 118 icon leaves 26 units free on each side of the 170 bubble.
    /// </summary>
    internal static void Treat(SceneObject parent, string name, string item, Vector2 position, float tilt)
    {
        var bubble = Ui.Panel(parent, name, new Vector2(170), PanelKind.Card);
        bubble.CornerRadius = Style.Radius.Pill;
        bubble.Color = Style.Colors.White;
        bubble.RaycastTarget = false;
        bubble.Rect.AnchoredPosition = position;
        bubble.Transform.LocalRotation = tilt;
        Ui.Image(bubble.SceneObject, "Icon", Item(item), new Vector2(118));
    }

    // The counter across the bottom: a lighter top edge, the loading line, the bar and the version.
    private static (Label Line, ProgressBar Bar, Label Version) CounterWithBar(SceneObject root)
    {
        var counter = UIRect.Create("Counter", root);
        counter.AnchorMin = Vector2.Zero;
        counter.AnchorMax = new Vector2(1, 0);
        counter.Pivot = new Vector2(0.5f, 0);
        counter.SizeDelta = new Vector2(0, CounterHeight);
        var wood = counter.SceneObject.AddComponent<Image>();
        wood.Color = Counter;
        wood.RaycastTarget = false;
        wood.ShadowColor = Style.Colors.Shadow;
        wood.ShadowSoftness = 24;
        wood.ShadowOffset = new Vector2(0, 8);
        var top = UIRect.Create("Top", counter.SceneObject);
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = Vector2.One;
        top.Pivot = new Vector2(0.5f, 1);
        // The strip hangs from the counter's top edge inside it, so it adds nothing to
        // CounterHeight.
        top.SizeDelta = new Vector2(0, 34);
        var topImage = top.SceneObject.AddComponent<Image>();
        topImage.Color = CounterTop;
        topImage.RaycastTarget = false;

        var line = Ui.Label(counter.SceneObject, "LoadingLine", "", new Vector2(900, 60), Style.FontSizes.Body, color: Style.Colors.TextOnDark);
        line.Rect.Anchor(new Vector2(0.5f, 0));
        line.Rect.AnchoredPosition = new Vector2(0, 250);
        line.RaycastTarget = false;
        LabelTextTarget.Localize(line, ShellTerms.PreloaderLoading);

        var bar = Ui.ProgressBar(counter.SceneObject, "ProgressBar", new Vector2(780, 66));
        var rect = UIRect.Of(bar.SceneObject);
        rect.Anchor(new Vector2(0.5f, 0));
        rect.AnchoredPosition = new Vector2(0, 150);
        // Relies on Ui.ProgressBar putting an Image on the bar's own object; without one the next
        // line throws.
        var back = bar.GetComponent<Image>()!;
        back.Color = Style.Colors.Cream;
        back.OutlineWidth = 5;
        back.OutlineColor = Color.FromHex("#5E3A22");
        back.ShadowColor = Style.Colors.Shadow;
        back.ShadowSoftness = 8;
        back.ShadowOffset = new Vector2(0, -5);

        var version = Ui.Label(counter.SceneObject, "Version", "", new Vector2(600, 44), Style.FontSizes.Caption, color: Style.Colors.Cream.WithAlpha(0.7f));
        version.Rect.Anchor(new Vector2(0.5f, 0));
        version.Rect.AnchoredPosition = new Vector2(0, 58);
        version.RaycastTarget = false;
        return (line, bar, version);
    }

    /// <summary>
    /// The id "hc_coffee_4" becomes "sprites/items/hc_coffee_4.png". A failed load gives null,
    /// which the callers hand on to Ui.Image.
    /// </summary>
    private static Sprite? Item(string id) => Sprites.TryLoad("sprites/items/" + id + ".png", out var sprite) ? sprite : null;
}
