using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The icon of one generator experience item: the picture of the generator that collects the line's
/// experience on a round back layer, with an "XP" ribbon in front; both layers take the tints configured
/// for the experience item.
/// </summary>
public class GeneratorUpItemView : SceneBehaviour
{
    /// <summary>Edge of the icon as built; every part is anchored, so the icon scales with its rectangle.</summary>
    public const float Size = 128f;

    public Image? _itemImage;
    public Image? _itemBack;
    public Image? _itemFront;
    public Image? _itemFrontShade;
    public GeneratorUpItemColor[] _xpColors = [];

    /// <summary>Shows <paramref name="sprite"/> and tints the layers with the first colour entry of <paramref name="xpItem"/>; without one they keep their colours.</summary>
    public void SetupImage(Sprite? sprite, string xpItem)
    {
        if (_itemImage != null)
        {
            _itemImage.Sprite = sprite;
            _itemImage.Enabled = sprite != null;
        }
        var colors = Array.Find(_xpColors, c => string.Equals(c?.itemXp, xpItem, StringComparison.Ordinal));
        if (colors == null) return;
        if (_itemBack != null) _itemBack.Color = colors.colorBack;
        if (_itemFront != null) _itemFront.Color = colors.colorFront;
        if (_itemFrontShade != null) _itemFrontShade.Color = colors.colorFront;
    }

    /// <summary>The icon's template, with the game's colour table.</summary>
    public static Prefab CreateTemplate(GeneratorUpItemColor[] colors) => new("GeneratorUpItemView", parent =>
    {
        var root = UIRect.Create("GeneratorUpItemView", parent);
        root.SizeDelta = new Vector2(Size);

        var back = Part(root.SceneObject, "Back", new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.98f));
        back.CornerRadius = Style.Radius.Pill;
        back.Color = Style.Colors.Cream;
        back.OutlineWidth = 3;
        back.OutlineColor = Style.Colors.White.WithAlpha(0.85f);

        var picture = Part(root.SceneObject, "Generator", new Vector2(0.14f, 0.2f), new Vector2(0.86f, 0.92f));
        picture.PreserveAspect = true;
        picture.Enabled = false;

        // The ribbon's darker lower edge: a coffee base seen through the tinted shade.
        var shadeBase = Part(root.SceneObject, "FrontShadeBase", new Vector2(0.16f, 0f), new Vector2(0.84f, 0.3f));
        shadeBase.CornerRadius = Style.Radius.Pill;
        shadeBase.Color = Style.Colors.Coffee;
        var shade = Part(shadeBase.SceneObject, "FrontShade", Vector2.Zero, Vector2.One);
        shade.CornerRadius = Style.Radius.Pill;
        shade.Color = Style.Colors.Mint;
        shade.SceneObject.AddComponent<OpacityGroup>().Alpha = 0.6f;

        var front = Part(root.SceneObject, "Front", new Vector2(0.16f, 0.05f), new Vector2(0.84f, 0.33f));
        front.CornerRadius = Style.Radius.Pill;
        front.Color = Style.Colors.Mint;
        front.OutlineWidth = 2;
        front.OutlineColor = Style.Colors.White;
        var text = Ui.Label(front.SceneObject, "Xp", "", Vector2.Zero, 30, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        text.Rect.Stretch();
        text.AutoSize = true;
        text.FontSizeMin = 8;
        text.FontSizeMax = 30;
        text.OutlineWidth = 0.4f;
        text.OutlineColor = Style.Colors.Coffee;
        text.RaycastTarget = false;
        LabelTextTarget.Localize(text, GeneratorsUpTerms.XpBadge);

        root.SceneObject.AddComponent<GeneratorUpItemView>(v =>
        {
            v._itemImage = picture;
            v._itemBack = back;
            v._itemFront = front;
            v._itemFrontShade = shade;
            v._xpColors = colors;
        });
        return root.SceneObject;
    });

    private static Image Part(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = UIRect.Create(name, parent);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        var image = rect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
