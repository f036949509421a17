using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size delta and the anchored position (pivot relative to
/// the anchors). The object's transform holds the pivot's position; the anchored position is derived
/// from it, so moving the transform and setting the anchored position are the same thing. When the
/// parent's rectangle changes, children keep their anchored positions and stretched children resize.
/// </summary>
public sealed class UIRect : SceneBehaviour
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _size;
    private bool _sizeValid;
    private SceneObject? _parentObject;
    private UIRect? _parentRect;
    private bool _parentResolved;

    /// <summary>Raised after the rectangle's size changed.</summary>
    public event Action? SizeChanged;

    /// <summary>A new object with a rectangle under <paramref name="parent"/>.</summary>
    public static UIRect Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<UIRect>();
    }

    /// <summary>The rectangle of the object, adding one when it has none.</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();

    public UIRect? ParentRect
    {
        get
        {
            ResolveParent();
            return _parentRect;
        }
    }

    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(ref _sizeDelta, value); }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var parent = ParentLocalRect; // resolves the parent first, which may place a new rectangle
            return Transform.LocalPosition - AnchorReference(parent);
        }
        set => Transform.LocalPosition = AnchorReference(ParentLocalRect) + value;
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            EnsureSize();
            return _size;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            var anchored = AnchoredPosition;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = anchored + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            var anchored = AnchoredPosition;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = anchored + offset * _pivot;
        }
    }

    /// <summary>Sets the size on one axis whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentLocalRect.Size;
        var d = _sizeDelta;
        if (i == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
        SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
    }

    /// <summary>Anchors the rectangle to fill its parent, inset by the given margins.</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Sets anchors and pivot to one point of the parent (e.g. (0.5, 1) for top centre).</summary>
    public UIRect Anchor(Vector2 anchor, Vector2? pivot = null)
    {
        var size = Size;
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        return this;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Axis-aligned bounds of the world corners.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The rectangle's centre in screen pixels (bottom-left origin), where a tap on it lands.</summary>
    public Vector2 ScreenCenter()
    {
        var world = Transform.TransformPoint(Rect.Center);
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        return canvas?.CanvasWorldToScreen(world) ?? world;
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(Transform.InverseTransformPoint(world));

    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    private Rect ParentLocalRect => ParentRect?.Rect ?? default;

    private Vector2 AnchorReference(Rect parent)
    {
        var min = parent.PointAt(_anchorMin);
        var max = parent.PointAt(_anchorMax);
        return Vector2.Lerp(min, max, _pivot);
    }

    private void ResolveParent()
    {
        var parent = SceneObject.Parent;
        if (_parentResolved && parent == _parentObject) return;
        var wasResolved = _parentResolved;
        _parentResolved = true;
        _parentObject = parent;
        _parentRect = parent?.GetComponent<UIRect>();
        if (wasResolved) _sizeValid = false;
        // A new rectangle starts centred on its anchors (anchored position zero), not at the parent's pivot.
        else if (Transform.LocalPosition == Vector2.Zero) Transform.LocalPosition = AnchorReference(ParentLocalRect);
    }

    private void EnsureSize()
    {
        ResolveParent();
        if (_sizeValid) return;
        var old = _size;
        var hadSize = _oldSizeKnown;
        _size = ComputeSize(ParentLocalRect);
        _sizeValid = true;
        _oldSizeKnown = true;
        if (hadSize && old != _size) AfterRectChanged(new Rect(-_pivot.X * old.X, -_pivot.Y * old.Y, old.X, old.Y), old);
    }

    private bool _oldSizeKnown;

    private Vector2 ComputeSize(Rect parent) => (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var parent = ParentLocalRect;
        var anchored = Transform.LocalPosition - AnchorReference(parent);
        var oldRect = Rect;
        field = value;
        _size = ComputeSize(parent);
        _sizeValid = true;
        Transform.LocalPosition = AnchorReference(parent) + anchored;
        AfterRectChanged(oldRect, oldRect.Size);
    }

    /// <summary>The parent's rectangle changed from <paramref name="oldParent"/>: keep the anchored position, refit the size.</summary>
    private void ParentRectChanged(Rect oldParent, Rect newParent)
    {
        ResolveParent();
        var anchored = Transform.LocalPosition - AnchorReference(oldParent);
        var oldRect = Rect;
        _size = ComputeSize(newParent);
        _sizeValid = true;
        Transform.LocalPosition = AnchorReference(newParent) + anchored;
        AfterRectChanged(oldRect, oldRect.Size);
    }

    private void AfterRectChanged(Rect oldRect, Vector2 oldSize)
    {
        var newRect = Rect;
        if (newRect == oldRect) return;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GetComponent<UIRect>();
            if (child != null && child._parentResolved) child.ParentRectChanged(oldRect, newRect);
        }
        if (oldSize != _size)
        {
            LayoutRebuilder.MarkLayoutForRebuild(this);
            SizeChanged?.Invoke();
        }
    }
}
