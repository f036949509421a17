/*
 * Tracks the upper edge of the filled area as a list of flat segments and rests each new rectangle
 * on it. TryPack asks Fits how low the padded rectangle can lie at each segment's start, takes the
 * lowest spot, then AddLevel raises the outline there. Gaps left under the outline are not used
 * again, so room only shrinks over a packer's life.
 */
namespace Engine.Rendering;

/// <summary>
/// Packs rectangles into a square page with a skyline (bottom-left) strategy. Used to build sprite
/// atlases from folders of PNGs and to place generated shapes in the shape atlas.
/// </summary>
public sealed class RectPacker
{
    /// <summary>
    /// Ordered by X without gaps or overlaps from 0 to Width; Y is the first free row above a
    /// segment.
    /// </summary>
    private readonly List<(int X, int Y, int Width)> _skyline = new();

    public RectPacker(int width, int height, int padding = 2)
    {
        Width = width;
        Height = height;
        Padding = padding;
        _skyline.Add((0, 0, width));
    }

    public int Width { get; }
    public int Height { get; }
    public int Padding { get; }

    /// <summary>Finds room for a <paramref name="w"/> × <paramref name="h"/> rectangle (padding added around it); false when the page is full.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        var pw = w + Padding * 2;
        var ph = h + Padding * 2;
        var bestIndex = -1;
        var bestY = int.MaxValue;
        var bestX = 0;
        for (var i = 0; i < _skyline.Count; i++)
        {
            if (!Fits(i, pw, ph, out var top)) continue;
            if (top < bestY || (top == bestY && _skyline[i].X < bestX))
            {
                bestY = top;
                bestIndex = i;
                bestX = _skyline[i].X;
            }
        }
        if (bestIndex < 0)
        {
            x = y = 0;
            return false;
        }
        // With padding 1, a first 10 × 10 picture takes 12 × 12 and lands at (1, 1); a second
        // lands at (13, 1).
        AddLevel(bestIndex, bestX, bestY + ph, pw);
        x = bestX + Padding;
        y = bestY + Padding;
        return true;
    }

    private bool Fits(int index, int w, int h, out int top)
    {
        var x = _skyline[index].X;
        top = 0;
        if (x + w > Width) return false;
        var remaining = w;
        var i = index;
        while (remaining > 0)
        {
            if (i >= _skyline.Count) return false;
            // The highest segment spanned decides the resting height, otherwise the rectangle
            // would cut into a taller neighbour.
            top = Math.Max(top, _skyline[i].Y);
            if (top + h > Height) return false;
            remaining -= _skyline[i].Width;
            i++;
        }
        return true;
    }

    private void AddLevel(int index, int x, int y, int w)
    {
        _skyline.Insert(index, (x, y, w));
        for (var i = index + 1; i < _skyline.Count; i++)
        {
            var prev = _skyline[i - 1];
            var cur = _skyline[i];
            var prevEnd = prev.X + prev.Width;
            if (cur.X >= prevEnd) break;
            var shrink = prevEnd - cur.X;
            if (cur.Width - shrink <= 0)
            {
                _skyline.RemoveAt(i);
                // Stay on this index, as the next segment has moved into it and may be covered
                // too.
                i--;
                continue;
            }
            _skyline[i] = (cur.X + shrink, cur.Y, cur.Width - shrink);
            break;
        }
        for (var i = 0; i < _skyline.Count - 1; i++)
        {
            if (_skyline[i].Y != _skyline[i + 1].Y) continue;
            _skyline[i] = (_skyline[i].X, _skyline[i].Y, _skyline[i].Width + _skyline[i + 1].Width);
            _skyline.RemoveAt(i + 1);
            // Compare the widened segment again, since its new neighbour may be level with it.
            i--;
        }
    }
}
