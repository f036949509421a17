using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// One GPU glyph atlas per engine font (<see cref="GlyphAtlas"/> keeps its layout). A glyph is rasterised
/// by raylib at the exact pixel size it is drawn at, the first time it is drawn there, and written into
/// the page; no CPU copy of the page is kept.
/// </summary>
internal sealed class RaylibGlyphs
{
    private readonly Dictionary<Rendering.Font, Page> _pages = new();
    private readonly Action _beforePageCleared;
    private byte[] _upload = new byte[64 * 64 * 4];

    /// <param name="beforePageCleared">Sends what is batched: called before a page's pixels are reused.</param>
    public RaylibGlyphs(Action beforePageCleared) => _beforePageCleared = beforePageCleared;

    internal sealed class Page
    {
        public readonly GlyphAtlas Layout = new(512, 2048);
        public uint TextureId;
        public int TextureSize;
        public readonly Dictionary<int, (float EmPixels, float AscentPixels, int RasterHeight)> Metrics = new();
    }

    /// <summary>The font's page and the glyph's slot in it (rasterised now if needed); false when the glyph draws nothing.</summary>
    public bool TryGet(Rendering.Font font, int codepoint, int pixelSize, out Page page, out GlyphSlot slot)
    {
        if (!_pages.TryGetValue(font, out page!))
        {
            page = new Page();
            _pages[font] = page;
        }
        if (!page.Layout.TryGet(pixelSize, codepoint, out slot) && !Rasterize(font, page, codepoint, pixelSize, out slot))
            return false;
        return !slot.IsEmpty && page.TextureId != 0;
    }

    public (float EmPixels, float AscentPixels, int RasterHeight) Metrics(Rendering.Font font, Page page, int pixelSize)
    {
        if (page.Metrics.TryGetValue(pixelSize, out var m)) return m;
        var file = font.File;
        // raylib sizes a font by its ascent-to-descent height; the engine by the em.
        var heightUnits = file.Ascender - file.Descender;
        var rasterHeight = Math.Max(4, (int)MathF.Round(pixelSize * heightUnits / (float)file.UnitsPerEm));
        var scale = rasterHeight / (float)heightUnits;
        m = (file.UnitsPerEm * scale, file.Ascender * scale, rasterHeight);
        page.Metrics[pixelSize] = m;
        return m;
    }

    private unsafe bool Rasterize(Rendering.Font font, Page page, int codepoint, int pixelSize, out GlyphSlot slot)
    {
        slot = default;
        if (codepoint <= 32 || !font.HasGlyph(codepoint))
        {
            page.Layout.TryAdd(pixelSize, codepoint, 0, 0, 0, 0, out slot);
            return true;
        }
        var (_, _, rasterHeight) = Metrics(font, page, pixelSize);
        var data = font.File.Data;
        GlyphInfo* glyphs;
        var cp = codepoint;
        fixed (byte* bytes = data) glyphs = Rl.LoadFontData(bytes, data.Length, rasterHeight, &cp, 1, FontType.Default);
        if (glyphs == null)
        {
            EngineConsole.LogError($"Font {font.Name}: raylib could not rasterise U+{codepoint:X4} at {pixelSize} px.");
            page.Layout.TryAdd(pixelSize, codepoint, 0, 0, 0, 0, out slot);
            return true;
        }
        try
        {
            var image = glyphs[0].Image;
            var generation = page.Layout.Generation;
            if (!page.Layout.TryAdd(pixelSize, codepoint, image.Width, image.Height, glyphs[0].OffsetX, glyphs[0].OffsetY, out slot))
            {
                EngineConsole.LogError($"Font {font.Name}: U+{codepoint:X4} at {pixelSize} px is larger than a glyph page.");
                return false;
            }
            if (page.Layout.Generation != generation || page.TextureId == 0) PreparePage(page);
            if (!slot.IsEmpty) Upload(page, slot, image);
            return true;
        }
        finally
        {
            Rl.UnloadFontData(glyphs, 1);
        }
    }

    // A page that was cleared or grew: what was batched from it is sent first, then its texture is (re)made.
    private unsafe void PreparePage(Page page)
    {
        if (page.TextureId != 0)
        {
            _beforePageCleared();
            if (page.TextureSize == page.Layout.Size) return; // same texture, its old pixels are simply overwritten
            Rlgl.UnloadTexture(page.TextureId);
        }
        var size = page.Layout.Size;
        page.TextureId = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        page.TextureSize = size;
        Rl.SetTextureFilter(new Texture2D { Id = page.TextureId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureFilter.Bilinear);
        Rl.SetTextureWrap(new Texture2D { Id = page.TextureId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureWrap.Clamp);
    }

    // White pixels with the glyph's coverage as alpha, inside a clear border.
    private unsafe void Upload(Page page, GlyphSlot slot, Image image)
    {
        var bytes = slot.Width * slot.Height * 4;
        if (_upload.Length < bytes) _upload = new byte[Math.Max(bytes, _upload.Length * 2)];
        Array.Clear(_upload, 0, bytes);
        var src = (byte*)image.Data;
        var b = GlyphAtlas.Border;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var i = ((y + b) * slot.Width + x + b) * 4;
            _upload[i] = _upload[i + 1] = _upload[i + 2] = 255;
            _upload[i + 3] = src[y * image.Width + x];
        }
        fixed (byte* p = _upload) Rlgl.UpdateTexture(page.TextureId, slot.X, slot.Y, slot.Width, slot.Height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void UnloadAll()
    {
        foreach (var page in _pages.Values)
            if (page.TextureId != 0) Rlgl.UnloadTexture(page.TextureId);
        _pages.Clear();
    }
}
