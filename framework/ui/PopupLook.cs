using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The game's popup look (cream and coffee, mint buttons, white rounded cards with a soft shadow). It
/// holds the values of the engine's UI style so popups can be drawn before that style is available here;
/// once it is, these calls map one to one onto it.
/// </summary>
public static class PopupLook
{
    public static readonly Color Cream = Color.FromHex("#FFF6E9");
    public static readonly Color Coffee = Color.FromHex("#6B4226");
    public static readonly Color CoffeeLight = Color.FromHex("#A47551");
    public static readonly Color Mint = Color.FromHex("#8FD6BD");
    public static readonly Color MintDark = Color.FromHex("#4FA98A");
    public static readonly Color Pink = Color.FromHex("#F6B8C2");
    public static readonly Color PinkDark = Color.FromHex("#E07A8F");
    public static readonly Color TextOnDark = Color.FromHex("#FFFDF8");
    public static readonly Color Shadow = Color.FromHex("#6B4226").WithAlpha(0.22f);
    public static readonly Color Dim = Color.FromHex("#3A2414").WithAlpha(0.55f);

    public const float CardRadius = 46f;
    public const float ButtonRadius = 30f;
    public const float ButtonHeight = 120f;
    public const float BodySize = 38f;
    public const float ButtonTextSize = 44f;
    public const float TitleSize = 58f;

    private static Font? _bold;

    static PopupLook() => StaticState.OnReset(() => _bold = null);

    public static Font? BoldFont => _bold ??= Font.TryLoad("fonts/Quicksand-Bold.ttf", out var f) ? f : Label.DefaultFont;

    /// <summary>A white card with large rounded corners and a soft shadow.</summary>
    public static void ApplyCard(Image image)
    {
        image.Sprite = null;
        image.Color = Color.White;
        image.CornerRadius = CardRadius;
        image.OutlineWidth = 0;
        image.ShadowColor = Shadow;
        image.ShadowSoftness = 22;
        image.ShadowOffset = new Vector2(0, -10);
    }

    /// <summary>A coloured header bar across the top of a card.</summary>
    public static void ApplyHeader(Image image, Color color)
    {
        image.Sprite = null;
        image.Color = color;
        image.CornerRadius = CardRadius;
        image.ShadowColor = Shadow;
        image.ShadowSoftness = 14;
        image.ShadowOffset = new Vector2(0, -6);
    }

    /// <summary>A rounded button: mint for the main action, pink for highlights.</summary>
    public static void ApplyButton(Image image, bool accent = false)
    {
        image.Sprite = null;
        image.Color = accent ? Pink : Mint;
        image.CornerRadius = ButtonRadius;
        image.OutlineWidth = 5;
        image.OutlineColor = accent ? PinkDark : MintDark;
        image.ShadowColor = Shadow;
        image.ShadowSoftness = 10;
        image.ShadowOffset = new Vector2(0, -7);
    }

    /// <summary>A heading in light bold text with a coffee outline.</summary>
    public static void ApplyTitle(Label label)
    {
        label.Font = BoldFont;
        label.FontSize = TitleSize;
        label.Color = TextOnDark;
        label.OutlineWidth = 0.55f;
        label.OutlineColor = Coffee;
    }

    public static void ApplyBody(Label label, float size = BodySize, bool bold = false)
    {
        if (bold) label.Font = BoldFont;
        label.FontSize = size;
        label.Color = Coffee;
    }
}
