using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// A tooltip in the game's look: a white rounded card that grows with its wrapped text, with a pointer
/// under it that stays over the target. Its own canvas draws above the screen it opens on.
/// </summary>
public class TextTooltip : Tooltip
{
    public const int SortingOrder = 650;
    public const float Width = 440f;
    public const float PointerSize = 44f;

    public Label? _text;

    /// <summary>Shows <paramref name="text"/> and places the bubble again for its new size.</summary>
    public void SetText(string text)
    {
        if (_text != null) _text.Text = text;
        Reinitialize();
    }

    /// <summary>Opens a text tooltip made from <see cref="CreateTemplate"/> pointing at <paramref name="position"/>.</summary>
    public static TextTooltip Show(string text, Vector2 position, Camera2D? camera = null, SceneObject? parent = null)
    {
        var tooltip = ShowTooltipInstance<TextTooltip>(CreateTemplate(), position, camera, parent);
        tooltip.SetText(text);
        return tooltip;
    }

    /// <summary>The template: the card's bottom centre sits <see cref="Tooltip._offset"/> above the target.</summary>
    public static Prefab CreateTemplate(string name = "TextTooltip") => new(name, parent =>
    {
        var root = UIRect.Create(name, parent);
        root.SizeDelta = Vector2.Zero;
        var canvas = root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = SortingOrder;
        });
        root.SceneObject.AddComponent<CanvasScaler>();
        var group = root.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        var content = UIRect.Create("Content", root.SceneObject);
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = new Vector2(Width, 100);
        var card = content.SceneObject.AddComponent<Image>();
        Style.ApplyPanel(card, PanelKind.Card);
        card.CornerRadius = Style.Radius.Medium;
        card.RaycastTarget = false;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(30, 30, 22, 22);
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        // The pointer: a diamond whose lower half shows under the card's bottom edge.
        var pointer = UIRect.Create("Pointer", content.SceneObject);
        pointer.SizeDelta = new Vector2(PointerSize);
        pointer.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
        pointer.Transform.LocalRotation = 45f;
        pointer.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var pointerImage = pointer.SceneObject.AddComponent<Image>();
        pointerImage.Color = Style.Colors.White;
        pointerImage.CornerRadius = 6f;
        pointerImage.RaycastTarget = false;

        var text = Ui.Label(content.SceneObject, "Text", "", new Vector2(Width - 60, 50), Style.FontSizes.Caption, TextAnchor.Center, bold: true);
        text.WordWrap = true;
        text.RaycastTarget = false;

        root.SceneObject.AddComponent<TextTooltip>(t =>
        {
            t._canvas = canvas;
            t._tooltipContent = content;
            t._tooltipBubble = pointer;
            t._offset = new Vector2(0, 40);
            t._text = text;
        });
        return root.SceneObject;
    });
}
