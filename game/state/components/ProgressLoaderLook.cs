using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Utils;

/// <summary>
/// The look of the two progress loaders: a rounded cream track with its fill laid out full (the loaders
/// remember that as 100 %), the fill held at its start edge so that a smaller size shrinks it from the end.
/// </summary>
public static class ProgressLoaderLook
{
    private const float Inset = 6f;

    /// <summary>A horizontal bar of <paramref name="size"/> on <paramref name="parent"/>, filling from the left.</summary>
    public static HorizontalProgressLoaderComponent Horizontal(SceneObject parent, string name, Vector2 size, Color fill)
    {
        var rect = UIRect.Create(name, parent);
        rect.SizeDelta = size;
        var fillRect = Track(rect, fill, vertical: false);
        return rect.SceneObject.AddComponent<HorizontalProgressLoaderComponent>(l => l._progressImage = fillRect);
    }

    /// <summary>A vertical bar on the rectangle <paramref name="rect"/> (laid out at its full height), filling from the top.</summary>
    public static VerticalProgressLoaderComponent Vertical(UIRect rect, Color fill)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var fillRect = Track(rect, fill, vertical: true);
        return rect.SceneObject.AddComponent<VerticalProgressLoaderComponent>(l => l._progressImage = fillRect);
    }

    // The track's back on the rectangle and its fill inside, full: stretched across, held at the start edge.
    private static UIRect Track(UIRect rect, Color fill, bool vertical)
    {
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = Style.Colors.CreamDark;
        back.CornerRadius = Style.Radius.Pill;
        back.RaycastTarget = false;
        var area = UIRect.Create("FillArea", rect.SceneObject).Stretch(Inset, Inset, Inset, Inset);
        var fillRect = UIRect.Create("Fill", area.SceneObject).Stretch();
        fillRect.Pivot = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        if (vertical) (fillRect.AnchorMin, fillRect.AnchorMax) = (new Vector2(0, 1), new Vector2(1, 1));
        else (fillRect.AnchorMin, fillRect.AnchorMax) = (new Vector2(0, 0), new Vector2(0, 1));
        var full = vertical ? area.Height : area.Width;
        fillRect.SizeDelta = vertical ? new Vector2(0, full) : new Vector2(full, 0);
        fillRect.AnchoredPosition = Vector2.Zero;
        var image = fillRect.SceneObject.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = Style.Radius.Pill;
        image.RaycastTarget = false;
        return fillRect;
    }
}
