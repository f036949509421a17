using System.Numerics;

namespace Engine.Rendering;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 any (the angle the sweep starts at).</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// The visible part of a partly filled picture, as half-planes in local space. A linear fill is one
/// half-plane; a radial fill is up to four wedges of at most 90° around the rectangle's centre, so each
/// piece stays convex and clips with a simple polygon clipper.
/// </summary>
public struct FillClip
{
    internal FillMethod Method;
    internal int Chunks;
    // Per chunk: two planes (normal, offset): keep points with dot(n, p) + d >= 0.
    internal Vector4 P0, P1, P2, P3, P4, P5, P6, P7;
    internal bool Empty;

    public static FillClip None => default;

    public bool IsActive => Method != FillMethod.None;

    public static FillClip Create(FillMethod method, FillOrigin origin, float amount, bool clockwise, Rect rect)
    {
        var clip = new FillClip { Method = method };
        if (method == FillMethod.None) return clip;
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) { clip.Empty = true; return clip; }
        if (amount >= 1f) { clip.Method = FillMethod.None; return clip; }
        switch (method)
        {
            case FillMethod.Horizontal:
                clip.Chunks = 1;
                clip.P0 = origin == FillOrigin.Right
                    ? new Vector4(1, 0, -(rect.XMax - rect.Width * amount), 0)
                    : new Vector4(-1, 0, rect.X + rect.Width * amount, 0);
                clip.P1 = new Vector4(0, 0, 1, 0);
                break;
            case FillMethod.Vertical:
                clip.Chunks = 1;
                clip.P0 = origin == FillOrigin.Top
                    ? new Vector4(0, 1, -(rect.YMax - rect.Height * amount), 0)
                    : new Vector4(0, -1, rect.Y + rect.Height * amount, 0);
                clip.P1 = new Vector4(0, 0, 1, 0);
                break;
            case FillMethod.Radial360:
                var center = rect.Center;
                var start = origin switch { FillOrigin.Right => 0f, FillOrigin.Top => 90f, FillOrigin.Left => 180f, _ => 270f };
                var sweep = amount * 360f;
                var dir = clockwise ? -1f : 1f;
                var a = start;
                var done = 0f;
                while (done < sweep - 1e-4f && clip.Chunks < 4)
                {
                    var step = MathF.Min(90f, sweep - done);
                    var b = a + dir * step;
                    // Keep points counter-clockwise of the earlier ray and clockwise of the later one.
                    var (first, second) = clockwise ? (b, a) : (a, b);
                    clip.SetChunk(clip.Chunks, Plane(center, first, true), Plane(center, second, false));
                    clip.Chunks++;
                    done += step;
                    a = b;
                }
                break;
        }
        return clip;
    }

    private static Vector4 Plane(Vector2 center, float degrees, bool ccwSide)
    {
        var r = degrees * MathF.PI / 180f;
        var u = new Vector2(MathF.Cos(r), MathF.Sin(r));
        // cross(u, p - c) >= 0 for points counter-clockwise of u.
        var n = ccwSide ? new Vector2(-u.Y, u.X) : new Vector2(u.Y, -u.X);
        return new Vector4(n.X, n.Y, -Vector2.Dot(n, center), 0);
    }

    private void SetChunk(int i, Vector4 a, Vector4 b)
    {
        switch (i)
        {
            case 0: P0 = a; P1 = b; break;
            case 1: P2 = a; P3 = b; break;
            case 2: P4 = a; P5 = b; break;
            default: P6 = a; P7 = b; break;
        }
    }

    internal readonly (Vector4, Vector4) Chunk(int i) => i switch
    {
        0 => (P0, P1),
        1 => (P2, P3),
        2 => (P4, P5),
        _ => (P6, P7),
    };
}
