using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The game's popup look (cream and coffee, mint buttons, white rounded cards with a soft shadow), taking
/// its palette from the engine's one UI style.
/// </summary>
public static class PopupLook
{
    public static readonly Color Cream = Style.Colors.Cream;
    public static readonly Color Coffee = Style.Colors.Coffee;
    public static readonly Color CoffeeLight = Style.Colors.CoffeeLight;
    public static readonly Color Mint = Style.Colors.Mint;
    public static readonly Color MintDark = Style.Colors.MintDark;
    public static readonly Color Pink = Style.Colors.Pink;
    public static readonly Color PinkDark = Style.Colors.PinkDark;
    public static readonly Color TextOnDark = Style.Colors.TextOnDark;
    public static readonly Color Shadow = Style.Colors.Shadow;
    public static readonly Color Dim = Style.Colors.Dim;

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
