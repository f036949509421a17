using System.Globalization;
using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>Brightening and darkening colours, and parsing colour lists that come from server data.</summary>
public static class ColorUtils
{
    // The HTML colour names accepted besides the "#" forms.
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromHex("#000000"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["red"] = Color.FromHex("#FF0000"),
        ["lime"] = Color.FromHex("#00FF00"),
        ["green"] = Color.FromHex("#008000"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
        ["cyan"] = Color.FromHex("#00FFFF"),
        ["aqua"] = Color.FromHex("#00FFFF"),
        ["magenta"] = Color.FromHex("#FF00FF"),
        ["fuchsia"] = Color.FromHex("#FF00FF"),
        ["silver"] = Color.FromHex("#C0C0C0"),
        ["gray"] = Color.FromHex("#808080"),
        ["grey"] = Color.FromHex("#808080"),
        ["maroon"] = Color.FromHex("#800000"),
        ["olive"] = Color.FromHex("#808000"),
        ["purple"] = Color.FromHex("#800080"),
        ["teal"] = Color.FromHex("#008080"),
        ["navy"] = Color.FromHex("#000080"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["brown"] = Color.FromHex("#A52A2A"),
        ["pink"] = Color.FromHex("#FFC0CB"),
        ["darkblue"] = Color.FromHex("#0000A0"),
        ["lightblue"] = Color.FromHex("#ADD8E6"),
    };

    /// <summary>
    /// Adds <paramref name="tintOrShadeValue"/> to the colour's HSV value (clamped to 0..1): positive
    /// brightens, negative darkens. The result is opaque; the input's alpha is not kept.
    /// </summary>
    public static Color TintOrShade(Color color, float tintOrShadeValue)
    {
        RgbToHsv(color, out var h, out var s, out var v);
        return HsvToRgb(h, s, Math.Clamp(v + tintOrShadeValue, 0f, 1f));
    }

    /// <summary>
    /// Parses every string as an HTML colour ("#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name).
    /// At the first string that does not parse, <paramref name="colors"/> is null and the result false.
    /// </summary>
    public static bool TryParseColors(string[] colorStrings, out Color[]? colors)
    {
        ArgumentNullException.ThrowIfNull(colorStrings);
        colors = new Color[colorStrings.Length];
        for (var i = 0; i < colorStrings.Length; i++)
        {
            if (!TryParseHtml(colorStrings[i], out colors[i]))
            {
                colors = null;
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The parsed list, or a list of one white colour when the list is missing, empty or holds any string that does
    /// not parse: callers index the result modulo its length, so it is never empty.
    /// </summary>
    public static Color[] ParseColorsOrWhite(IReadOnlyList<string>? colorStrings)
    {
        if (colorStrings is not { Count: > 0 }) return [Color.White];
        var colors = new Color[colorStrings.Count];
        for (var i = 0; i < colors.Length; i++)
        {
            if (!TryParseHtml(colorStrings[i], out colors[i])) return [Color.White];
        }
        return colors;
    }

    /// <summary>One HTML colour: the "#" forms with 3, 4, 6 or 8 hex digits, or a colour name.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Named.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        Span<char> full = stackalloc char[8];
        if (hex.Length <= 4)
        {
            // A single digit stands for the digit doubled.
            for (var i = 0; i < hex.Length; i++) full[2 * i] = full[2 * i + 1] = hex[i];
        }
        else hex.CopyTo(full);
        var length = hex.Length is 3 or 6 ? 6 : 8;
        if (length == 6) full[6] = full[7] = 'F';
        var value = uint.Parse(full, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    // The standard hexcone conversion, all three in 0..1.
    private static void RgbToHsv(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        v = max;
        s = max > 0 ? delta / max : 0f;
        if (delta <= 0)
        {
            h = 0;
            return;
        }
        float sixths;
        if (max == c.R) sixths = (c.G - c.B) / delta;
        else if (max == c.G) sixths = 2f + (c.B - c.R) / delta;
        else sixths = 4f + (c.R - c.G) / delta;
        h = sixths / 6f;
        if (h < 0) h += 1f;
    }

    // No clamping of the result: values stay as the conversion gives them.
    private static Color HsvToRgb(float h, float s, float v)
    {
        if (s <= 0) return new Color(v, v, v, 1f);
        var sector = h * 6f;
        var i = (int)MathF.Floor(sector);
        var f = sector - i;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return (((i % 6) + 6) % 6) switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}
