using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The canvases that draw as units, in drawing order: world and camera canvases sort with the world; overlays last, by order.</summary>
internal static class CanvasOrder
{
    private static readonly List<Canvas> Overlay = new();
    private static readonly List<Canvas> World = new();
    private static readonly Comparison<Canvas> ByOrder = Compare;
    private static readonly Dictionary<Canvas, int> Seq = new();

    static CanvasOrder() => StaticState.OnReset(() => { Overlay.Clear(); World.Clear(); Seq.Clear(); });

    /// <summary>Overlay canvases, first drawn first.</summary>
    public static List<Canvas> OverlayUnits
    {
        get
        {
            Collect();
            return Overlay;
        }
    }

    /// <summary>Camera and world canvases (unsorted; the render system sorts them with the world).</summary>
    public static List<Canvas> WorldUnits
    {
        get
        {
            Collect();
            return World;
        }
    }

    private static void Collect()
    {
        Overlay.Clear();
        World.Clear();
        Seq.Clear();
        var all = Canvas.AllCanvases;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || !c.DrawsAsUnit) continue;
            Seq[c] = i;
            if (c.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay) Overlay.Add(c);
            else World.Add(c);
        }
        Overlay.Sort(ByOrder);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        if (order != 0) return order;
        // A nested canvas at the same order draws above its root.
        var depth = Depth(a).CompareTo(Depth(b));
        return depth != 0 ? depth : Seq[a].CompareTo(Seq[b]);
    }

    private static int Depth(Canvas c)
    {
        var d = 0;
        for (var n = c.SceneObject.Parent; n != null; n = n.Parent) d++;
        return d;
    }
}
