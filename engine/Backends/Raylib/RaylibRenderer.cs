/*
 * Turns the engine's drawing calls into batched quads or raylib calls while keeping them in the
 * order they were made. A frame starts with Clear and finishes with EndFrame; in between, textured
 * quads, triangles and glyphs go to _batch, which submits runs to _sink, while rectangles and
 * plain text go into raylib's own batch. The sink's RaylibBatchPending flag links the two:
 * RaylibCall sets it, and the next submitted run or EndFrame sends raylib's waiting work and
 * clears it. State changes such as the scissor flush _batch first.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws every textured primitive through a <see cref="QuadBatch"/>: consecutive quads of one texture
/// (a sprite atlas page, a font's glyph atlas) are one rlgl draw call. The plain primitives for simple
/// screens go through raylib's own calls. Only the window backend creates it.
/// </summary>
internal sealed class RaylibRenderer : IRenderer
{
    private const int CapacityQuads = 4096;
    private readonly RaylibBatchSink _sink;
    private readonly QuadBatch _batch;
    private readonly RaylibGlyphs _glyphs;

    public RaylibRenderer()
    {
        _sink = new RaylibBatchSink(CapacityQuads);
        _batch = new QuadBatch(_sink, CapacityQuads);
        // The glyph cache flushes the batch before it reuses a page's pixels, because queued quads
        // still refer to the old ones.
        _glyphs = new RaylibGlyphs(_batch.Flush);
        _flush = _batch.Flush;
    }

    /// <summary>
    /// Kept as a field because converting the method to a delegate in each DrawQuad would allocate
    /// every time.
    /// </summary>
    private readonly Action _flush;

    public int ScreenWidth => Rl.GetScreenWidth();

    public int ScreenHeight => Rl.GetScreenHeight();

    /// <summary>Draw calls of the last finished frame.</summary>
    public int LastFrameDrawCalls => _batch.LastFrameDrawCalls;

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128. Values outside 0 to 1 are
    /// clamped.
    /// </summary>
    internal static RlColor ToRl(Core.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Clear(Core.Color color)
    {
        _batch.BeginFrame();
        Rl.ClearBackground(ToRl(color));
        // Lets quads be drawn whichever way their corners wind, mirrored ones included.
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        _batch.EndFrame();
        // Still set only when raylib primitives came after the last submitted run, so they are
        // sent last.
        if (_sink.RaylibBatchPending) Rlgl.DrawRenderBatchActive();
        _sink.RaylibBatchPending = false;
    }

    public void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Core.Color color)
    {
        var gpu = RaylibTextures.Get(texture, _flush);
        if (gpu.Height == texture.Height) _batch.Add(gpu.Id, a, b, c, d, color);
        else
        {
            // For a page 2048 rows high kept on 512, k is 4: row 256 has V 0.125 on the full page
            // and 0.5 on the kept one.
            var k = texture.Height / (float)gpu.Height;
            _batch.Add(gpu.Id, OnRows(a, k), OnRows(b, k), OnRows(c, k), OnRows(d, k), color);
        }
    }

    /// <summary>
    /// The third corner is given twice, so the quad's second triangle has no area and draws
    /// nothing.
    /// </summary>
    public void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Core.Color color) =>
        DrawQuad(texture, a, b, c, c, color);

    // A page kept on fewer rows than its full height: its texture coordinates, which are relative to the full page, scaled to them.
    private static Vertex OnRows(in Vertex v, float k) => new(v.Position, new Vector2(v.UV.X, v.UV.Y * k));

    public void DrawGlyph(Rendering.Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Core.Color color)
    {
        // The length of down converts the local size to screen pixels, so glyphs are rasterised
        // for the size they appear at.
        var pixels = size * down.Length();
        if (pixels < 1f) return;
        var px = GlyphRaster.PixelSizeFor(pixels);
        if (!_glyphs.TryGet(font, codepoint, px, out var page, out var slot)) return;
        var (emPixels, ascentPixels, _) = _glyphs.Metrics(font, page, px);
        var pad = GlyphAtlas.Border;
        var k = size / emPixels; // raster pixels to local units
        var x0 = (slot.OffsetX - pad) * k;
        // Glyph offsets count from the ascent line, so subtracting the ascent puts origin on the
        // baseline. With size 10, an em of 20, ascent 18, offset 4 and a border of 1, k is 0.5 and
        // y0 is -7.5, above the baseline.
        var y0 = (slot.OffsetY - ascentPixels - pad) * k;
        var x1 = x0 + slot.Width * k;
        var y1 = y0 + slot.Height * k;
        // Read after TryGet, which may have grown the page and changed its texture size.
        float tw = page.TextureSize;
        var u0 = slot.X / tw;
        var v0 = slot.Y / tw;
        var u1 = (slot.X + slot.Width) / tw;
        var v1 = (slot.Y + slot.Height) / tw;
        var tl = origin + right * x0 + down * y0;
        var bl = origin + right * x0 + down * y1;
        var br = origin + right * x1 + down * y1;
        var tr = origin + right * x1 + down * y0;
        _batch.Add(page.TextureId, new Vertex(tl, new Vector2(u0, v0)), new Vertex(bl, new Vector2(u0, v1)),
            new Vertex(br, new Vector2(u1, v1)), new Vertex(tr, new Vector2(u1, v0)), color);
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        // The scissor applies when quads are drawn, not when they are queued, so those already
        // waiting must go out under the old one.
        _batch.Flush();
        Rl.BeginScissorMode(x, y, Math.Max(0, width), Math.Max(0, height));
    }

    public void ClearScissor()
    {
        _batch.Flush();
        Rl.EndScissorMode();
    }

    public void FillRect(float x, float y, float width, float height, Core.Color color)
    {
        RaylibCall();
        Rl.DrawRectangleRec(new RlRect(x, y, width, height), ToRl(color));
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Core.Color color)
    {
        RaylibCall();
        var shorter = MathF.Max(1f, MathF.Min(width, height));
        // raylib takes the radius as a fraction of half the shorter side: radius 10 on 200 by 40
        // gives 0.5, and 30 is clamped to 1. The minimum of 1 above avoids dividing by zero.
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Rl.DrawRectangleRounded(new RlRect(x, y, width, height), roundness, 12, ToRl(color));
    }

    public void DrawText(string text, Vector2 position, float size, Core.Color color)
    {
        RaylibCall();
        Rl.DrawTextEx(Rl.GetFontDefault(), text, position, size, size / 10f, ToRl(color));
    }

    /// <summary>
    /// Uses the same font and letter spacing as DrawText, so the two must change together.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => Rl.MeasureTextEx(Rl.GetFontDefault(), text, size, size / 10f);

    // A primitive through raylib's own batch: what is batched here goes first.
    private void RaylibCall()
    {
        _batch.CountExternalCall();
        // Set after the batch call, since a run submitted during it would clear the flag in
        // Submit.
        _sink.RaylibBatchPending = true;
    }

    /// <summary>
    /// Releases GPU objects, so it must run while the window's graphics context still exists;
    /// nothing can be drawn afterwards.
    /// </summary>
    public void Unload()
    {
        _glyphs.UnloadAll();
        RaylibTextures.UnloadAll();
        _sink.Dispose();
    }
}
