using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A renderer that draws nothing and counts what a frame would draw: primitives, glyphs and draw calls.
/// It batches by the same rules as the window (<see cref="QuadBatch"/>; every glyph of a font comes from
/// the font's one atlas), so headless benchmarks and tests measure the window's draw calls.
/// </summary>
public sealed class CountingRenderer : IRenderer
{
    private readonly QuadBatch _batch = new(null);
    private int _glyphs;

    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public int Primitives => _batch.Quads - _glyphs;
    public int Glyphs => _glyphs;
    public int DrawCalls => _batch.DrawCalls;

    /// <summary>Counts of the last finished frame.</summary>
    public int LastFrameDrawCalls => _batch.LastFrameDrawCalls;
    public int LastFramePrimitives { get; private set; }

    public void Clear(Color color)
    {
        _batch.BeginFrame();
        _glyphs = 0;
    }

    public void EndFrame()
    {
        _batch.EndFrame();
        LastFramePrimitives = _batch.LastFrameQuads;
    }

    public void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) =>
        _batch.Add(TextureKey(texture), a, b, c, d, color);

    public void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color) =>
        _batch.Add(TextureKey(texture), a, b, c, c, color);

    public void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color)
    {
        _glyphs++;
        _batch.Add(FontKey(font), default, default, default, default, color);
    }

    public void SetScissor(int x, int y, int width, int height) => _batch.Flush();

    public void ClearScissor() => _batch.Flush();

    public void FillRect(float x, float y, float width, float height, Color color) => _batch.CountExternalCall();

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => _batch.CountExternalCall();

    public void DrawText(string text, Vector2 position, float size, Color color) => _batch.CountExternalCall();

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>Batch keys: textures and font atlases never share one.</summary>
    internal static uint TextureKey(Texture texture) => (uint)texture.Id;

    internal static uint FontKey(Font font) => 0x8000_0000u | (uint)font.Id;
}
