using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels. The window updates it every frame; headless it stays at
/// the portrait reference size (1080 × 1920) unless a test sets another with <see cref="SetSize"/>.
/// Screen coordinates have their origin at the bottom-left corner, y up.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    static Screen() => StaticState.OnReset(() => { Width = DefaultWidth; Height = DefaultHeight; Version++; });

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Grows on every size change, so canvases know when to refit.</summary>
    public static int Version { get; private set; }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
