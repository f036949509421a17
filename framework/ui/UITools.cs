using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Transform = Engine.Core.Transform;

/// <summary>
/// Viewport clamping for floating UI (tooltips, labels over board items), the search for the outermost
/// canvas, immediate layout rebuilds and the scale-in animation of info pages.
/// </summary>
public static partial class UITools
{
    private const float MovedSquaredDistance = 1e-10f;

    /// <summary>
    /// Moves <paramref name="objectToMove"/> (the bounds rectangle itself when none) so that the four corners
    /// of <paramref name="boundsRect"/> lie inside the view of <paramref name="viewportCamera"/> (the main
    /// camera when none); returns the offset applied. On each axis the largest correction of any corner wins.
    /// </summary>
    public static Vector2 ClampToViewport(UIRect boundsRect, Transform? objectToMove = null, Camera2D? viewportCamera = null)
    {
        ArgumentNullException.ThrowIfNull(boundsRect);
        var moved = objectToMove ?? boundsRect.Transform;
        var camera = viewportCamera ?? Camera2D.Main;
        var root = GetRootCanvas(moved);
        if (root == null)
        {
            Logger.Log("UITools.ClampToViewport: no Canvas found in hierarchy for " + moved.SceneObject.Name + ".", LogLevel.Warning);
            return Vector2.Zero;
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(boundsRect);
        Span<Vector2> corners = stackalloc Vector2[4];
        boundsRect.GetWorldCorners(corners);

        // An overlay canvas lives in screen pixels; camera and world canvases live in the camera's world units.
        var inScreenPixels = root.RenderMode == RenderMode.ScreenSpaceOverlay;
        if (!inScreenPixels && camera == null) return Vector2.Zero;

        var offset = Vector2.Zero;
        foreach (var corner in corners)
        {
            var viewport = inScreenPixels ? ScreenToViewport(corner) : camera!.WorldToViewportPoint(corner);
            var clamped = new Vector2(Math.Clamp(viewport.X, 0f, 1f), Math.Clamp(viewport.Y, 0f, 1f));
            if (Vector2.DistanceSquared(clamped, viewport) < MovedSquaredDistance) continue;
            var back = inScreenPixels ? ViewportToScreen(clamped) : camera!.ViewportToWorldPoint(clamped);
            var d = back - corner;
            if (MathF.Abs(d.X) > MathF.Abs(offset.X)) offset.X = d.X;
            if (MathF.Abs(d.Y) > MathF.Abs(offset.Y)) offset.Y = d.Y;
        }
        moved.Position += offset;
        return offset;
    }

    /// <summary>The outermost canvas on <paramref name="transform"/>'s object or above it (inactive ones too), or null.</summary>
    public static Canvas? GetRootCanvas(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Canvas? found = null;
        for (var node = transform.SceneObject; node != null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas) found = canvas;
        return found;
    }

    /// <summary>
    /// Rebuilds now the rectangle of every layout group in <paramref name="root"/>'s subtree, the root and
    /// inactive groups included, in walk order, then the root once more.
    /// </summary>
    public static void RefreshLayoutGroupsImmediateRecursive(LayoutGroup root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var group in root.SceneObject.GetComponentsInChildren<LayoutGroup>(includeInactive: true))
            LayoutRebuilder.ForceRebuildLayoutImmediate(group.Rect);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root.Rect);
    }

    /// <summary>
    /// Keeps a nine-sliced image's borders as thick as the sprite draws them at its shorter side: the
    /// pixels-per-unit multiplier becomes sprite width / width for an upright image, else sprite height / height.
    /// </summary>
    public static void AutoAdjustPixelsPerUnitMultiplier(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var sprite = image.Sprite;
        if (sprite == null) return;
        var size = image.Rect.Size;
        var multiplier = size.X < size.Y ? sprite.Rect.Width / size.X : sprite.Rect.Height / size.Y;
        if (float.IsFinite(multiplier) && multiplier > 0) image.PixelsPerUnitMultiplier = multiplier;
    }

    private static Vector2 ScreenToViewport(Vector2 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height);

    private static Vector2 ViewportToScreen(Vector2 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height);
}
