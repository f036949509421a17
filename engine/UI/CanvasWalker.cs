/*
 * Walks one canvas's scene tree depth first, either to draw it or to find the graphic under a
 * point. Draw and Raycast each start a recursion, DrawNode and HitNode, which treats groups, masks
 * and nested canvases by the same rules. Both recursions use one static clip stack, so two walks
 * must not overlap. A mask is pushed before the children are visited and popped after them.
 * Raycast also passes its result out of the recursion through static fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something drawn inside a canvas at its place in the hierarchy that is not a graphic (UI particles).</summary>
internal interface ICanvasDrawable
{
    /// <summary>
    /// Unlike a graphic, the drawable gets the world-to-render matrix without its object's own
    /// transform. The alpha already includes a group on the same object.
    /// </summary>
    void DrawInCanvas(IRenderer renderer, in Matrix3x2 worldToRender, float alpha);
}

/// <summary>
/// Walks a canvas's tree in draw order (parents first, then children in sibling order), applying
/// opacity groups and rect-mask scissors. Drawing and pointer hit tests share it, so what is drawn
/// on top is what is hit first.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// Masks nested deeper than this are not pushed, so their children stay clipped to the 32nd
    /// rectangle.
    /// </summary>
    private const int MaxClipDepth = 32;
    private static readonly RectInt[] ClipStack = new RectInt[MaxClipDepth];
    /// <summary>
    /// Number of entries in use. Each entry is already intersected with the one below it, so the
    /// top entry alone is the full clip.
    /// </summary>
    private static int _clipDepth;

    internal readonly record struct RectInt(int X, int Y, int W, int H)
    {
        public RectInt Intersect(RectInt o)
        {
            var x0 = Math.Max(X, o.X);
            var y0 = Math.Max(Y, o.Y);
            var x1 = Math.Min(X + W, o.X + o.W);
            var y1 = Math.Min(Y + H, o.Y + o.H);
            // Rectangles that do not meet give a size of zero, not a negative one: X 0, W 10
            // against X 20, W 5 gives x0 = 20, x1 = 10 and W = 0.
            return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    }

    // ---- drawing ----

    private static readonly ReorderingBatcher Batcher = new();

    /// <summary>Whether canvases reorder non-overlapping primitives to save draw calls (on by default).</summary>
    internal static bool Batching { get; set; } = true;

    /// <summary>Draws the canvas; into a reordering batcher already collecting (the world's) it draws directly.</summary>
    public static void Draw(Canvas canvas, IRenderer renderer)
    {
        var worldToRender = canvas.WorldToRender();
        // Drops entries that an earlier walk left behind if it ended in an exception.
        _clipDepth = 0;
        var ownBatch = Batching && renderer is not ReorderingBatcher;
        IRenderer target = renderer;
        if (ownBatch)
        {
            Batcher.Begin(renderer);
            target = Batcher;
        }
        DrawNode(canvas.SceneObject, target, worldToRender, 1f, true);
        if (ownBatch) Batcher.Flush();
        if (_clipDepth > 0)
        {
            renderer.ClearScissor();
            _clipDepth = 0;
        }
    }

    /// <summary>
    /// unitRoot is true only for the object the walk starts from. Without it, a canvas that
    /// overrides sorting would stop at itself and draw nothing.
    /// </summary>
    private static void DrawNode(SceneObject obj, IRenderer renderer, in Matrix3x2 worldToRender, float alpha, bool unitRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        RectMask? mask = null;
        // Groups and masks are gathered before anything draws, so their place in the component
        // list does not matter to graphics on the same object.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!unitRoot && c is Canvas { OverrideSorting: true }) return;
            // Under a parent at 0.5, a group at 0.4 gives 0.2, or 0.4 if it ignores parent groups.
            if (c is OpacityGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask m) mask = m;
        }
        // Returning here skips the children too, even those whose own group ignores parent groups.
        if (alpha <= 0.001f) return;
        Matrix3x2 matrix = default;
        var haveMatrix = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic graphic)
            {
                if (!haveMatrix) { matrix = obj.Transform.LocalToWorld * worldToRender; haveMatrix = true; }
                graphic.DrawUI(renderer, matrix, alpha);
            }
            else if (c is ICanvasDrawable drawable) drawable.DrawInCanvas(renderer, worldToRender, alpha);
        }
        // Pushed after this object's own graphics, so a mask clips its children but not the
        // graphic beside it.
        var pushed = PushClip(mask, worldToRender);
        if (pushed)
        {
            var clip = ClipStack[_clipDepth - 1];
            renderer.SetScissor(clip.X, clip.Y, clip.W, clip.H);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], renderer, worldToRender, alpha, false);
        if (pushed)
        {
            // Brings back the enclosing mask's scissor; otherwise the siblings that follow would
            // be clipped to this one.
            _clipDepth--;
            if (_clipDepth > 0)
            {
                var prev = ClipStack[_clipDepth - 1];
                renderer.SetScissor(prev.X, prev.Y, prev.W, prev.H);
            }
            else renderer.ClearScissor();
        }
    }

    // Pushes the mask's rectangle, intersected with the current clip; false when there is no mask.
    private static bool PushClip(RectMask? mask, in Matrix3x2 worldToRender)
    {
        if (mask == null || _clipDepth >= MaxClipDepth) return false;
        var clip = RenderBounds(mask.Rect, worldToRender);
        if (_clipDepth > 0) clip = clip.Intersect(ClipStack[_clipDepth - 1]);
        ClipStack[_clipDepth++] = clip;
        return true;
    }

    /// <summary>
    /// Gives the axis-aligned box around the four corners, so a rotated mask clips to its bounding
    /// box. Edges round outwards: 10.3 to 20.2 becomes X 10, W 11.
    /// </summary>
    internal static RectInt RenderBounds(UIRect rect, in Matrix3x2 worldToRender)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(c[i], worldToRender);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        return new RectInt(x0, y0, (int)MathF.Ceiling(max.X) - x0, (int)MathF.Ceiling(max.Y) - y0);
    }

    // ---- hit testing ----

    private static Graphic? _hit;
    private static Vector2 _hitWorld;
    private static SceneObject? _within;

    /// <summary>
    /// The top-most raycast target of the canvas under <paramref name="screenPoint"/>, or null. With
    /// <paramref name="within"/>, only targets in that subtree count (what a tap would reach there were
    /// nothing else in the way), under the same groups and masks.
    /// </summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screenPoint, out Vector2 worldPoint, SceneObject? within = null)
    {
        var worldToRender = canvas.WorldToRender();
        // Flips Y to match render space: with a height of 1080, a screen Y of 100 becomes 980.
        var renderPoint = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        _hit = null;
        _hitWorld = default;
        _clipDepth = 0;
        _within = within;
        HitNode(canvas.SceneObject, worldToRender, renderPoint, false, true, within == null);
        // The static references are cleared so that they keep no scene objects alive between
        // calls.
        _within = null;
        _clipDepth = 0;
        worldPoint = _hitWorld;
        var hit = _hit;
        _hit = null;
        return hit;
    }

    /// <summary>
    /// blocked and counts pass down the tree. Opacity plays no part here, so a fully transparent
    /// graphic can still be hit, which InputBlocker relies on.
    /// </summary>
    private static void HitNode(SceneObject obj, in Matrix3x2 worldToRender, Vector2 renderPoint, bool blocked, bool unitRoot, bool counts)
    {
        if (!obj.ActiveInHierarchy) return;
        counts |= obj == _within;
        var components = obj.Components;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!unitRoot && c is Canvas { OverrideSorting: true }) return;
            // A group that ignores its parents replaces the inherited state, so it can make
            // targets reachable again inside a blocked subtree.
            if (c is OpacityGroup g) blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
            else if (c is RectMask m) mask = m;
        }
        var inside = _clipDepth == 0 || ClipStack[_clipDepth - 1].Contains(renderPoint);
        // A failed test skips only this object's graphics. Children are still visited, since a
        // deeper group may unblock them or the wanted subtree may start further down.
        if (!blocked && inside && counts)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { RaycastTarget: true } graphic || !graphic.IsActiveAndEnabled) continue;
                var toRender = obj.Transform.LocalToWorld * worldToRender;
                // A transform with zero scale has no inverse, so its graphic cannot be hit.
                if (!Matrix3x2.Invert(toRender, out var inverse)) continue;
                var local = Vector2.Transform(renderPoint, inverse);
                if (!graphic.HitLocal(local)) continue;
                // Overwrites any earlier hit: nodes are visited in draw order, so the last match
                // is the one on top.
                _hit = graphic;
                _hitWorld = obj.Transform.TransformPoint(local);
            }
        }
        var pushed = PushClip(mask, worldToRender);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) HitNode(children[i], worldToRender, renderPoint, blocked, false, counts);
        if (pushed) _clipDepth--;
    }
}
