using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace TestSupport;

/// <summary>
/// What a tap at the centre of a widget reaches through the engine's UI raycast, told the way a player finds
/// it: the widget (or a child of it) takes the tap; the widget is not shown there (hidden, faded out,
/// scrolled away, off screen); something else takes the tap although the widget shows there.
/// </summary>
public static class TapReach
{
    public enum Outcome
    {
        /// <summary>The tap reaches the widget or a child of it.</summary>
        Reached,
        /// <summary>The widget shows nothing at its centre: inactive, faded out, clipped, off screen, not on a canvas.</summary>
        NotShown,
        /// <summary>Something else takes the tap although the widget shows there.</summary>
        Taken,
    }

    /// <param name="Centre">The widget's centre in screen pixels (from the bottom left).</param>
    /// <param name="Hit">What the raycast returned at the centre, or null when nothing took the tap.</param>
    /// <param name="TakesTaps">Whether anything of the widget would take a tap at its centre were nothing else above it.</param>
    public readonly record struct Result(Outcome Outcome, Vector2 Centre, SceneObject? Hit, bool TakesTaps, string Note)
    {
        /// <summary>A sentence for a failure: where the tap went and why.</summary>
        public string Describe(SceneObject widget) =>
            $"{PathOf(widget)} at ({Centre.X:0}, {Centre.Y:0}): the tap reached {(Hit == null ? "nothing" : PathOf(Hit))}"
            + (TakesTaps ? "" : " (nothing of the widget takes a tap at its centre)");
    }

    /// <summary>
    /// Where a tap at the widget's centre goes. The layout is brought up to date first. A widget that paints nothing
    /// counts as not shown unless <paramref name="evenIfClear"/> (a clear tap area, such as "tap anywhere").
    /// </summary>
    public static Result Of(SceneObject widget, bool evenIfClear = false)
    {
        ArgumentNullException.ThrowIfNull(widget);
        Canvas.ForceUpdateCanvases();
        if (!widget.ActiveInHierarchy || widget.IsDestroyed) return NotShown(Vector2.Zero, "inactive");
        if (widget.GetComponent<UIRect>() is not { } rect) return NotShown(Vector2.Zero, "not a UI object");
        if (UnitCanvasOf(widget) is not { } unit) return NotShown(Vector2.Zero, "on no canvas");
        var centre = ScreenPointOf(rect);
        var bounds = ScreenRectOf(rect);
        if (bounds.Width < 1 || bounds.Height < 1) return NotShown(centre, "no size on screen");
        if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.Width || centre.Y > Screen.Height) return NotShown(centre, "off screen");
        if (ShownAlpha(widget) <= 0.01f || (!evenIfClear && !DrawsAnything(widget))) return NotShown(centre, "transparent");
        if (IsClipped(widget, centre)) return NotShown(centre, "clipped");
        var input = InputSystem.Current ?? throw new InvalidOperationException("No input system: the game has no presentation.");
        var hit = input.Raycast(centre).SceneObject;
        var takesTaps = CanvasWalker.Raycast(unit, centre, out _, within: widget) != null;
        if (hit != null && IsSelfOrDescendant(hit, widget)) return new Result(Outcome.Reached, centre, hit, takesTaps, "");
        return new Result(Outcome.Taken, centre, hit, takesTaps, "");
    }

    private static Result NotShown(Vector2 centre, string why) => new(Outcome.NotShown, centre, null, false, why);

    /// <summary>The scene objects from the root down to <paramref name="obj"/>, joined by "/".</summary>
    public static string PathOf(SceneObject? obj)
    {
        if (obj == null) return "(none)";
        var names = new List<string>();
        for (var node = obj; node != null; node = node.Parent) names.Add(node.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static bool IsSelfOrDescendant(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node != null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>The screen point (pixels from the bottom left) at the centre of a UI rectangle.</summary>
    public static Vector2 ScreenPointOf(UIRect rect)
    {
        var world = rect.Transform.TransformPoint(rect.Rect.Center);
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        return canvas?.CanvasWorldToScreen(world) ?? world;
    }

    /// <summary>A UI rectangle's bounds on screen (pixels from the bottom left).</summary>
    public static Rect ScreenRectOf(UIRect rect, Rect? local = null)
    {
        var r = local ?? rect.Rect;
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y) })
        {
            var world = rect.Transform.TransformPoint(corner);
            var screen = canvas?.CanvasWorldToScreen(world) ?? world;
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Whether <paramref name="a"/> is drawn above <paramref name="b"/>: on a canvas drawn later (overlays over the world,
    /// overlays by their order, world canvases by layer and order), or later in the walk of one canvas (parents, then
    /// children in order).
    /// </summary>
    public static bool DrawnAbove(SceneObject a, SceneObject b)
    {
        if (UnitCanvasOf(a) is not { } ua || UnitCanvasOf(b) is not { } ub) return false;
        if (ua != ub)
        {
            var overlay = CanvasOrder.OverlayUnits;
            int ia = overlay.IndexOf(ua), ib = overlay.IndexOf(ub);
            if (ia >= 0 || ib >= 0) return ia > ib;
            var layer = SortingLayer.GetLayerValueFromName(ua.SortingLayerName).CompareTo(SortingLayer.GetLayerValueFromName(ub.SortingLayerName));
            return layer != 0 ? layer > 0 : ua.SortingOrder > ub.SortingOrder;
        }
        var index = 0;
        int wa = -1, wb = -1;
        void Walk(SceneObject node)
        {
            if (node == a) wa = index;
            if (node == b) wb = index;
            index++;
            foreach (var child in node.Children) Walk(child);
        }
        Walk(ua.SceneObject);
        return wa > wb;
    }

    /// <summary>The canvas that draws the object as one unit: the nearest one above that sorts on its own, or the root.</summary>
    public static Canvas? UnitCanvasOf(SceneObject obj)
    {
        Canvas? unit = null;
        for (var node = obj; node != null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is not { IsActiveAndEnabled: true } canvas) continue;
            unit = canvas;
            if (canvas.DrawsAsUnit) return canvas;
        }
        return unit;
    }

    /// <summary>The opacity the groups above (and on) the object give it, as drawing applies them.</summary>
    public static float ShownAlpha(SceneObject obj)
    {
        var chain = new List<SceneObject>();
        for (var node = obj; node != null; node = node.Parent) chain.Add(node);
        var alpha = 1f;
        for (var i = chain.Count - 1; i >= 0; i--)
            foreach (var c in chain[i].Components)
                if (c is OpacityGroup { IsActiveAndEnabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        return alpha;
    }

    /// <summary>Whether the centre lies outside a mask above the object (the part shown there is cut away).</summary>
    public static bool IsClipped(SceneObject obj, Vector2 screenPoint)
    {
        for (var node = obj.Parent; node != null; node = node.Parent)
            if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && !ScreenRectOf(mask.Rect).Contains(screenPoint)) return true;
        return false;
    }

    // Whether something of the widget paints: a graphic with some colour (a label with text).
    private static bool DrawsAnything(SceneObject widget)
    {
        foreach (var graphic in widget.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled || graphic.Color.A <= 0.01f) continue;
            if (graphic is Label label && string.IsNullOrWhiteSpace(label.ShownText)) continue;
            if (graphic is InputBlocker) continue;
            return true;
        }
        return false;
    }
}
