using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Collects primitives (a canvas's, or the whole sorted world's) and sends them on in an order that needs
/// fewer draw calls: runs of one texture may move earlier past anything they do not overlap (by screen
/// bounds), so panels, cells, items and pictures from one atlas and the text of one font each draw together.
/// Anything that overlaps keeps its order, so the picture is the same. A scissor change, or a primitive the
/// target draws another way, sends what is collected first. The leading primitives of one texture (a board's
/// background and cells, a panel) would be sent first whatever follows, so they go straight on uncollected.
/// </summary>
internal sealed class ReorderingBatcher : IRenderer
{
    private enum Kind : byte { Quad, Triangle, Glyph }

    private struct Command
    {
        public Kind Kind;
        public Texture? Texture;
        public Font? Font;
        public int Codepoint;
        public float Size;
        public Vertex A, B, C, D;
        public Vector2 Origin, Right, Down;
        public Color Color;
    }

    private struct Run
    {
        public object Key;
        public int Start, End; // commands [Start, End)
        public Vector2 Min, Max;
        public int Depth;
        public int Head, NextSame; // the first run of the same key (sorts the keys of one depth) and the next (-1: none)
    }

    private Command[] _commands = new Command[256];
    private Run[] _runs = new Run[64];
    private int[] _order = new int[64];
    private int _commandCount, _runCount;
    private IRenderer _target = null!;
    private readonly Comparison<int> _compare;
    // The key of the leading primitives sent straight on, and whether primitives still go straight on.
    private object? _leadKey;
    private int _sentRuns; // the leading runs, sent as they came: _runs[0, _sentRuns)
    private bool _leading = true;

    public ReorderingBatcher() => _compare = CompareRuns;

    public void Begin(IRenderer target)
    {
        _target = target;
        _commandCount = 0;
        _runCount = 0;
        _leadKey = null;
        _leading = true;
        _sentRuns = 0;
    }

    // True while the primitives so far all have this key and none was collected: such a primitive is drawn now.
    // It still takes its place in a run (one with no commands), so what is collected later and overlaps it draws above it.
    private bool Leads(object key, Vector2 min, Vector2 max)
    {
        if (!_leading) return false;
        _leadKey ??= key;
        if (!ReferenceEquals(_leadKey, key))
        {
            _leading = false;
            return false;
        }
        AddToRun(key, min, max, sent: true);
        _sentRuns = _runCount;
        return true;
    }

    public int ScreenWidth => _target.ScreenWidth;
    public int ScreenHeight => _target.ScreenHeight;

    public void Clear(Color color) => _target.Clear(color);

    public void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color)
    {
        var min = Vector2.Min(Vector2.Min(a.Position, b.Position), Vector2.Min(c.Position, d.Position));
        var max = Vector2.Max(Vector2.Max(a.Position, b.Position), Vector2.Max(c.Position, d.Position));
        if (Leads(texture, min, max))
        {
            _target.DrawQuad(texture, a, b, c, d, color);
            return;
        }
        ref var cmd = ref Next();
        cmd.Kind = Kind.Quad;
        cmd.Texture = texture;
        cmd.A = a; cmd.B = b; cmd.C = c; cmd.D = d;
        cmd.Color = color;
        AddToRun(texture, min, max);
    }

    public void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color)
    {
        var min = Vector2.Min(Vector2.Min(a.Position, b.Position), c.Position);
        var max = Vector2.Max(Vector2.Max(a.Position, b.Position), c.Position);
        if (Leads(texture, min, max))
        {
            _target.DrawTriangle(texture, a, b, c, color);
            return;
        }
        ref var cmd = ref Next();
        cmd.Kind = Kind.Triangle;
        cmd.Texture = texture;
        cmd.A = a; cmd.B = b; cmd.C = c;
        cmd.Color = color;
        AddToRun(texture, min, max);
    }

    public void DrawGlyph(Font font, int codepoint, float size, Vector2 origin, Vector2 right, Vector2 down, Color color)
    {
        // The glyph's box: its advance and the font's ascent and descent, with a small margin for overhangs.
        // A tight box matters: text that seems to touch its neighbours' panels would pin them to its order.
        var margin = 0.05f * size;
        var left = -margin;
        var rightEdge = font.Advance(codepoint, size) + margin;
        var top = -(font.Ascent(size) + 2 * margin);
        var bottom = font.Descent(size) + 2 * margin;
        var p0 = origin + right * left + down * top;
        var p1 = origin + right * rightEdge + down * top;
        var p2 = origin + right * rightEdge + down * bottom;
        var p3 = origin + right * left + down * bottom;
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        if (Leads(font, min, max))
        {
            _target.DrawGlyph(font, codepoint, size, origin, right, down, color);
            return;
        }
        ref var cmd = ref Next();
        cmd.Kind = Kind.Glyph;
        cmd.Font = font;
        cmd.Codepoint = codepoint;
        cmd.Size = size;
        cmd.Origin = origin;
        cmd.Right = right;
        cmd.Down = down;
        cmd.Color = color;
        AddToRun(font, min, max);
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        Flush();
        _target.SetScissor(x, y, width, height);
    }

    public void ClearScissor()
    {
        Flush();
        _target.ClearScissor();
    }

    public void FillRect(float x, float y, float width, float height, Color color)
    {
        Flush();
        _target.FillRect(x, y, width, height, color);
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        Flush();
        _target.FillRoundedRect(x, y, width, height, radius, color);
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Flush();
        _target.DrawText(text, position, size, color);
    }

    public Vector2 MeasureText(string text, float size) => _target.MeasureText(text, size);

    private ref Command Next()
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_commandCount++];
    }

    private void AddToRun(object key, Vector2 min, Vector2 max, bool sent = false)
    {
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            // Only touching pieces join a run: a run spanning distant things would hold back everything between.
            if (ReferenceEquals(last.Key, key)
                && min.X <= last.Max.X + 1 && max.X >= last.Min.X - 1 && min.Y <= last.Max.Y + 1 && max.Y >= last.Min.Y - 1)
            {
                last.End = _commandCount;
                last.Min = Vector2.Min(last.Min, min);
                last.Max = Vector2.Max(last.Max, max);
                return;
            }
        }
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
            Array.Resize(ref _order, _runs.Length);
        }
        _runs[_runCount++] = new Run { Key = key, Start = sent ? _commandCount : _commandCount - 1, End = _commandCount, Min = min, Max = max };
    }

    /// <summary>
    /// Sends what was collected, reordered by depth and texture. A run's depth is above every earlier run it
    /// overlaps (equal to one of its own texture), so sorting by depth keeps every overlap in order and draws a
    /// texture once per depth.
    /// </summary>
    public void Flush()
    {
        var leadKey = _leadKey;
        var sent = _sentRuns;
        _leadKey = null;
        _leading = true;
        _sentRuns = 0;
        if (_commandCount == 0)
        {
            for (var i = 0; i < _runCount; i++) _runs[i].Key = null!;
            _runCount = 0;
            return;
        }
        // The runs already sent come first, all of one key at depth 0.
        for (var i = 0; i < sent; i++)
        {
            ref var run = ref _runs[i];
            run.Depth = 0;
            run.Head = 0;
            run.NextSame = i + 1 < sent ? i + 1 : -1;
            _order[i] = i;
        }
        for (var i = sent; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            var depth = 0;
            var previous = -1;
            for (var j = sent; j < i; j++)
            {
                ref var other = ref _runs[j];
                var same = ReferenceEquals(other.Key, run.Key);
                if (same) previous = j;
                if (!Overlap(other, run)) continue;
                depth = Math.Max(depth, other.Depth + (same ? 0 : 1));
            }
            if (ReferenceEquals(run.Key, leadKey))
            {
                if (previous < 0) previous = sent - 1;
            }
            else if (depth == 0)
            {
                // Over anything sent, it draws above it.
                for (var j = 0; j < sent; j++)
                {
                    if (!Overlap(_runs[j], run)) continue;
                    depth = 1;
                    break;
                }
            }
            run.Depth = depth;
            run.NextSame = -1;
            if (previous < 0) run.Head = i;
            else
            {
                run.Head = _runs[previous].Head;
                _runs[previous].NextSame = i;
            }
            _order[i] = i;
        }
        JoinLoneRuns(sent);
        _order.AsSpan(0, _runCount).Sort(_compare);
        for (var o = 0; o < _runCount; o++)
        {
            ref var run = ref _runs[_order[o]];
            for (var c = run.Start; c < run.End; c++)
            {
                ref var cmd = ref _commands[c];
                switch (cmd.Kind)
                {
                    case Kind.Quad: _target.DrawQuad(cmd.Texture!, cmd.A, cmd.B, cmd.C, cmd.D, cmd.Color); break;
                    case Kind.Triangle: _target.DrawTriangle(cmd.Texture!, cmd.A, cmd.B, cmd.C, cmd.Color); break;
                    default: _target.DrawGlyph(cmd.Font!, cmd.Codepoint, cmd.Size, cmd.Origin, cmd.Right, cmd.Down, cmd.Color); break;
                }
                cmd.Texture = null;
                cmd.Font = null;
            }
            run.Key = null!;
        }
        _commandCount = 0;
        _runCount = 0;
    }

    /// <summary>
    /// Runs take the earliest depth their overlaps allow; a run that is then the only one of its texture at its
    /// depth (a label over one item) moves up to the nearest later depth that draws its texture, when every later
    /// run it overlaps still draws after it there. Done from the last run back, so each move sees the final
    /// depths of the runs after it.
    /// </summary>
    private void JoinLoneRuns(int sent)
    {
        for (var i = _runCount - 1; i >= sent; i--)
        {
            ref var run = ref _runs[i];
            var alone = true;
            for (var k = run.Head; k >= 0 && alone; k = _runs[k].NextSame)
                if (k != i && _runs[k].Depth == run.Depth) alone = false;
            if (!alone) continue;
            var limit = int.MaxValue;
            for (var j = i + 1; j < _runCount; j++)
            {
                ref var other = ref _runs[j];
                if (Overlap(other, run)) limit = Math.Min(limit, other.Depth - (ReferenceEquals(other.Key, run.Key) ? 0 : 1));
            }
            if (limit <= run.Depth) continue;
            var target = int.MaxValue;
            for (var k = run.Head; k >= 0; k = _runs[k].NextSame)
            {
                var d = _runs[k].Depth;
                if (d > run.Depth && d <= limit && d < target) target = d;
            }
            if (target != int.MaxValue) run.Depth = target;
        }
    }

    private static bool Overlap(in Run a, in Run b) =>
        a.Max.X > b.Min.X && a.Min.X < b.Max.X && a.Max.Y > b.Min.Y && a.Min.Y < b.Max.Y;

    private int CompareRuns(int a, int b)
    {
        ref var ra = ref _runs[a];
        ref var rb = ref _runs[b];
        var c = ra.Depth.CompareTo(rb.Depth);
        if (c != 0) return c;
        c = ra.Head.CompareTo(rb.Head);
        return c != 0 ? c : a.CompareTo(b);
    }
}
