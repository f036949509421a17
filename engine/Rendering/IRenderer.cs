using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A corner of a textured primitive: a position in render pixels (origin top-left, y down) and a texture coordinate.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 UV;

    public Vertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        UV = uv;
    }
}

/// <summary>
/// What the engine's systems draw with. Coordinates are render pixels with the origin at the top-left
/// and y down. The window backend draws; <see cref="CountingRenderer"/> only counts what would be drawn.
/// Consecutive primitives with the same texture (every glyph of a font shares its one atlas) and no scissor
/// change form one draw call.
/// </summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Starts a frame.</summary>
    void Clear(Color color);

    /// <summary>Ends a frame: what is batched is sent. The host calls it after the draw phase.</summary>
    void EndFrame() { }

    /// <summary>A textured quad; corners in order around the quad.</summary>
    void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color);

    void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color);

    /// <summary>
    /// One glyph of <paramref name="font"/> at em size <paramref name="size"/> (local units), its pen
    /// position on the baseline at <paramref name="origin"/>; <paramref name="right"/> and
    /// <paramref name="down"/> are the render-space vectors of one local unit across and down the text.
    /// </summary>
    void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color);

    /// <summary>Clips what follows to the rectangle (render pixels) until <see cref="ClearScissor"/>.</summary>
    void SetScissor(int x, int y, int width, int height);

    void ClearScissor();

    // Plain primitives for simple screens (render pixels, default font).
    void FillRect(float x, float y, float width, float height, Color color);
    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);
    void DrawText(string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(string text, float size);
}

/// <summary>
/// The pixel sizes glyphs are rasterised at: exact for text up to 48 pixels, steps of 4 up to 96 and of 8
/// above (a step changes a glyph's size by at most 4%, so text stays crisp while scaling animations reuse
/// sizes).
/// </summary>
public static class GlyphRaster
{
    public const int MaxPixelSize = 320;

    public static int PixelSizeFor(float pixels)
    {
        if (pixels <= 6) return 6;
        if (pixels <= 48) return (int)MathF.Round(pixels);
        if (pixels <= 96) return Math.Min(96, (int)MathF.Round(pixels / 4) * 4);
        return Math.Min(MaxPixelSize, (int)MathF.Round(pixels / 8) * 8);
    }
}
