/*
 * Keeps a list of drawn primitives and a glyph count in place of real drawing, for tests to read
 * after a step. Clear empties both, so what is read dates from the last clear.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Records what would be drawn: the texture and area of each primitive, and glyphs.</summary>
internal sealed class RecordingRenderer : RendererStub
{
    public readonly List<(Texture Texture, float Area, Color Color)> Primitives = new();
    public int Glyphs;

    public override void Clear(Color color)
    {
        Primitives.Clear();
        Glyphs = 0;
    }

    /// <summary>
    /// Splits the quad along the diagonal from a to c, so the corners must go round a convex shape
    /// in order.
    /// </summary>
    public override void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) =>
        Primitives.Add((texture, Tri(a.Position, b.Position, c.Position) + Tri(a.Position, c.Position, d.Position), color));

    public override void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color) =>
        Primitives.Add((texture, Tri(a.Position, b.Position, c.Position), color));

    public override void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color) => Glyphs++;

    public float TotalArea => Primitives.Sum(p => p.Area);

    /// <summary>
    /// Half the cross product of two sides; the absolute value makes the winding irrelevant.
    /// </summary>
    private static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
}
