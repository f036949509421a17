/*
 * Keeps a list of layout roots that need work and runs the layout steps over their subtrees.
 * MarkLayoutForRebuild climbs from a changed rectangle to its root and queues that once, and
 * RebuildDirty empties the queue through ForceRebuildLayoutImmediate. Each rebuild finishes widths
 * before it starts on heights, because a height can depend on the width, as with wrapped text.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Rebuilds layouts: sizes are gathered bottom-up and set top-down, first horizontally, then
/// vertically. Changes mark the layout root (the highest ancestor that is still inside a layout group)
/// dirty, and the UI system rebuilds dirty roots once per frame; <see cref="ForceRebuildLayoutImmediate"/>
/// does it at once.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<UIRect> Dirty = new();
    private static readonly List<UIRect> Working = new();

    /// <summary>
    /// The lists are static and would otherwise keep rectangles across a reset.
    /// </summary>
    static LayoutRebuilder() => StaticState.OnReset(() =>
    {
        Dirty.Clear();
        Working.Clear();
    });

    internal static int DirtyCount => Dirty.Count;

    public static void MarkLayoutForRebuild(UIRect? rect)
    {
        if (rect == null || rect.IsDestroyed || rect.SceneObjectOrNull == null) return;
        var root = rect;
        var node = rect.SceneObject.Parent;
        while (node != null)
        {
            var parentRect = node.GetComponent<UIRect>();
            if (parentRect == null || !HasActive<ILayoutGroup>(node)) break;
            root = parentRect;
            node = node.Parent;
        }
        // With no group above it and no active controller on the object itself, nothing would
        // react to a rebuild, so none is queued.
        if (root == rect && !HasActive<ILayoutController>(rect.SceneObject)) return;
        if (!Dirty.Contains(root)) Dirty.Add(root);
    }

    /// <summary>Rebuilds every dirty layout now (the UI system calls it each frame).</summary>
    public static void RebuildDirty()
    {
        // Setting sizes can mark further layouts, so the queue is copied and cleared before each
        // pass and new entries wait for the next one. The limit of 8 stops layouts that keep
        // marking each other; what is left stays queued for the next call.
        for (var pass = 0; pass < 8 && Dirty.Count > 0; pass++)
        {
            Working.Clear();
            Working.AddRange(Dirty);
            Dirty.Clear();
            // Checked just before use, since an earlier rebuild may have changed the object. A
            // skipped root has already left the queue and needs marking again.
            for (var i = 0; i < Working.Count; i++)
                if (!Working[i].IsDestroyed && Working[i].SceneObject.ActiveInHierarchy) ForceRebuildLayoutImmediate(Working[i]);
        }
        Working.Clear();
    }

    /// <summary>
    /// Works whether or not the rectangle is queued and does not take it off the queue, so a marked
    /// root is rebuilt again by RebuildDirty.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(UIRect rect)
    {
        if (rect.IsDestroyed) return;
        Calculate(rect, 0);
        Control(rect, 0);
        Calculate(rect, 1);
        Control(rect, 1);
    }

    /// <summary>
    /// Visits children before the object's own elements, because a group totals sizes its children
    /// must have worked out already. Without an active group the children's sizes are not needed
    /// here, so it does not descend.
    /// </summary>
    private static void Calculate(UIRect rect, int axis)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (HasActive<ILayoutGroup>(obj))
        {
            var children = obj.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].GetComponent<UIRect>();
                if (child != null) Calculate(child, axis);
            }
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>
    /// Runs the object's controllers before descending, so that nested groups divide the size they
    /// were just given.
    /// </summary>
    private static void Control(UIRect rect, int axis)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || !components[i].IsActiveAndEnabled) continue;
                // The first pass takes only self controllers and the second only the others, so a
                // group arranges children in a rectangle its fitter has already sized.
                if ((pass == 0) != (c is ILayoutSelfController)) continue;
                if (axis == 0) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GetComponent<UIRect>();
            if (child != null) Control(child, axis);
        }
    }

    internal static bool HasActive<T>(SceneObject? obj) where T : class
    {
        if (obj == null) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}
