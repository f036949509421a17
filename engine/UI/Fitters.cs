/*
 * Holds components that size a rectangle or feed sizes to the layout system. ContentSizeFitter
 * only marks the layout dirty, and resizes itself when the rebuild calls its SetLayout methods.
 * AspectRatioFitter works outside that pass: it writes its rectangle at once when enabled, when a
 * property is set, or when CheckParent sees a new parent size. LayoutElement resizes nothing and
 * just stores values to be read.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to the layout size of its content (e.g. a list that grows with its items).</summary>
public sealed class ContentSizeFitter : SceneBehaviour, ILayoutSelfController
{
    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; SetDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; SetDirty(); } }

    public UIRect Rect => UIRect.Of(SceneObject);

    protected override void OnEnable() => SetDirty();

    private void SetDirty()
    {
        // A property can be set before the component has a scene object. Nothing is marked then;
        // OnEnable does it later.
        if (SceneObjectOrNull != null) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    public void SetLayoutHorizontal() => Fit(0, _h);

    public void SetLayoutVertical() => Fit(1, _v);

    /// <summary>
    /// axis is 0 for width and 1 for height. Unconstrained leaves the current size alone.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        Rect.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rectangle at an aspect ratio (width / height), from its own width or height, or fitted in or around the parent.</summary>
public sealed class AspectRatioFitter : SceneBehaviour, ILayoutSelfController
{
    private AspectMode _mode;
    private float _ratio = 1f;
    /// <summary>
    /// Differs from the zero size used for a missing parent, so the first CheckParent applies the
    /// ratio even without one.
    /// </summary>
    private Vector2 _lastParentSize = new(-1);

    public AspectMode Mode { get => _mode; set { _mode = value; UpdateRect(); } }
    /// <summary>
    /// The lower limit keeps the divisions by the ratio in UpdateRect away from zero.
    /// </summary>
    public float AspectRatio { get => _ratio; set { _ratio = Math.Clamp(value, 0.001f, 1000f); UpdateRect(); } }

    public UIRect Rect => UIRect.Of(SceneObject);

    protected override void OnEnable()
    {
        UiSystem.Register(this);
        UpdateRect();
    }

    protected override void OnDisable() => UiSystem.Unregister(this);

    /// <summary>
    /// Compares with the last size seen, so the rectangle is rewritten only when the parent's size
    /// has changed.
    /// </summary>
    internal void CheckParent()
    {
        var parent = Rect.ParentRect;
        var size = parent?.Size ?? Vector2.Zero;
        if (size == _lastParentSize) return;
        _lastParentSize = size;
        UpdateRect();
    }

    /// <summary>
    /// Empty because UpdateRect applies the ratio, not the layout pass.
    /// </summary>
    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical() { }

    /// <summary>Applies the ratio now.</summary>
    public void UpdateRect()
    {
        if (SceneObjectOrNull == null || !IsActiveAndEnabled) return;
        var rect = Rect;
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSizeWithCurrentAnchors(Axis.Vertical, rect.Width / _ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSizeWithCurrentAnchors(Axis.Horizontal, rect.Height * _ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var parent = rect.ParentRect?.Size ?? Vector2.Zero;
                var size = parent;
                // For a 200 x 100 parent and ratio 1, the comparison is true (100 < 200).
                // FitInParent flips it to false and sets the width, giving 100 x 100;
                // EnvelopeParent keeps it and sets the height, giving 200 x 200.
                if ((parent.Y * _ratio < parent.X) ^ (_mode == AspectMode.FitInParent)) size.Y = parent.X / _ratio;
                else size.X = parent.Y * _ratio;
                // With anchors stretched over the parent, SizeDelta is the difference from the
                // parent's size: (-100, 0) for the fitted case above.
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = size - parent;
                rect.AnchoredPosition = Vector2.Zero;
                break;
        }
    }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : SceneBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignore;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>
    /// One above the 0 that Image reports for its own sizes.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => Dirty();

    private void Dirty()
    {
        if (SceneObjectOrNull != null) LayoutRebuilder.MarkLayoutForRebuild(UIRect.Of(SceneObject));
    }
}
