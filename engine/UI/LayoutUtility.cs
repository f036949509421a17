/*
 * Answers what minimum, preferred or flexible size an object asks for on an axis, where 0 is width
 * and 1 is height. The public methods all end in Get, which scans the object's active layout
 * elements afresh on each call and caches nothing. LayoutGroup uses these answers to size children
 * and IsIgnored to leave some out.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Combines the layout elements of one object: highest priority wins, the largest value among equals.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(UIRect rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(UIRect rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(UIRect rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(UIRect rect) => Get(rect, 0, 0);
    /// <summary>
    /// Never below the minimum, so a minimum of 50 with a preferred width of 30 gives 50. Groups
    /// rely on this order when they blend between the two.
    /// </summary>
    public static float GetPreferredWidth(UIRect rect) => MathF.Max(Get(rect, 0, 0), Get(rect, 1, 0));
    public static float GetFlexibleWidth(UIRect rect) => Get(rect, 2, 0);
    public static float GetMinHeight(UIRect rect) => Get(rect, 0, 1);
    public static float GetPreferredHeight(UIRect rect) => MathF.Max(Get(rect, 0, 1), Get(rect, 1, 1));
    public static float GetFlexibleHeight(UIRect rect) => Get(rect, 2, 1);

    /// <summary>
    /// The kind is 0 for minimum, 1 for preferred and 2 for flexible. The result is 0 when no
    /// active element has an opinion.
    /// </summary>
    private static float Get(UIRect rect, int kind, int axis)
    {
        var best = 0f;
        var priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            var value = (kind, axis) switch
            {
                (0, 0) => e.MinWidth,
                (1, 0) => e.PreferredWidth,
                (2, 0) => e.FlexibleWidth,
                (0, _) => e.MinHeight,
                (1, _) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority element reporting -1 does
            // not hide a lower one reporting 80. A reported 0 does count and would win.
            if (value < 0) continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                best = value;
            }
            else if (e.LayoutPriority == priority && value > best) best = value;
        }
        return best;
    }

    /// <summary>
    /// One active ignorer that says yes is enough; a disabled one has no effect.
    /// </summary>
    internal static bool IsIgnored(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}
