using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in a rectangle: font, size (em units), colour, alignment, word wrapping, overflow, optional
/// auto-sizing between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/>, outline and rich-text
/// colour tags. Layout uses the font's own metrics, so headless tests measure what the window draws.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, Engine.Localization.ITextTarget
{
    private static Font? _defaultFont;
    private string _text = "";
    private Font? _font;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.Center;
    private bool _wrap = true;
    private TextOverflow _overflow;
    private bool _autoSize;
    private float _min = 10f, _max = 72f;
    private float _lineSpacing = 1f;
    private float _characterSpacing;
    private bool _richText = true;
    private readonly List<char> _chars = new();
    private readonly List<Color?> _colors = new();
    private readonly List<LaidGlyph> _glyphs = new();
    private bool _parsed;
    private bool _laidOut;
    private Vector2 _laidSize;
    private float _displayedSize;

    static Label() => StaticState.OnReset(() =>
    {
        _defaultFont = null;
        TextChangeCount = 0;
    });

    /// <summary>
    /// How many times a label's text changed in this run: a frame that shows a new text may allocate it, and
    /// the allocation checks tell those frames from the ones that must allocate nothing.
    /// </summary>
    public static long TextChangeCount { get; private set; }

    /// <summary>The font of labels that set none; the UI style sets it, else Quicksand from the assets.</summary>
    public static Font? DefaultFont
    {
        get
        {
            if (_defaultFont == null && Font.TryLoad("fonts/Quicksand-Medium.ttf", out var f)) _defaultFont = f;
            return _defaultFont;
        }
        set => _defaultFont = value;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            TextChangeCount++;
            _parsed = false;
            Changed();
        }
    }

    /// <summary>The text as shown, without rich-text tags.</summary>
    public string ShownText
    {
        get
        {
            Parse();
            return new string(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_chars));
        }
    }

    public Font? Font { get => _font ?? DefaultFont; set { if (_font != value) { _font = value; Changed(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = MathF.Max(0, value); Changed(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _laidOut = false; } } }
    public bool WordWrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Changed(); } } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; _laidOut = false; } } }
    public bool AutoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; Changed(); } } }
    public float FontSizeMin { get => _min; set { if (_min != value) { _min = value; Changed(); } } }
    public float FontSizeMax { get => _max; set { if (_max != value) { _max = value; Changed(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }
    /// <summary>Extra space after each character, as a fraction of the font size.</summary>
    public float CharacterSpacing { get => _characterSpacing; set { if (_characterSpacing != value) { _characterSpacing = value; Changed(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _parsed = false; Changed(); } } }

    /// <summary>
    /// Shrinks the text to fit its rectangle when it must: auto-sizing from <paramref name="max"/> (the font size
    /// when none is given) down to <paramref name="min"/>.
    /// </summary>
    public void ShrinkToFit(float min, float? max = null)
    {
        FontSizeMax = max ?? _fontSize;
        FontSizeMin = min;
        AutoSize = true;
    }

    /// <summary>Draws only the first this many glyphs (spaces are not glyphs); -1 draws them all. Typing effects set it.</summary>
    public int MaxVisibleGlyphs { get; set; } = -1;

    /// <summary>How many glyphs the laid-out text has.</summary>
    public int GlyphCount
    {
        get
        {
            EnsureLayout();
            return _glyphs.Count;
        }
    }

    /// <summary>Outline thickness, 0..1; 1 is a fifth of the font size.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or what auto-sizing chose.</summary>
    public float DisplayedFontSize
    {
        get
        {
            EnsureLayout();
            return _displayedSize;
        }
    }

    /// <summary>Size of the laid-out text block.</summary>
    public Vector2 TextSize
    {
        get
        {
            EnsureLayout();
            return _laidSize;
        }
    }

    private int _lineCount;
    private Rect _textBounds;

    /// <summary>
    /// Where the drawn text lies in local space (y up): the lines kept, as aligned in the rectangle. Text that
    /// does not fit reaches outside <see cref="UIRect.Rect"/>.
    /// </summary>
    public Rect TextBounds
    {
        get
        {
            EnsureLayout();
            return _textBounds;
        }
    }

    private bool _brokeWord;

    /// <summary>Whether the shown text had to break a word inside to wrap it (so it does not fit its width).</summary>
    public bool BreaksAWord
    {
        get
        {
            EnsureLayout();
            return _brokeWord;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lineCount;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        Rect.SizeChanged += () => _laidOut = false;
    }

    private void Changed()
    {
        _laidOut = false;
        if (SceneObjectOrNull != null) SetLayoutDirty();
    }

    private void Parse()
    {
        if (_parsed) return;
        Engine.Rendering.RichText.Parse(_text, _richText, _chars, _colors);
        _parsed = true;
    }

    private TextLayout.Settings SettingsAt(float size) => new()
    {
        Font = Font!,
        Size = size,
        Wrap = _wrap,
        Anchor = _alignment,
        Overflow = _overflow,
        LineSpacing = _lineSpacing,
        CharacterSpacing = _characterSpacing,
    };

    private void EnsureLayout()
    {
        if (_laidOut) return;
        _laidOut = true;
        _glyphs.Clear();
        Parse();
        var font = Font;
        if (font == null)
        {
            _displayedSize = _fontSize;
            _laidSize = Vector2.Zero;
            _textBounds = default;
            return;
        }
        var rect = Rect.Rect;
        var size = _autoSize ? FitSize(rect) : _fontSize;
        _displayedSize = size;
        var settings = SettingsAt(size);
        var (w, h, lines, brokeWord) = TextLayout.Measure(settings, _chars, rect.Width);
        _laidSize = new Vector2(w, h);
        _lineCount = lines;
        _brokeWord = _wrap && brokeWord;
        _textBounds = TextLayout.Layout(settings, _chars, _colors, rect, _glyphs);
    }

    // The largest size in [min, max] at which the text fits the rectangle (min when none does).
    private float FitSize(Rect rect)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (Fits(hi, rect)) return hi;
        if (!Fits(lo, rect)) return lo;
        for (var i = 0; i < 12 && hi - lo > 0.05f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(mid, rect)) lo = mid;
            else hi = mid;
        }
        return MathF.Floor(lo * 20f) / 20f;
    }

    private bool Fits(float size, Rect rect)
    {
        var s = SettingsAt(size);
        var (w, h, _, brokeWord) = TextLayout.Measure(s, _chars, rect.Width);
        if (h > rect.Height + 0.01f) return false;
        if (w > rect.Width + 0.01f) return false;
        // A wrapped word that had to be broken does not fit either.
        return !brokeWord;
    }

    internal override void DrawUI(IRenderer renderer, in Matrix3x2 m, float alpha)
    {
        var font = Font;
        if (font == null) return;
        EnsureLayout();
        var count = MaxVisibleGlyphs < 0 ? _glyphs.Count : Math.Min(MaxVisibleGlyphs, _glyphs.Count);
        if (count == 0) return;
        var color = Color with { A = Color.A * alpha };
        if (color.A <= 0) return;
        var right = Vector2.TransformNormal(Vector2.UnitX, m);
        var down = Vector2.TransformNormal(-Vector2.UnitY, m);
        var size = _displayedSize;
        var outlinePx = OutlineWidth * size * 0.2f * down.Length();
        if (OutlineWidth > 0 && outlinePx >= 0.4f && OutlineColor.A > 0)
        {
            var outline = OutlineColor with { A = OutlineColor.A * alpha };
            var steps = outlinePx > 3f ? 16 : 8;
            var t = OutlineWidth * size * 0.2f;
            for (var s = 0; s < steps; s++)
            {
                var angle = s * MathF.Tau / steps;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * t;
                for (var i = 0; i < count; i++)
                {
                    var g = _glyphs[i];
                    renderer.DrawGlyph(font, g.Codepoint, size, Vector2.Transform(new Vector2(g.X, g.Y) + offset, m), right, down, outline);
                }
            }
        }
        for (var i = 0; i < count; i++)
        {
            var g = _glyphs[i];
            var c = g.Color is { } tag ? tag with { A = tag.A * color.A } : color;
            renderer.DrawGlyph(font, g.Codepoint, size, Vector2.Transform(new Vector2(g.X, g.Y), m), right, down, c);
        }
    }

    // ---- layout ----
    private float LayoutSize => _autoSize ? _max : _fontSize;

    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;

    public float PreferredWidth
    {
        get
        {
            if (Font == null) return 0;
            Parse();
            var s = SettingsAt(LayoutSize);
            s.Wrap = false;
            return TextLayout.Measure(s, _chars, float.PositiveInfinity).Width;
        }
    }

    public float PreferredHeight
    {
        get
        {
            if (Font == null) return 0;
            Parse();
            return TextLayout.Measure(SettingsAt(LayoutSize), _chars, Rect.Width).Height;
        }
    }
}
