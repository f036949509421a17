using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The bubble of the board's tooltips (popovers): a faded-out canvas of its own, drawn above every board layer and
/// the board screen's bars, orders line and panel (and below every popup), a white card standing on its bottom centre,
/// and the pointer under it that the tooltip keeps over its target. The tooltip places it at its target's point on
/// the screen and keeps it inside the window.
/// </summary>
public static class BoardTooltipChrome
{
    /// <summary>The popovers' drawing order: above the scenes' screen canvases (0), below the lowest popup canvas.</summary>
    public const int SortingOrder = 200;

    public sealed record Parts(UIRect Root, Canvas Canvas, UIRect Content, UIRect Pointer);

    /// <summary>A popover's parts; <paramref name="sortingOrder"/> orders it among the popovers.</summary>
    public static Parts Build(SceneObject? parent, string name, Vector2 size, int sortingOrder, float pointerSize)
    {
        var root = UIRect.Create(name, parent);
        root.SizeDelta = Vector2.Zero;
        var canvas = root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.ScreenSpaceOverlay;
            c.OverrideSorting = true;
            c.SortingOrder = SortingOrder + sortingOrder;
        });
        root.SceneObject.AddComponent<CanvasScaler>();
        root.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;

        var content = UIRect.Create("Content", root.SceneObject);
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = size;
        var card = content.SceneObject.AddComponent<Image>();
        Style.ApplyPanel(card, PanelKind.Card);
        card.CornerRadius = Style.Radius.Medium;

        var pointer = UIRect.Create("Pointer", content.SceneObject);
        pointer.SizeDelta = new Vector2(pointerSize);
        pointer.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
        pointer.Transform.LocalRotation = 45f;
        var pointerImage = pointer.SceneObject.AddComponent<Image>();
        pointerImage.Color = Style.Colors.White;
        pointerImage.CornerRadius = 6f;
        pointerImage.RaycastTarget = false;
        return new Parts(root, canvas, content, pointer);
    }
}
