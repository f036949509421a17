using Engine.Core;

namespace Quorvanta.UI.Runtime;

/// <summary>Text outline colours are held at 8 bits per channel.</summary>
internal static class OutlineColors
{
    /// <summary>Each channel clamped to 0..1, times 255, to the nearest whole number.</summary>
    public static Color To8Bit(Color c)
    {
        static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return Color.FromBytes(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));
    }
}
