using System.Numerics;
using Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Engine.Backends.Raylib;

/// <summary>Draws through raylib. Only the window backend creates it.</summary>
internal sealed class RaylibRenderer : IRenderer
{
    public int ScreenWidth => Rl.GetScreenWidth();

    public int ScreenHeight => Rl.GetScreenHeight();

    internal static RlColor ToRl(Core.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Clear(Core.Color color) => Rl.ClearBackground(ToRl(color));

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
}
