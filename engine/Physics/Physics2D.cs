/*
 * Answers point and area queries over the enabled colliders and keeps the list of trigger contacts
 * up to date. Register and Unregister only edit lists and flags; Step does the contact work once
 * per physics phase. It gathers the colliders that changed, ends contacts that no longer hold,
 * looks for new ones, and only then sends the queued exit and enter events. Contacts and
 * ContactKeys describe the same pairs, so they must be changed together. Trigger contacts need
 * real overlap, while area queries also accept shapes that merely touch.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Queries over the enabled colliders (in the order they were enabled) and the trigger contacts the
/// physics step maintains.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Tolerance in world units. Overlap takes it off, so touching shapes make no contact;
    /// OverlapsArea passes it negated, so touching shapes are found.
    /// </summary>
    private const float Epsilon = 1e-5f;
    private static readonly List<Collider2D> Colliders = new();
    /// <summary>
    /// Step reads only its count: a non-empty list forces the contact scan even when nothing moved.
    /// </summary>
    private static readonly List<Collider2D> Removed = new();
    private static readonly List<(Collider2D A, Collider2D B)> Contacts = new();
    private static readonly HashSet<long> ContactKeys = new();
    private static readonly List<(Collider2D A, Collider2D B, bool Enter)> Events = new();
    private static readonly List<Collider2D> Moved = new();

    static Physics2D() => StaticState.OnReset(() =>
    {
        Colliders.Clear();
        Removed.Clear();
        Contacts.Clear();
        ContactKeys.Clear();
        Events.Clear();
        Moved.Clear();
    });

    public static IReadOnlyList<Collider2D> AllColliders => Colliders;

    /// <summary>
    /// Marking the shape as changed makes the next Step treat the collider as moved, so it is
    /// tested even if its transform version has not changed. A collider disabled and enabled again
    /// between two steps keeps a contact that still overlaps, with no exit or enter.
    /// </summary>
    internal static void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.ShapeChanged = true;
        Colliders.Add(c);
    }

    /// <summary>
    /// The contacts stay listed until the next Step, which sees the cleared Registered flag and
    /// raises their exits.
    /// </summary>
    internal static void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Colliders.Remove(c);
        Removed.Add(c);
    }

    /// <summary>The first collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        for (var i = 0; i < Colliders.Count; i++)
            if (Colliders[i].OverlapPoint(point)) return Colliders[i];
        return null;
    }

    /// <summary>Every collider containing the point, into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        for (var i = 0; i < Colliders.Count; i++)
            if (Colliders[i].OverlapPoint(point)) results.Add(Colliders[i]);
        return results.Count;
    }

    /// <summary>The first collider overlapping the axis-aligned area between two corners, or null.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB)
    {
        // The corners may come in any order: (3, 0) and (1, 2) give the area from (1, 0) to (3,
        // 2).
        var area = Rect.FromMinMax(Vector2.Min(pointA, pointB), Vector2.Max(pointA, pointB));
        for (var i = 0; i < Colliders.Count; i++)
            if (OverlapsArea(Colliders[i], area)) return Colliders[i];
        return null;
    }

    /// <summary>
    /// Replaces the contents of the list with the colliders that overlap or touch the area, in the
    /// order they were enabled, and returns how many.
    /// </summary>
    public static int OverlapAreaAll(Vector2 pointA, Vector2 pointB, List<Collider2D> results)
    {
        results.Clear();
        var area = Rect.FromMinMax(Vector2.Min(pointA, pointB), Vector2.Max(pointA, pointB));
        for (var i = 0; i < Colliders.Count; i++)
            if (OverlapsArea(Colliders[i], area)) results.Add(Colliders[i]);
        return results.Count;
    }

    /// <summary>The colliders <paramref name="collider"/> is in trigger contact with, in the order the contacts began.</summary>
    public static int GetContacts(Collider2D collider, List<Collider2D> results)
    {
        results.Clear();
        // A pair is stored once, with the collider on either side, so both sides are compared.
        foreach (var (a, b) in Contacts)
        {
            if (a == collider) results.Add(b);
            else if (b == collider) results.Add(a);
        }
        return results.Count;
    }

    private static bool OverlapsArea(Collider2D c, Rect area)
    {
        // Cheap rejection by bounds; the inclusive second test lets through shapes that only share
        // an edge, and areas without width or height.
        if (!c.Bounds.Overlaps(area) && !TouchesArea(c.Bounds, area)) return false;
        if (c is CircleCollider2D circle)
        {
            var center = circle.WorldCenter;
            // The point of the area nearest the centre decides. For an area from (0, 0) to (2, 2)
            // and a circle at (3, 1) with radius 1 it is (2, 1), at distance 1, which counts.
            var closest = Vector2.Clamp(center, area.Min, area.Max);
            return Vector2.DistanceSquared(center, closest) <= circle.WorldRadius * circle.WorldRadius;
        }
        // Whatever is not a circle is cast to a box, so a new collider type needs its own branch
        // here and in Overlap.
        Span<Vector2> box = stackalloc Vector2[4];
        ((BoxCollider2D)c).GetWorldCorners(box);
        // Corners run around the outline, because PolygonsOverlap takes neighbouring entries as
        // edges.
        Span<Vector2> rect = [area.Min, new Vector2(area.X, area.YMax), area.Max, new Vector2(area.XMax, area.Y)];
        return PolygonsOverlap(box, rect, -Epsilon);
    }

    private static bool TouchesArea(Rect a, Rect b) => a.X <= b.XMax && a.XMax >= b.X && a.Y <= b.YMax && a.YMax >= b.Y;

    /// <summary>Whether two colliders overlap with some area.</summary>
    internal static bool Overlap(Collider2D a, Collider2D b)
    {
        if (!a.Bounds.Overlaps(b.Bounds)) return false;
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb):
                // Two circles of radius 1 whose centres are 2 apart only touch: 4 is not below
                // 1.99999 squared. The r > 0 test stops a negative sum from turning positive when
                // squared.
                var r = ca.WorldRadius + cb.WorldRadius - Epsilon;
                return r > 0 && Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) < r * r;
            case (CircleCollider2D c, BoxCollider2D box):
                return CircleBox(c, box);
            case (BoxCollider2D box, CircleCollider2D c):
                return CircleBox(c, box);
            default:
                Span<Vector2> pa = stackalloc Vector2[4];
                Span<Vector2> pb = stackalloc Vector2[4];
                ((BoxCollider2D)a).GetWorldCorners(pa);
                ((BoxCollider2D)b).GetWorldCorners(pb);
                return PolygonsOverlap(pa, pb, Epsilon);
        }
    }

    private static bool CircleBox(CircleCollider2D c, BoxCollider2D box)
    {
        // Removing the offset puts the box's centre at the origin of its local space, so clamping
        // to the half size finds its nearest point.
        var local = box.Transform.InverseTransformPoint(c.WorldCenter) - box.Offset;
        var h = box.Size * 0.5f;
        var closest = Vector2.Clamp(local, -h, h);
        // Back to world space, since the radius is a world length and the box may be scaled.
        var world = box.Transform.TransformPoint(closest + box.Offset);
        var r = c.WorldRadius - Epsilon;
        // A centre strictly inside overlaps even when the radius is zero.
        if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y) return true;
        return r > 0 && Vector2.DistanceSquared(world, c.WorldCenter) < r * r;
    }

    // Separating axes of two convex quads; overlap must exceed `margin` on every axis.
    private static bool PolygonsOverlap(Span<Vector2> a, Span<Vector2> b, float margin)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var poly = pass == 0 ? a : b;
            // Two edges per quad are enough only because opposite sides of a box are parallel and
            // share an axis.
            for (var i = 0; i < 2; i++)
            {
                var edge = poly[i + 1] - poly[i];
                var axis = new Vector2(-edge.Y, edge.X);
                // A side of no length has no direction to normalize, so it supplies no axis.
                if (axis.LengthSquared() < 1e-12f) continue;
                axis = Vector2.Normalize(axis);
                Project(a, axis, out var minA, out var maxA);
                Project(b, axis, out var minB, out var maxB);
                // Length shared by both projections, negative for a gap: 0..2 and 1..3 share 1,
                // 0..1 and 3..4 give -2. The unit axis keeps it comparable with the margin.
                if (MathF.Min(maxA, maxB) - MathF.Max(minA, minB) <= margin) return false;
            }
        }
        return true;
    }

    private static void Project(Span<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (var i = 0; i < poly.Length; i++)
        {
            var d = Vector2.Dot(poly[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>
    /// The smaller id goes in the upper half, so the order of the pair does not matter: ids 3 and 7
    /// give (3 &lt;&lt; 32) | 7 both ways.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// One physics step: contacts of colliders that were disabled or destroyed end; moved colliders lose
    /// contacts they no longer overlap and gain new ones. Exits are raised before enters, each in the
    /// order the contacts began (new contacts in the order of the moved colliders, then of the others).
    /// </summary>
    internal static void Step()
    {
        Moved.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var version = c.Transform.Version;
            // A change of shape or transform since the last step counts as movement; both marks
            // are then brought up to date so that it counts once.
            if (c.ShapeChanged || version != c.SeenTransformVersion) Moved.Add(c);
            c.SeenTransformVersion = version;
            c.ShapeChanged = false;
        }
        Events.Clear();
        // With nothing moved or removed, no existing contact can have ended.
        if (Removed.Count > 0 || Moved.Count > 0)
        {
            for (var i = 0; i < Contacts.Count; i++)
            {
                var (a, b) = Contacts[i];
                var ended = !a.Registered || !b.Registered;
                // Overlap is tested only for pairs with a moved member that are still registered.
                if (!ended && (Moved.Contains(a) || Moved.Contains(b))) ended = !Overlap(a, b);
                if (!ended) continue;
                Events.Add((a, b, false));
                ContactKeys.Remove(Key(a, b));
                Contacts.RemoveAt(i);
                // RemoveAt shifts the next pair into this index, so step back or it would be
                // skipped.
                i--;
            }
        }
        // Cleared before the events go out, so a collider disabled by a handler stays noted for
        // the next step.
        Removed.Clear();
        for (var i = 0; i < Moved.Count; i++)
        {
            var m = Moved[i];
            for (var j = 0; j < Colliders.Count; j++)
            {
                var o = Colliders[j];
                // A pair needs at least one trigger.
                if (o == m || (!m.IsTrigger && !o.IsTrigger)) continue;
                var key = Key(m, o);
                // The key check skips contacts that already exist, and the second visit to a pair
                // in which both colliders moved.
                if (ContactKeys.Contains(key) || !Overlap(m, o)) continue;
                ContactKeys.Add(key);
                Contacts.Add((m, o));
                Events.Add((m, o, true));
            }
        }
        // Sent only after the loops above are done, so handlers may enable or disable colliders
        // without disturbing them.
        for (var i = 0; i < Events.Count; i++)
        {
            var (a, b, enter) = Events[i];
            if (enter)
            {
                a.SendEnter(b);
                b.SendEnter(a);
            }
            else
            {
                a.SendExit(b);
                b.SendExit(a);
            }
        }
        Events.Clear();
    }
}

/// <summary>Runs the physics step in the frame's physics phase (after tweens, so what they move is seen).</summary>
public sealed class PhysicsSystem : EngineSystem
{
    protected internal override void Physics() => Physics2D.Step();
}
