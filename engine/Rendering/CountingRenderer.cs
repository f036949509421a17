using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A renderer that draws nothing and counts what a frame would draw: primitives, glyphs and draw calls
/// (a new call whenever the texture changes or a scissor begins or ends, as the window batches them).
/// Headless benchmarks and tests use it to measure batching.
/// </summary>
public sealed class CountingRenderer : IRenderer
{
    private object? _lastTexture;
    private int _lastGlyphSize;

    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public int Primitives { get; private set; }
    public int Glyphs { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>Counts of the last finished frame.</summary>
    public int LastFrameDrawCalls { get; private set; }
    public int LastFramePrimitives { get; private set; }

    public void Clear(Color color)
    {
        LastFrameDrawCalls = DrawCalls;
        LastFramePrimitives = Primitives + Glyphs;
        Primitives = Glyphs = DrawCalls = 0;
        _lastTexture = null;
    }

    public void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) => Use(texture, 0, false);

    public void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color) => Use(texture, 0, false);

    public void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color) =>
        Use(font, GlyphRaster.PixelSizeFor(size * down.Length()), true);

    public void SetScissor(int x, int y, int width, int height) => _lastTexture = null;

    public void ClearScissor() => _lastTexture = null;

    public void FillRect(float x, float y, float width, float height, Color color) => Use(this, 0, false);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => Use(this, 0, false);

    public void DrawText(string text, Vector2 position, float size, Color color) => Use(text, 0, true);

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    private void Use(object texture, int glyphSize, bool glyph)
    {
        if (glyph) Glyphs++;
        else Primitives++;
        if (!ReferenceEquals(texture, _lastTexture) || glyphSize != _lastGlyphSize)
        {
            DrawCalls++;
            _lastTexture = texture;
            _lastGlyphSize = glyphSize;
        }
    }
}
