using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>What the engine's systems draw with. Only the window backend implements it; headless nothing draws.</summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void Clear(Color color);
    void FillRect(float x, float y, float width, float height, Color color);
    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);
    void DrawText(string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(string text, float size);
}
