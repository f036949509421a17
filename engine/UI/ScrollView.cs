/*
 * Moves a content rectangle behind a view in response to drags, the wheel, leftover speed and
 * calls from other code. Handlers and setters work out a wanted position, CalculateOffset measures
 * how far that leaves a gap at an edge, and SetContentPosition applies the result. LateUpdate
 * supplies the motion between inputs: during a drag it measures speed, and afterwards it turns
 * that speed into a glide or springs the content back. Edges are measured in the view's local
 * space, and the shifts found there are added unchanged to the content's anchored position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Elastic differs from Clamped only for drags and glides; the wheel and ScrollToChild stop at the
/// edges in both.
/// </summary>
public enum MovementType
{
    /// <summary>Content moves freely.</summary>
    Unrestricted,
    /// <summary>Content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>Content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport (masked): drag with rubber-band edges, inertia after
/// release, the wheel, normalised positions (0 = left/bottom, 1 = right/top) and scrolling a child
/// into view. Time runs unscaled, so scrolling works in paused screens.
/// </summary>
public sealed class ScrollView : SceneBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Taken together at the start of a drag, in the content's parent space, so OnDrag can add the
    /// pointer's travel straight to the content's start.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate, the baseline for measuring drag speed.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _dragging;
    private Vector2 _velocity;

    public UIRect? Content { get; set; }

    /// <summary>The visible area; its own rectangle when unset.</summary>
    public UIRect? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back from an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>
    /// When off, drag speed isn't measured and any velocity is dropped, but an elastic edge still
    /// springs back.
    /// </summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Canvas units per second. A value set while no drag is running starts a glide at the next
    /// LateUpdate, provided Inertia is on.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public UIRect ViewRect => Viewport ?? UIRect.Of(SceneObject);

    protected override void Awake() => UIRect.Of(SceneObject);

    /// <summary>
    /// Pressing catches gliding content even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        _pointerStart = PointerInView(eventData.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    /// <summary>
    /// Works from the drag's start rather than the last event, so rubber-band resistance doesn't
    /// compound and the content meets the pointer again on the way back.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null) return;
        var delta = PointerInView(eventData.Position) - _pointerStart;
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The offset has just put the content exactly on its edge; subtracting the damped part
        // lets it hang past by that much.
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Leaves the velocity in place, since LateUpdate glides on with it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var delta = eventData.ScrollDelta;
        // With one axis enabled, the stronger wheel direction drives it: in a vertical view (3, 1)
        // scrolls by 3.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        // Wheel up shows what is above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = GameTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A held drag suspends spring and glide, which would otherwise pull against the pointer.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // The release speed feeds the spring, so content flung past an edge can travel
                    // a little further before it returns.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to about 367 after half a second. Below 1 unit per
                    // second it is cut to zero, as the decay alone would only creep towards it.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            // Blends in about a sixth of the newest speed per frame at 60 frames per second, which
            // evens out jitter. Holding the pointer still feeds in zeros, so a pause before
            // release fades the throw.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
        }
        // Updated outside drags too, so a drag's first sample doesn't include earlier movement.
        _previousPosition = Content.AnchoredPosition;
    }

    /// <summary>0..1 per axis: 0 shows the left/bottom end of the content, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            // Each axis is applied on its own, so one assignment can raise OnValueChanged twice.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Stops movement and moves the content so <paramref name="child"/> is fully in view (or centred), within the content's ends.</summary>
    public void ScrollToChild(UIRect child, bool center = false)
    {
        if (Content == null) return;
        // Must come before the view and child are measured below.
        Canvas.ForceUpdateCanvases();
        _velocity = Vector2.Zero;
        var view = ViewRect.Rect;
        var bounds = BoundsInView(child);
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float lo = axis == 0 ? bounds.X : bounds.Y, hi = axis == 0 ? bounds.XMax : bounds.YMax;
            float vlo = axis == 0 ? view.X : view.Y, vhi = axis == 0 ? view.XMax : view.YMax;
            float s;
            if (center) s = (vlo + vhi) * 0.5f - (lo + hi) * 0.5f;
            else if (hi - lo > vhi - vlo || lo < vlo) s = vlo - lo;
            else if (hi > vhi) s = vhi - hi;
            else s = 0;
            if (axis == 0) shift.X = s; else shift.Y = s;
        }
        var position = Content.AnchoredPosition + shift;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>The content's bounds in the viewport's local space.</summary>
    public Rect ContentBounds => Content == null ? default : BoundsInView(Content);

    /// <summary>
    /// Takes the box around all four transformed corners, so a rotated or scaled rectangle is still
    /// fully enclosed.
    /// </summary>
    private Rect BoundsInView(UIRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var toView = ViewRect.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toView);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    // Content bounds grown to the view size when smaller, around the content's pivot.
    private Rect AdjustedContentBounds()
    {
        var view = ViewRect.Rect;
        var b = ContentBounds;
        var size = b.Size;
        var pos = b.Center;
        var pivot = Content!.Pivot;
        var excess = view.Size - size;
        if (excess.X > 0)
        {
            pos.X -= excess.X * (pivot.X - 0.5f);
            size.X = view.Width;
        }
        if (excess.Y > 0)
        {
            pos.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = view.Height;
        }
        return new Rect(pos.X - size.X * 0.5f, pos.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to stay within its ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Bounds are at least as large as the view, so only one edge per axis can show a gap. If
        // the content's top would land at 80 in a view ending at 100, the offset is 20. Gaps up to
        // 0.001 count as none, which lets LateUpdate come to rest despite rounding.
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = ViewRect.Rect;
        var content = AdjustedContentBounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            var min = content.X + delta.X;
            var max = content.XMax + delta.X;
            var minOffset = view.X - min;
            var maxOffset = view.XMax - max;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var min = content.Y + delta.Y;
            var max = content.YMax + delta.Y;
            var maxOffset = view.YMax - max;
            var minOffset = view.Y - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Hidden length before the view divided by all hidden length: content 300 wide starting 50
    /// left of a 100-wide view gives 50 / 200 = 0.25. Content that fits gives 0, and overscrolled
    /// content gives values outside 0 to 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var view = ViewRect.Rect;
        var content = ContentBounds;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0) return 0;
        var min = axis == 0 ? view.X - content.X : view.Y - content.Y;
        return min / hidden;
    }

    /// <summary>
    /// Inverse of GetNormalized. The value isn't clamped and the velocity is kept, so a running
    /// glide continues from the new place.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        var view = ViewRect.Rect;
        var content = ContentBounds;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var wantedMin = (axis == 0 ? view.X : view.Y) - value * MathF.Max(0, hidden);
        var shift = wantedMin - (axis == 0 ? content.X : content.Y);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        SetContentPosition(p);
    }

    /// <summary>
    /// Every move of the content in this class ends here, which is what keeps a disabled axis
    /// still. An unchanged position returns early, so listeners hear only real moves.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 PointerInView(Vector2 screen)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var world = canvas?.ScreenToCanvasWorld(screen) ?? screen;
        // Canvas units in the content's parent space, so dragging moves the content one-to-one.
        var parent = Content?.SceneObject.Parent?.Transform;
        return parent == null ? world : parent.InverseTransformPoint(world);
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below the view size: pulling 100 past
    /// the edge of a 200-unit view shows about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Critically damped spring step that carries its speed between calls through the velocity
    /// argument. It needs dt above zero, because the overshoot branch divides by it.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x; for a smooth time of 0.1 and dt of 0.02, x is 0.4 and the result
        // about 0.67.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step passed the target from either side; landing on it with zero speed
        // prevents oscillation.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
