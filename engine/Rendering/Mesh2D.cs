using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Turns sprites, nine-slices and fills into quads and triangles for an <see cref="IRenderer"/>.
/// Geometry is built in local space (y up) and mapped to render pixels by the given matrix.
/// </summary>
public static class Mesh2D
{
    /// <summary>The matrix that maps y-up screen pixels to render pixels (y down).</summary>
    public static Matrix3x2 ScreenToRender(int screenHeight) => new(1, 0, 0, -1, 0, screenHeight);

    /// <summary>Draws the texture region <paramref name="uv"/> (u0, v0 top-left; u1, v1 bottom-right) over <paramref name="rect"/>.</summary>
    public static void Quad(IRenderer r, Texture texture, in Matrix3x2 m, Rect rect, Vector4 uv, Color color, in FillClip fill)
    {
        if (fill.Empty || rect.Width == 0 || rect.Height == 0 || color.A <= 0) return;
        Span<Vertex> quad = stackalloc Vertex[4];
        quad[0] = new Vertex(new Vector2(rect.X, rect.YMax), new Vector2(uv.X, uv.Y));
        quad[1] = new Vertex(new Vector2(rect.X, rect.Y), new Vector2(uv.X, uv.W));
        quad[2] = new Vertex(new Vector2(rect.XMax, rect.Y), new Vector2(uv.Z, uv.W));
        quad[3] = new Vertex(new Vector2(rect.XMax, rect.YMax), new Vector2(uv.Z, uv.Y));
        if (!fill.IsActive)
        {
            for (var i = 0; i < 4; i++) quad[i].Position = Vector2.Transform(quad[i].Position, m);
            r.DrawQuad(texture, quad[0], quad[1], quad[2], quad[3], color);
            return;
        }
        Span<Vertex> a = stackalloc Vertex[12];
        Span<Vertex> b = stackalloc Vertex[12];
        for (var chunk = 0; chunk < fill.Chunks; chunk++)
        {
            var (p0, p1) = fill.Chunk(chunk);
            quad.CopyTo(a);
            var n = Clip(a, 4, p0, b);
            n = Clip(b, n, p1, a);
            if (n < 3) continue;
            for (var i = 0; i < n; i++) a[i].Position = Vector2.Transform(a[i].Position, m);
            for (var i = 1; i + 1 < n; i++) r.DrawTriangle(texture, a[0], a[i], a[i + 1], color);
        }
    }

    /// <summary>
    /// A nine-slice: corners keep their size, edges stretch along one axis, the centre along both.
    /// <paramref name="borderPx"/> is left, bottom, right, top in texture pixels and
    /// <paramref name="pxToLocal"/> converts them to local units; borders that do not fit shrink evenly.
    /// </summary>
    public static void Sliced(IRenderer r, Texture texture, in Matrix3x2 m, Rect rect, Rect texRect, Vector4 borderPx, float pxToLocal, Color color, in FillClip fill, bool fillCenter = true)
    {
        if (fill.Empty || rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        var l = borderPx.X * pxToLocal;
        var bo = borderPx.Y * pxToLocal;
        var ri = borderPx.Z * pxToLocal;
        var t = borderPx.W * pxToLocal;
        if (l + ri > rect.Width && l + ri > 0)
        {
            var k = rect.Width / (l + ri);
            l *= k;
            ri *= k;
        }
        if (bo + t > rect.Height && bo + t > 0)
        {
            var k = rect.Height / (bo + t);
            bo *= k;
            t *= k;
        }
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - ri, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax];
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        Span<float> us = [texRect.X / tw, (texRect.X + borderPx.X) / tw, (texRect.XMax - borderPx.Z) / tw, texRect.XMax / tw];
        // v grows downwards in the texture: the bottom row of the rect is the largest v.
        Span<float> vs = [texRect.YMax / th, (texRect.YMax - borderPx.Y) / th, (texRect.Y + borderPx.W) / th, texRect.Y / th];
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (!fillCenter && xi == 1 && yi == 1) continue;
            var cell = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
            if (cell.Width <= 1e-5f || cell.Height <= 1e-5f) continue;
            Quad(r, texture, m, cell, new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]), color, fill);
        }
    }

    /// <summary>Draws a sprite over <paramref name="rect"/>; sliced when it has a border and <paramref name="sliced"/> is set.</summary>
    public static void Sprite(IRenderer r, Sprite sprite, in Matrix3x2 m, Rect rect, Color color, in FillClip fill, bool sliced = false, float pxToLocal = 1f, bool flipX = false, bool flipY = false)
    {
        if (sliced && sprite.HasBorder)
        {
            Sliced(r, sprite.Texture, m, rect, sprite.Rect, sprite.Border, pxToLocal, color, fill);
            return;
        }
        var uv = sprite.UV;
        if (flipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (flipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        Quad(r, sprite.Texture, m, rect, uv, color, fill);
    }

    // Sutherland–Hodgman against one half-plane, interpolating texture coordinates.
    private static int Clip(Span<Vertex> input, int count, Vector4 plane, Span<Vertex> output)
    {
        var n = 0;
        var normal = new Vector2(plane.X, plane.Y);
        for (var i = 0; i < count; i++)
        {
            var cur = input[i];
            var next = input[(i + 1) % count];
            var dc = Vector2.Dot(normal, cur.Position) + plane.Z;
            var dn = Vector2.Dot(normal, next.Position) + plane.Z;
            if (dc >= 0) output[n++] = cur;
            if ((dc >= 0) != (dn >= 0))
            {
                var t = dc / (dc - dn);
                output[n++] = new Vertex(Vector2.Lerp(cur.Position, next.Position, t), Vector2.Lerp(cur.UV, next.UV, t));
            }
            if (n >= output.Length - 1) break;
        }
        return n;
    }
}
