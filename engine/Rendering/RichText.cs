using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Parses the rich-text colour tags <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) and <c>&lt;/color&gt;</c>,
/// which nest. Any other text, including tags it does not know, is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>Writes the visible characters to <paramref name="chars"/> and, per character, its tag colour (null: the label's colour).</summary>
    public static void Parse(string text, bool rich, List<char> chars, List<Color?> colors)
    {
        chars.Clear();
        colors.Clear();
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                if (TryOpenTag(text, i, out var color, out var length))
                {
                    if (depth < stack.Length) stack[depth] = color;
                    depth++;
                    i += length - 1;
                    continue;
                }
                if (string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    if (depth > 0) depth--;
                    i += 7;
                    continue;
                }
            }
            if (c == '\r') continue;
            chars.Add(c);
            colors.Add(depth > 0 ? stack[Math.Min(depth, stack.Length) - 1] : null);
        }
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        var chars = new List<char>(text.Length);
        Parse(text, true, chars, new List<Color?>(text.Length));
        return new string(chars.ToArray());
    }

    private static bool TryOpenTag(string text, int start, out Color color, out int length)
    {
        color = default;
        length = 0;
        const string open = "<color=";
        if (string.CompareOrdinal(text, start, open, 0, open.Length) != 0) return false;
        var close = text.IndexOf('>', start + open.Length);
        if (close < 0) return false;
        var value = text.AsSpan(start + open.Length, close - start - open.Length).Trim().Trim('"');
        if (!Color.TryParseHtml(value.ToString(), out color)) return false;
        length = close - start + 1;
        return true;
    }
}
