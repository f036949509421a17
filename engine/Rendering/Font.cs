using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A TrueType font. Sizes are em sizes: a font of size 40 has an em of 40 units. Metrics come from
/// <see cref="FontFile"/>, so headless layout measures exactly what the window draws; the window
/// backend rasterises glyphs on demand at the pixel sizes it needs.
/// </summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font?> Cache = new(StringComparer.Ordinal);

    static Font() => StaticState.OnReset(() => Cache.Clear());

    private static int _nextId;

    public Font(string name, FontFile file)
    {
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        File = file;
    }

    /// <summary>Unique per font object (the key of its glyph atlas).</summary>
    public int Id { get; }

    public string Name { get; }

    public FontFile File { get; }

    /// <summary>Characters the font is rasterised with: Latin, Latin-1, Latin Extended-A and common punctuation.</summary>
    public static readonly int[] Charset = BuildCharset();

    /// <summary>Drawn in place of characters the font lacks.</summary>
    public const int Replacement = '?';

    public float Scale(float size) => size / File.UnitsPerEm;

    public float Ascent(float size) => File.Ascender * Scale(size);

    /// <summary>Positive distance below the baseline.</summary>
    public float Descent(float size) => -File.Descender * Scale(size);

    public float LineHeight(float size) => (File.Ascender - File.Descender + File.LineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => File.HasGlyph(codepoint);

    /// <summary>The codepoint actually drawn for <paramref name="codepoint"/>.</summary>
    public int Resolve(int codepoint) => File.HasGlyph(codepoint) ? codepoint : Replacement;

    public float Advance(int codepoint, float size) => File.Advance(Resolve(codepoint)) * Scale(size);

    /// <summary>Width of a single line of plain text.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    /// <summary>The font at <paramref name="assetPath"/> (a .ttf under the assets folder), loaded once; throws when missing or unusable.</summary>
    public static Font Load(string assetPath) =>
        TryLoad(assetPath, out var font) ? font : throw new FileNotFoundException($"No usable font \"{assetPath}\".");

    /// <summary>Like <see cref="Load"/>, but false (with an Error line for a broken file) instead of throwing.</summary>
    public static bool TryLoad(string assetPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Font? font)
    {
        if (!Cache.TryGetValue(assetPath, out font))
        {
            var full = Engine.Assets.Assets.FullPath(assetPath);
            if (System.IO.File.Exists(full))
            {
                try
                {
                    font = new Font(Path.GetFileNameWithoutExtension(full), FontFile.Parse(System.IO.File.ReadAllBytes(full)));
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    EngineConsole.LogError($"Font \"{assetPath}\" could not be read: {e.Message}");
                }
            }
            Cache[assetPath] = font;
        }
        return font != null;
    }

    private static int[] BuildCharset()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    public override string ToString() => Name;
}
