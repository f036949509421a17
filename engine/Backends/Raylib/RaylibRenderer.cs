using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws through raylib's batched immediate mode: every primitive is a textured quad, so consecutive
/// primitives with the same texture share one draw call. Only the window backend creates it.
/// </summary>
internal sealed class RaylibRenderer : IRenderer
{
    private readonly RaylibFonts _fonts = new();
    private int _glyphsDrawn;

    public int ScreenWidth => Rl.GetScreenWidth();

    public int ScreenHeight => Rl.GetScreenHeight();

    internal static RlColor ToRl(Core.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Clear(Core.Color color)
    {
        Rl.ClearBackground(ToRl(color));
        Rlgl.DisableBackfaceCulling();
        _glyphsDrawn = 0;
    }

    public void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Core.Color color) =>
        Quad(RaylibTextures.Get(texture).Id, a, b, c, d, ToRl(color));

    public void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Core.Color color) =>
        Quad(RaylibTextures.Get(texture).Id, a, b, c, c, ToRl(color));

    private static void Quad(uint textureId, in Vertex a, in Vertex b, in Vertex c, in Vertex d, RlColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(a.UV.X, a.UV.Y); Rlgl.Vertex2f(a.Position.X, a.Position.Y);
        Rlgl.TexCoord2f(b.UV.X, b.UV.Y); Rlgl.Vertex2f(b.Position.X, b.Position.Y);
        Rlgl.TexCoord2f(c.UV.X, c.UV.Y); Rlgl.Vertex2f(c.Position.X, c.Position.Y);
        Rlgl.TexCoord2f(d.UV.X, d.UV.Y); Rlgl.Vertex2f(d.Position.X, d.Position.Y);
        Rlgl.End();
    }

    public unsafe void DrawGlyph(Rendering.Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Core.Color color)
    {
        var pixels = size * down.Length();
        if (pixels < 1f) return;
        var set = _fonts.Get(font, GlyphRaster.PixelSizeFor(pixels));
        if (set == null || (uint)codepoint >= (uint)set.Index.Length) return;
        var gi = set.Index[codepoint];
        if (gi < 0) return;
        var glyph = set.Font.Glyphs[gi];
        var rec = set.Font.Recs[gi];
        var pad = set.Font.GlyphPadding;
        var k = size / set.EmPixels; // raster pixels to local units
        var x0 = (glyph.OffsetX - pad) * k;
        var y0 = (glyph.OffsetY - set.AscentPixels - pad) * k;
        var x1 = x0 + (rec.Width + 2 * pad) * k;
        var y1 = y0 + (rec.Height + 2 * pad) * k;
        var tex = set.Font.Texture;
        float tw = tex.Width, th = tex.Height;
        var u0 = (rec.X - pad) / tw;
        var v0 = (rec.Y - pad) / th;
        var u1 = (rec.X + rec.Width + pad) / tw;
        var v1 = (rec.Y + rec.Height + pad) / th;
        var tl = origin + right * x0 + down * y0;
        var bl = origin + right * x0 + down * y1;
        var br = origin + right * x1 + down * y1;
        var tr = origin + right * x1 + down * y0;
        Quad(tex.Id, new Vertex(tl, new Vector2(u0, v0)), new Vertex(bl, new Vector2(u0, v1)),
            new Vertex(br, new Vector2(u1, v1)), new Vertex(tr, new Vector2(u1, v0)), ToRl(color));
        _glyphsDrawn++;
    }

    public void SetScissor(int x, int y, int width, int height) => Rl.BeginScissorMode(x, y, Math.Max(0, width), Math.Max(0, height));

    public void ClearScissor() => Rl.EndScissorMode();

    public void FillRect(float x, float y, float width, float height, Core.Color color) =>
        Rl.DrawRectangleRec(new RlRect(x, y, width, height), ToRl(color));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Core.Color color)
    {
        var shorter = MathF.Max(1f, MathF.Min(width, height));
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Rl.DrawRectangleRounded(new RlRect(x, y, width, height), roundness, 12, ToRl(color));
    }

    public void DrawText(string text, Vector2 position, float size, Core.Color color) =>
        Rl.DrawTextEx(Rl.GetFontDefault(), text, position, size, size / 10f, ToRl(color));

    public Vector2 MeasureText(string text, float size) => Rl.MeasureTextEx(Rl.GetFontDefault(), text, size, size / 10f);

    public void Unload()
    {
        _fonts.UnloadAll();
        RaylibTextures.UnloadAll();
    }
}
