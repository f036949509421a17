/*
 * Gives test renderers a base whose drawing, clearing and scissor calls do nothing and keep no
 * state, so a subclass overrides just the calls it wants to observe.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace TestSupport;

/// <summary>A renderer that draws nothing: test renderers override what they record.</summary>
public abstract class RendererStub : IRenderer
{
    /// <summary>
    /// Read from Screen at each call, so a size set after construction still shows.
    /// </summary>
    public virtual int ScreenWidth => Screen.Width;
    public virtual int ScreenHeight => Screen.Height;
    public virtual void Clear(Color color) { }
    public virtual void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) { }
    public virtual void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color) { }
    public virtual void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color) { }
    public virtual void SetScissor(int x, int y, int width, int height) { }
    public virtual void ClearScissor() { }
    public virtual void FillRect(float x, float y, float width, float height, Color color) { }
    public virtual void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) { }
    public virtual void DrawText(string text, Vector2 position, float size, Color color) { }
    /// <summary>
    /// Text measures zero here, so a test whose layout depends on text size has to override this.
    /// </summary>
    public virtual Vector2 MeasureText(string text, float size) => Vector2.Zero;
}
