using Engine.Core;

namespace Engine.Rendering;

public enum TextAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum TextOverflow
{
    /// <summary>Text that does not fit is drawn outside the rectangle.</summary>
    Overflow,
    /// <summary>Lines below the rectangle are dropped; the last kept line ends with "…".</summary>
    Ellipsis,
    /// <summary>Lines below the rectangle are dropped.</summary>
    Truncate,
}

/// <summary>One placed character: its codepoint, pen position on the baseline (local, y up) and tag colour.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public float X;
    public float Y;
    public Color? Color;
}

/// <summary>
/// Lays text out in a rectangle: line breaks at '\n', word wrapping at spaces (a word longer than the
/// line is broken), alignment on both axes, line and character spacing. Pure managed code on the
/// font's metrics, so it is identical headless and in the window.
/// </summary>
public static class TextLayout
{
    public struct Settings
    {
        public Font Font;
        public float Size;
        public bool Wrap;
        public TextAnchor Anchor;
        public TextOverflow Overflow;
        /// <summary>Multiplier of the font's line height.</summary>
        public float LineSpacing;
        /// <summary>Extra advance after each character, in em fractions.</summary>
        public float CharacterSpacing;
    }

    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    [ThreadStatic] private static List<Line>? _lines;

    /// <summary>
    /// Width of the widest line and height of the whole block when laid out at <paramref name="maxWidth"/> (infinity:
    /// no wrapping), and whether a word longer than the line had to be broken inside.
    /// </summary>
    public static (float Width, float Height, int Lines, bool BrokeWord) Measure(in Settings s, List<char> chars, float maxWidth)
    {
        var lines = _lines ??= new List<Line>();
        var brokeWord = BreakLines(s, chars, s.Wrap ? maxWidth : float.PositiveInfinity, lines);
        var width = 0f;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        return (width, BlockHeight(s, lines.Count), lines.Count, brokeWord);
    }

    public static float BlockHeight(in Settings s, int lineCount) =>
        lineCount == 0 ? 0 : s.Font.Ascent(s.Size) + s.Font.Descent(s.Size) + (lineCount - 1) * s.Font.LineHeight(s.Size) * s.LineSpacing;

    /// <summary>
    /// Lays <paramref name="chars"/> out in <paramref name="rect"/> (local, y up) into <paramref name="output"/>;
    /// returns the block the kept lines take (from the first line's ascent to the last one's descent, from the
    /// leftmost line start to the rightmost line end), which may reach outside the rectangle.
    /// </summary>
    public static Rect Layout(in Settings s, List<char> chars, List<Color?> colors, Rect rect, List<LaidGlyph> output)
    {
        output.Clear();
        var lines = _lines ??= new List<Line>();
        BreakLines(s, chars, s.Wrap ? rect.Width : float.PositiveInfinity, lines);
        if (lines.Count == 0) return new Rect(rect.Center.X, rect.Center.Y, 0, 0);

        var lineHeight = s.Font.LineHeight(s.Size) * s.LineSpacing;
        var ellipsis = false;
        if (s.Overflow != TextOverflow.Overflow)
        {
            var fit = lines.Count;
            while (fit > 1 && BlockHeight(s, fit) > rect.Height + 0.01f) fit--;
            if (fit < lines.Count)
            {
                lines.RemoveRange(fit, lines.Count - fit);
                ellipsis = s.Overflow == TextOverflow.Ellipsis;
            }
            if (!s.Wrap && s.Overflow == TextOverflow.Ellipsis && lines[0].Width > rect.Width + 0.01f) ellipsis = true;
        }

        var blockHeight = BlockHeight(s, lines.Count);
        var vertical = (int)s.Anchor / 3;
        var horizontal = (int)s.Anchor % 3;
        var top = vertical switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };
        var baseline = top - s.Font.Ascent(s.Size);
        var spacing = s.CharacterSpacing * s.Size;
        float left = float.MaxValue, right = float.MinValue;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var end = line.End;
            var width = line.Width;
            var addEllipsis = ellipsis && li == lines.Count - 1;
            if (addEllipsis)
            {
                var dots = s.Font.Advance('…', s.Size) + spacing;
                while (end > line.Start && width + dots > rect.Width)
                {
                    width -= s.Font.Advance(chars[end - 1], s.Size) + spacing;
                    end--;
                }
                while (end > line.Start && chars[end - 1] == ' ') { width -= s.Font.Advance(' ', s.Size) + spacing; end--; }
                width += dots;
            }
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
            for (var i = line.Start; i < end; i++)
            {
                var c = chars[i];
                if (c != ' ' && c != '\n' && c != '\t')
                    output.Add(new LaidGlyph { Codepoint = s.Font.Resolve(c), X = x, Y = baseline, Color = colors[i] });
                x += Advance(s, c) + spacing;
            }
            if (addEllipsis)
                output.Add(new LaidGlyph { Codepoint = s.Font.Resolve('…'), X = x, Y = baseline, Color = end > line.Start ? colors[end - 1] : null });
            baseline -= lineHeight;
        }
        return new Rect(left, top - blockHeight, right - left, blockHeight);
    }

    private static float Advance(in Settings s, char c) => c == '\t' ? s.Font.Advance(' ', s.Size) * 4 : s.Font.Advance(c, s.Size);

    // Breaks at '\n' and, past maxWidth, at the last space; true when a word had to be broken inside.
    private static bool BreakLines(in Settings s, List<char> chars, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        if (chars.Count == 0) return false;
        var brokeWord = false;
        var spacing = s.CharacterSpacing * s.Size;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c == '\n')
            {
                lines.Add(new Line { Start = start, End = i, Width = TrimmedWidth(s, chars, start, i, width, spacing) });
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var advance = Advance(s, c) + spacing;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add(new Line { Start = start, End = lastSpace, Width = TrimmedWidth(s, chars, start, lastSpace, widthAtSpace, spacing) });
                    start = lastSpace + 1;
                    width = 0;
                    for (var k = start; k < i; k++) width += Advance(s, chars[k]) + spacing;
                }
                else
                {
                    lines.Add(new Line { Start = start, End = i, Width = width });
                    start = i;
                    width = 0;
                    brokeWord = true;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        lines.Add(new Line { Start = start, End = chars.Count, Width = TrimmedWidth(s, chars, start, chars.Count, width, spacing) });
        return brokeWord;
    }

    private static float TrimmedWidth(in Settings s, List<char> chars, int start, int end, float width, float spacing)
    {
        while (end > start && chars[end - 1] == ' ')
        {
            width -= Advance(s, ' ') + spacing;
            end--;
        }
        if (end > start) width -= spacing;
        return MathF.Max(0, width);
    }
}
