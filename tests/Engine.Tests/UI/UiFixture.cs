/*
 * Gives UI tests their starting objects: Panel builds on Box, and both need a parent such as the
 * canvas object.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI tests: an overlay canvas at the reference size and plain rectangles.</summary>
internal static class UiFixture
{
    public static Canvas OverlayCanvas(string name = "Canvas", int order = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        obj.AddComponent<CanvasScaler>();
        // Applies the scaler now, so tests can read sizes and positions before any frame has run.
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    public static UIRect Box(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var rect = UIRect.Create(name, parent);
        rect.SizeDelta = size;
        // With no position given, the pivot sits at zero offset from the anchors.
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Returns the Image, so callers reach the object through it.
    /// </summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var rect = Box(parent, name, size, position);
        return rect.SceneObject.AddComponent<Image>();
    }
}
