/*
 * Keeps a cache of whole-font glyph atlases, one per font and pixel size, and limits how often new
 * ones are made. Get returns an exact match, makes the missing size through Rasterize, or falls
 * back to the nearest size of the same font. Evict uses the LastUse stamps, taken from _useClock,
 * to drop the set least recently matched. The cache owns the raylib fonts, so a set must not be
 * used after Evict or UnloadAll has released it.
 */
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// Glyph atlases of engine fonts, rasterised by raylib at the pixel sizes text is drawn at. A size not
/// yet rasterised is made at most once per frame; until then the nearest cached size stands in, so a
/// text that scales in an animation never stalls a frame on many rasterisations.
/// </summary>
internal sealed class RaylibFonts
{
    private const int MaxCached = 48;
    private readonly Dictionary<(Rendering.Font Font, int Px), GlyphSet> _sets = new();
    private int _lastRasterFrame = -1;
    private int _useClock;

    internal sealed class GlyphSet
    {
        public Font Font;
        public int PixelSize;
        public float EmPixels;
        public float AscentPixels;
        /// <summary>
        /// Maps a code point to its position in Font's glyph array; -1 means the font has no such
        /// glyph.
        /// </summary>
        public short[] Index = null!;
        public int LastUse;
    }

    /// <summary>
    /// The set returned can have another PixelSize than requested, so callers must scale by its own
    /// metrics. Null means rasterising failed.
    /// </summary>
    public GlyphSet? Get(Rendering.Font font, int pixelSize)
    {
        _useClock++;
        if (_sets.TryGetValue((font, pixelSize), out var set))
        {
            set.LastUse = _useClock;
            return set;
        }
        // A font with no set at all is rasterised even if this frame's turn is used up, because
        // nothing could stand in for it.
        if (_lastRasterFrame != GameTime.FrameCount || _sets.Count == 0 || !HasAnyOf(font))
        {
            _lastRasterFrame = GameTime.FrameCount;
            set = Rasterize(font, pixelSize);
            if (set != null)
            {
                // Evicting before the insert keeps the new set, not yet stamped, from being
                // chosen.
                Evict();
                _sets[(font, pixelSize)] = set;
                set.LastUse = _useClock;
            }
            return set;
        }
        GlyphSet? nearest = null;
        foreach (var (key, value) in _sets)
            if (key.Font == font && (nearest == null || Math.Abs(key.Px - pixelSize) < Math.Abs(nearest.PixelSize - pixelSize)))
                nearest = value;
        return nearest;
    }

    private bool HasAnyOf(Rendering.Font font)
    {
        foreach (var key in _sets.Keys) if (key.Font == font) return true;
        return false;
    }

    private void Evict()
    {
        if (_sets.Count < MaxCached) return;
        var oldest = default((Rendering.Font, int));
        var age = int.MaxValue;
        foreach (var (key, value) in _sets)
            if (value.LastUse < age) { age = value.LastUse; oldest = key; }
        if (_sets.Remove(oldest, out var gone)) Rl.UnloadFont(gone.Font);
    }

    private static unsafe GlyphSet? Rasterize(Rendering.Font font, int pixelSize)
    {
        var file = font.File;
        // raylib sizes fonts by ascent-to-descent height; the engine by the em.
        var heightUnits = file.Ascender - file.Descender;
        // With 1000 units per em, ascender 900 and descender -300, the height is 1200 units, so 20
        // px text is rasterised at 24.
        var rasterHeight = Math.Max(4, (int)MathF.Round(pixelSize * heightUnits / (float)file.UnitsPerEm));
        // Above 96 px only code points below 256 are included, which limits the size of the atlas.
        var charset = pixelSize > 96 ? Rendering.Font.Charset.Where(c => c < 256).ToArray() : Rendering.Font.Charset;
        Font rl;
        fixed (byte* data = file.Data)
        fixed (int* cps = charset)
        {
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            rl = Rl.LoadFontFromMemory(type, data, file.Data.Length, rasterHeight, cps, charset.Length);
        }
        if (rl.GlyphCount == 0 || rl.Texture.Id == 0)
        {
            EngineConsole.LogError($"Font {font.Name}: raylib could not rasterise it at {pixelSize} px.");
            return null;
        }
        Rl.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        // Covers code points up to U+21FF; glyphs beyond that get no entry.
        var index = new short[0x2200];
        Array.Fill(index, (short)-1);
        for (var i = 0; i < rl.GlyphCount; i++)
        {
            var cp = rl.Glyphs[i].Value;
            if (cp >= 0 && cp < index.Length) index[cp] = (short)i;
        }
        // Taken from the rounded height, so the metrics match the real pixels: in the example
        // above, 21 px gives height 25 and an em of about 20.83.
        var scale = rasterHeight / (float)heightUnits;
        return new GlyphSet
        {
            Font = rl,
            PixelSize = pixelSize,
            EmPixels = file.UnitsPerEm * scale,
            AscentPixels = file.Ascender * scale,
            Index = index,
        };
    }

    public void UnloadAll()
    {
        foreach (var set in _sets.Values) Rl.UnloadFont(set.Font);
        _sets.Clear();
    }
}
