using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Records what would be drawn: the texture and area of each primitive, and glyphs.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly List<(Texture Texture, float Area, Color Color)> Primitives = new();
    public int Glyphs;
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public void Clear(Color color)
    {
        Primitives.Clear();
        Glyphs = 0;
    }

    public void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) =>
        Primitives.Add((texture, Tri(a.Position, b.Position, c.Position) + Tri(a.Position, c.Position, d.Position), color));

    public void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color) =>
        Primitives.Add((texture, Tri(a.Position, b.Position, c.Position), color));

    public void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color) => Glyphs++;
    public void SetScissor(int x, int y, int width, int height) { }
    public void ClearScissor() { }
    public void FillRect(float x, float y, float width, float height, Color color) { }
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;

    public float TotalArea => Primitives.Sum(p => p.Area);

    private static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
}
