using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Receives trigger contacts of the colliders on its object. Calls come from the physics step of the
/// frame in which the overlap began or ended, in the order the contacts began.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// A 2D shape on a scene object for point and area queries and trigger contacts. It takes part while
/// it is enabled and its object is active. A contact needs at least one of the two to be a trigger;
/// contacts are looked for when a collider moved, changed or was enabled, so resting colliders cost
/// nothing.
/// </summary>
public abstract class Collider2D : SceneBehaviour
{
    private static int _nextId;
    private Vector2 _offset;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal int SeenTransformVersion = -1;
    internal bool ShapeChanged = true;
    internal bool Registered;

    public bool IsTrigger { get; set; }

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged = true; }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Rect Bounds { get; }

    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>Whether the two shapes overlap with some area (touching edges do not count).</summary>
    public bool Overlaps(Collider2D other) => Physics2D.Overlap(this, other);

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    protected void MarkShapeChanged() => ShapeChanged = true;

    /// <summary>The trigger handlers of this collider's object get the call, in component order.</summary>
    internal void SendEnter(Collider2D other)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D h || !components[i].IsActiveAndEnabled) continue;
            try { h.OnTriggerEnter2D(other); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    internal void SendExit(Collider2D other)
    {
        if (SceneObjectOrNull == null) return;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D h || components[i].IsDestroyed || !SceneObject.ActiveInHierarchy) continue;
            try { h.OnTriggerExit2D(other); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }
}

/// <summary>A rectangle of <see cref="Size"/> around the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; MarkShapeChanged(); }
    }

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var h = _size * 0.5f;
        var m = Transform.LocalToWorld;
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
    }

    public override Rect Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        var h = _size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }
}

/// <summary>A circle of <see cref="Radius"/> around the offset, scaled by the larger scale of its object.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = WorldRadius;
            return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint) => Vector2.DistanceSquared(worldPoint, WorldCenter) <= WorldRadius * WorldRadius;
}
