using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The bubble of the board's tooltips: a faded-out canvas on the board camera's texts layer, a white card
/// standing on its bottom centre, and the pointer under it that the tooltip keeps over its target.
/// </summary>
public static class BoardTooltipChrome
{
    public sealed record Parts(UIRect Root, Canvas Canvas, UIRect Content, UIRect Pointer);

    public static Parts Build(SceneObject? parent, string name, Vector2 size, int sortingOrder, float pointerSize)
    {
        var root = UIRect.Create(name, parent);
        root.SizeDelta = Vector2.Zero;
        var canvas = root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.ScreenSpaceCamera;
            c.SortingLayerName = BoardArt.TextsLayer;
            c.SortingOrder = sortingOrder;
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
