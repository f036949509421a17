/*
 * Arranges child rectangles in a row or a column and reports how much room they need, so that
 * groups can nest. A rebuild calls four steps in order: the horizontal calculation collects the
 * participating children and totals their widths, the horizontal set step places them, and the
 * vertical pair then does the same for heights using the same child list. The base class holds
 * that list, the totals per axis and the placement arithmetic, while HorizontalOrVerticalLayout
 * does the summing and sharing out. The two sealed classes only choose which axis is the main one.
 * The set steps read totals stored by the calculation steps, so they depend on those having run
 * first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float all) => Left = Right = Top = Bottom = all;

    /// <summary>
    /// The order is left, right, top, bottom, so (10, 10, 4, 4) gives Horizontal 20 and Vertical 8.
    /// </summary>
    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Base of the layout groups: arranges the active children (those not ignoring layout) inside the
/// padded rectangle and reports the sizes it needs to its own parent.
/// </summary>
public abstract class LayoutGroup : SceneBehaviour, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and read by all later steps, so a child added
    /// afterwards takes part only from the next horizontal calculation.
    /// </summary>
    private readonly List<UIRect> _children = new();
    /// <summary>
    /// X holds the width total and Y the height total; SetLayoutInputForAxis writes one component
    /// and leaves the other axis as it was.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private int _childSignature;
    private Padding _padding;
    private TextAnchor _alignment = TextAnchor.TopLeft;

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }

    public TextAnchor ChildAlignment { get => _alignment; set { _alignment = value; SetDirty(); } }

    public UIRect Rect => UIRect.Of(SceneObject);

    protected IReadOnlyList<UIRect> RectChildren => _children;

    protected override void Awake() => _ = Rect;

    protected override void OnEnable()
    {
        UiSystem.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        UiSystem.Unregister(this);
        SetDirty();
    }

    protected void SetDirty()
    {
        // A property can be set while there is no scene object; nothing is marked then, and
        // OnEnable marks the layout later.
        if (SceneObjectOrNull != null) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    /// <summary>Marks the layout dirty when children were added, removed, reordered, activated or deactivated.</summary>
    internal void CheckChildren()
    {
        // An order-dependent hash of the child list. An inactive child counts as 1 instead of its
        // hash code, so toggling, swapping, adding or removing a child changes the result, while
        // an unchanged list returns early and costs no rebuild.
        var signature = 17;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            signature = signature * 31 + (children[i].ActiveInHierarchy ? children[i].GetHashCode() : 1);
        if (signature == _childSignature) return;
        _childSignature = signature;
        SetDirty();
    }

    /// <summary>
    /// Overrides must call this before they total anything, because it rebuilds the child list.
    /// Children that are inactive, ignored or without a UIRect are left out and so neither take up
    /// space nor get moved.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveInHierarchy || LayoutUtility.IsIgnored(c)) continue;
            var r = c.GetComponent<UIRect>();
            if (r != null) _children.Add(r);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, from the left or the top.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // The leftover space is split by the alignment factor. With width 200, left and right
        // padding 10, content 100 and factor 0.5, the surplus is 200 - 120 = 80 and the start is
        // 10 + 40 = 50. Content that is too large gives a negative surplus, so it sticks out on
        // both sides when centred.
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? Rect.Width : Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Treats the anchor's number as a cell in rows of three: the column gives the horizontal
    /// factor and the row the vertical one. The value 5 gives 5 % 3 * 0.5 = 1 across and, by
    /// integer division, 5 / 3 * 0.5 = 0.5 down. Reordering the enum would break this.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_alignment % 3 * 0.5f : (int)_alignment / 3 * 0.5f;

    /// <summary>Places a child at <paramref name="pos"/> from the parent's left (axis 0) or top (axis 1) edge, with a size.</summary>
    protected static void SetChildAlongAxis(UIRect child, int axis, float pos, float? size)
    {
        // Both anchors go to the parent's top left corner, since the position below is measured
        // from there and SizeDelta is used as the plain size.
        var anchor = new Vector2(0, 1);
        if (child.AnchorMin != anchor) child.AnchorMin = anchor;
        if (child.AnchorMax != anchor) child.AnchorMax = anchor;
        if (size is { } s)
        {
            var d = child.SizeDelta;
            if (axis == 0) d.X = s; else d.Y = s;
            child.SizeDelta = d;
        }
        // Read after SizeDelta is written, so the pivot offset uses the new size. Y points up
        // while pos counts downwards, hence the signs: pos 10, height 40 and pivot 0.5 give -10 -
        // 20 = -30.
        var current = child.Size;
        var p = child.AnchoredPosition;
        if (axis == 0) p.X = pos + current.X * child.Pivot.X;
        else p.Y = -pos - current.Y * (1 - child.Pivot.Y);
        child.AnchoredPosition = p;
    }
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayout : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth = true, _expandHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    /// <summary>Whether the group sets the children's widths (from their layout sizes) or leaves them.</summary>
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }
    /// <summary>Whether children share extra width even without a flexible size.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get; set; }

    /// <summary>
    /// Totals the children's sizes for one axis and stores them for the parent's layout and for
    /// SetChildrenAlongAxis.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True on the cross axis: height for a row, width for a column. There the largest child
        // decides the total; on the main axis the sizes add up.
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, so the last one is taken off again. Three
        // children of 50 with spacing 10 and padding 20 total 20 + 180 - 10 = 190. An empty group
        // has added none and stays at its padding.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children on one axis from the totals CalcAlongAxis stored, reading each child's
    /// sizes again with the same control and expand settings so that the shares match those totals.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? Rect.Width : Rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // On the cross axis each child is sized alone. With an inner size of 180 and a
                // preferred size of 100, a child without flexible size gets 100 and is aligned,
                // while a flexible one gets 180.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var offset = (required - (axis == 0 ? child.Width : child.Height)) * alignment;
                    SetChildAlongAxis(child, axis, start + offset, null);
                }
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var itemFlexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Without flexible children the whole block is aligned. Padding is subtracted because
            // GetStartOffset adds it again. Otherwise the surplus is shared by weight: size 300,
            // preferred 200 and a flexible total of 2 give 50 per unit.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum to preferred size when space is short: size 150
        // between totals of 100 and 200 gives 0.5, so each child gets half of its own range. The
        // check avoids dividing by zero when the totals are equal.
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        for (var n = 0; n < count; n++)
        {
            var child = children[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                // A child whose size is not controlled keeps it and is aligned inside its slot: a
                // slot of 100, a child of 40 and factor 0.5 shift it by 30. The next position
                // still advances by the full slot.
                var offset = (childSize - (axis == 0 ? child.Width : child.Height)) * alignment;
                SetChildAlongAxis(child, axis, pos + offset, null);
            }
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// An uncontrolled child counts with its current size as both minimum and preferred. Expanding
    /// raises the flexible weight to at least 1 even then, so its slot can grow although the child
    /// does not; a weight of 2 stays 2.
    /// </summary>
    private static void GetChildSizes(UIRect child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.Width : child.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Places children in a row, left to right.</summary>
public sealed class HorizontalLayout : HorizontalOrVerticalLayout
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: it collects the children that CalcAlongAxis goes through.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places children in a column, top to bottom.</summary>
public sealed class VerticalLayout : HorizontalOrVerticalLayout
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
