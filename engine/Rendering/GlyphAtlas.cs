namespace Engine.Rendering;

/// <summary>Where one rasterised glyph lies in its font's atlas: the picture with its clear border, and its offset from the pen.</summary>
public readonly record struct GlyphSlot(int X, int Y, int Width, int Height, float OffsetX, float OffsetY)
{
    public bool IsEmpty => Width == 0;
}

/// <summary>
/// The bookkeeping of a font's one glyph atlas: every pixel size the font is drawn at shares one page, so
/// all text of a font batches together and each size is rasterised exactly (crisp) rather than scaled.
/// Glyphs are added on first use. A full page first grows (up to <see cref="MaxSize"/>), then starts over
/// empty; either way <see cref="Generation"/> grows and every earlier slot is void, so the caller sends what
/// it has batched from the page before writing into it again.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>A clear pixel around each glyph, inside its slot, so filtering never reads a neighbour.</summary>
    public const int Border = 1;

    private readonly Dictionary<long, GlyphSlot> _slots = new();
    private RectPacker _packer;

    public GlyphAtlas(int initialSize = 1024, int maxSize = 2048)
    {
        if (initialSize < 16 || maxSize < initialSize) throw new ArgumentOutOfRangeException(nameof(initialSize));
        Size = initialSize;
        MaxSize = maxSize;
        _packer = new RectPacker(Size, Size, 1);
    }

    /// <summary>The page's width and height in pixels.</summary>
    public int Size { get; private set; }

    public int MaxSize { get; }

    /// <summary>Grows whenever the page is cleared (and maybe resized).</summary>
    public int Generation { get; private set; }

    public int Count => _slots.Count;

    public bool TryGet(int pixelSize, int codepoint, out GlyphSlot slot) => _slots.TryGetValue(Key(pixelSize, codepoint), out slot);

    /// <summary>
    /// Places a glyph whose picture is <paramref name="width"/> × <paramref name="height"/> pixels (without
    /// the border); a glyph with no picture (a space) takes no room. False when it could never fit a page.
    /// </summary>
    public bool TryAdd(int pixelSize, int codepoint, int width, int height, float offsetX, float offsetY, out GlyphSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0)
        {
            slot = new GlyphSlot(0, 0, 0, 0, offsetX, offsetY);
            _slots[Key(pixelSize, codepoint)] = slot;
            return true;
        }
        int w = width + 2 * Border, h = height + 2 * Border;
        if (w + 2 > MaxSize || h + 2 > MaxSize) return false;
        int x, y;
        while (!_packer.TryPack(w, h, out x, out y))
        {
            if (Size < MaxSize) Size = Math.Min(MaxSize, Size * 2);
            Clear();
        }
        slot = new GlyphSlot(x, y, w, h, offsetX, offsetY);
        _slots[Key(pixelSize, codepoint)] = slot;
        return true;
    }

    private void Clear()
    {
        _slots.Clear();
        _packer = new RectPacker(Size, Size, 1);
        Generation++;
    }

    private static long Key(int pixelSize, int codepoint) => ((long)pixelSize << 32) | (uint)codepoint;
}
