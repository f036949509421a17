using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

public enum ButtonKind
{
    /// <summary>Mint: the main action of a screen.</summary>
    Primary,
    /// <summary>Cream with a coffee outline: other actions.</summary>
    Secondary,
    /// <summary>Soft pink: buying, gifts, highlights.</summary>
    Accent,
    /// <summary>Coffee brown: strong confirmations.</summary>
    Dark,
}

public enum PanelKind
{
    /// <summary>A white card with a soft shadow (popups, sections).</summary>
    Card,
    /// <summary>A cream inset inside a card (lists, fields).</summary>
    Inset,
    /// <summary>A mint header bar.</summary>
    Header,
    /// <summary>A small pill (counters, badges).</summary>
    Pill,
}

/// <summary>
/// The one UI style of the game: palette, corner radii, font sizes and the looks of buttons and panels.
/// Sizes are canvas units of the 1080 × 1920 reference. Every screen takes its looks from here.
/// </summary>
public static class Style
{
    public static class Colors
    {
        public static readonly Color Cream = Color.FromHex("#FFF6E9");
        public static readonly Color CreamDark = Color.FromHex("#F3E2C9");
        public static readonly Color Coffee = Color.FromHex("#6B4226");
        public static readonly Color CoffeeLight = Color.FromHex("#A47551");
        public static readonly Color Mint = Color.FromHex("#8FD6BD");
        public static readonly Color MintDark = Color.FromHex("#4FA98A");
        public static readonly Color Pink = Color.FromHex("#F6B8C2");
        public static readonly Color PinkDark = Color.FromHex("#E07A8F");
        public static readonly Color Gold = Color.FromHex("#F4C04E");
        public static readonly Color White = Color.White;
        public static readonly Color Text = Coffee;
        public static readonly Color TextOnDark = Color.FromHex("#FFFDF8");
        public static readonly Color Muted = Color.FromHex("#B8A48F");
        public static readonly Color Shadow = Color.FromHex("#6B4226").WithAlpha(0.22f);
        /// <summary>Dims the screen behind popups.</summary>
        public static readonly Color Dim = Color.FromHex("#3A2414").WithAlpha(0.55f);
    }

    public static class Radius
    {
        public const float Small = 18f;
        public const float Medium = 30f;
        public const float Large = 46f;
        /// <summary>Fully rounded ends.</summary>
        public const float Pill = 1000f;
    }

    public static class FontSizes
    {
        public const float Caption = 30f;
        public const float Body = 38f;
        public const float Button = 44f;
        public const float Title = 58f;
        public const float Header = 76f;
        public const float Huge = 110f;
    }

    public const float ButtonHeight = 120f;
    public const float Spacing = 24f;
    public const float Outline = 5f;

    private static Font? _regular, _medium, _bold;

    static Style() => StaticState.OnReset(() => _regular = _medium = _bold = null);

    public static Font? RegularFont => _regular ??= Load("fonts/Quicksand-Regular.ttf");
    public static Font? MediumFont => _medium ??= Load("fonts/Quicksand-Medium.ttf");
    public static Font? BoldFont => _bold ??= Load("fonts/Quicksand-Bold.ttf");

    private static Font? Load(string path) => Font.TryLoad(path, out var f) ? f : Label.DefaultFont;

    /// <summary>Background, text and outline colours of a button kind.</summary>
    public static (Color Fill, Color Text, Color Outline) ButtonColors(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => (Colors.Mint, Colors.Coffee, Colors.MintDark),
        ButtonKind.Accent => (Colors.Pink, Colors.Coffee, Colors.PinkDark),
        ButtonKind.Dark => (Colors.Coffee, Colors.TextOnDark, Colors.Coffee),
        _ => (Colors.Cream, Colors.Coffee, Colors.CoffeeLight),
    };

    /// <summary>Gives an image the look of a button of <paramref name="kind"/>.</summary>
    public static void ApplyButton(Image image, ButtonKind kind)
    {
        var (fill, _, outline) = ButtonColors(kind);
        image.Sprite = null;
        image.Color = fill;
        image.CornerRadius = Radius.Medium;
        image.OutlineWidth = Outline;
        image.OutlineColor = outline;
        image.ShadowColor = Colors.Shadow;
        image.ShadowSoftness = 10;
        image.ShadowOffset = new Vector2(0, -7);
    }

    /// <summary>Gives an image the look of a panel of <paramref name="kind"/>.</summary>
    public static void ApplyPanel(Image image, PanelKind kind)
    {
        image.Sprite = null;
        image.OutlineWidth = 0;
        image.ShadowColor = Color.Clear;
        switch (kind)
        {
            case PanelKind.Card:
                image.Color = Colors.White;
                image.CornerRadius = Radius.Large;
                image.ShadowColor = Colors.Shadow;
                image.ShadowSoftness = 22;
                image.ShadowOffset = new Vector2(0, -10);
                break;
            case PanelKind.Inset:
                image.Color = Colors.Cream;
                image.CornerRadius = Radius.Medium;
                image.OutlineWidth = 3;
                image.OutlineColor = Colors.CreamDark;
                break;
            case PanelKind.Header:
                image.Color = Colors.Mint;
                image.CornerRadius = Radius.Large;
                image.ShadowColor = Colors.Shadow;
                image.ShadowSoftness = 14;
                image.ShadowOffset = new Vector2(0, -6);
                break;
            case PanelKind.Pill:
                image.Color = Colors.Cream;
                image.CornerRadius = Radius.Pill;
                image.OutlineWidth = 4;
                image.OutlineColor = Colors.CoffeeLight;
                break;
        }
    }

    /// <summary>Gives a label the body text look at <paramref name="size"/>.</summary>
    public static void ApplyText(Label label, float size = FontSizes.Body, bool bold = false, Color? color = null)
    {
        label.Font = bold ? BoldFont : MediumFont;
        label.FontSize = size;
        label.Color = color ?? Colors.Text;
    }

    /// <summary>A heading: bold with a coffee outline, for titles over coloured bars.</summary>
    public static void ApplyTitle(Label label, float size = FontSizes.Title, Color? color = null)
    {
        label.Font = BoldFont;
        label.FontSize = size;
        label.Color = color ?? Colors.TextOnDark;
        label.OutlineWidth = 0.55f;
        label.OutlineColor = Colors.Coffee;
    }
}
