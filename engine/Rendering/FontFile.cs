/*
 * Turns the bytes of a TrueType file into lookup tables for text layout. Parse is the way in: the
 * constructor finds each table through the directory, reads the global metrics, expands the
 * advances to one per glyph and loads the best Unicode character map. After that, lookups only
 * read memory, going from codepoint to glyph index to advance. Glyph index 0 means the font lacks
 * the character. Numbers in the file are big-endian, and damaged data surfaces as
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The metrics of a TrueType font read in managed code: units per em, ascender, descender, line gap,
/// the character map and each glyph's advance. Enough to lay text out and measure it without a GPU.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Indexed by glyph index, in font units.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// Holds only codepoints from 0x10000 up; lower ones are in _bmp.
    /// </summary>
    private readonly Dictionary<int, ushort> _cmap = new();
    /// <summary>
    /// One slot per codepoint below 0x10000, where 0 means no glyph.
    /// </summary>
    private readonly ushort[] _bmp = new ushort[0x10000];

    private FontFile(byte[] data)
    {
        Data = data;
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        // Font.Scale divides by this value, so zero is refused here.
        if (UnitsPerEm == 0) throw new InvalidDataException("font has 0 units per em");
        var hhea = Table(tables, "hhea");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        var metricsCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var maxp = Table(tables, "maxp");
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(maxp + 4));
        var hmtx = Table(tables, "hmtx");
        // The file may store fewer advances than glyphs; the rest repeat the last one. With
        // advances 500, 600, 550 and five glyphs the result is 500, 600, 550, 550, 550.
        _advances = new ushort[Math.Max(glyphCount, metricsCount)];
        ushort last = 0;
        for (var i = 0; i < _advances.Length; i++)
        {
            // Each record takes 4 bytes and starts with the advance.
            if (i < metricsCount) last = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
            _advances[i] = last;
        }
        ReadCmap(data, Table(tables, "cmap"));
    }

    /// <summary>
    /// The same array that was given to Parse, not a copy.
    /// </summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Below the baseline, so usually negative.</summary>
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>
    /// Reads past the end of the data throw range exceptions, which become InvalidDataException
    /// here because that is what Font.TryLoad catches. The constructor's own InvalidDataException
    /// passes through unchanged.
    /// </summary>
    public static FontFile Parse(byte[] data)
    {
        try
        {
            return new FontFile(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException("not a usable TrueType font: " + e.Message, e);
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        // The unsigned cast turns a negative codepoint into a large number, so it goes to the
        // dictionary and yields 0 instead of indexing out of range.
        if ((uint)codepoint < 0x10000) return _bmp[codepoint];
        return _cmap.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// <summary>Advance of the codepoint in font units (the missing-glyph advance when the font lacks it).</summary>
    public int Advance(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        // A character map can name a glyph beyond the advance table; its advance is 0.
        return g < _advances.Length ? _advances[g] : 0;
    }

    private static Dictionary<string, int> ReadTableDirectory(byte[] data)
    {
        var s = data.AsSpan();
        var version = BinaryPrimitives.ReadUInt32BigEndian(s);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("not a TrueType font (OpenType CFF and collections are not supported)");
        var count = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header: the tag comes first, the offset at byte
            // 8.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
            // An offset too large for int has become negative in the cast, hence the test below
            // zero.
            if (offset < 0 || offset >= data.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    /// <summary>
    /// Returns the table's offset from the start of the file.
    /// </summary>
    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"font has no '{tag}' table");

    private void ReadCmap(byte[] data, int cmap)
    {
        var s = data.AsSpan();
        var count = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(s[rec..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(s[(rec + 2)..]);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(s[offset..]);
            // Format 12 maps rank highest because they can reach beyond 0xFFFF; maps that are not
            // listed get -1 and cannot be chosen.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // On equal rank the earlier map stays. Ranks 2, 3, 3 select the second.
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var fmt = BinaryPrimitives.ReadUInt16BigEndian(s[best..]);
        // Only formats 4 and 12 receive a rank, so anything else here is 12.
        if (fmt == 4) ReadFormat4(s, best);
        else ReadFormat12(s, best);
    }

    private void ReadFormat4(ReadOnlySpan<byte> s, int t)
    {
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[(t + 6)..]);
        var ends = t + 14;
        // Four parallel arrays, with 2 padding bytes after the first. For segX2 = 8 they start at
        // t + 14, t + 24, t + 32 and t + 40.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var seg = 0; seg < segX2 / 2; seg++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + seg * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + seg * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + seg * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(s[(rangeOffsets + seg * 2)..]);
            // 0xFFFF is left out, as it only closes the segment list.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -36 is glyph 29.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own entry's position, not from the table's start.
                    // With rangeOffsets at 1000, segment 2, offset 20 and the fourth character,
                    // the address is 1000 + 4 + 20 + 6 = 1030.
                    var addr = rangeOffsets + seg * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(s[addr..]);
                    // 0 must stay 0, or adding the delta would turn a missing character into some
                    // glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                _bmp[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> s, int t)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(s[(t + 12)..]);
        for (var i = 0; i < groups; i++)
        {
            // Groups of 12 bytes follow a 16-byte header: first codepoint, last codepoint, glyph
            // of the first.
            var g = t + 16 + i * 12;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(s[g..]);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(g + 4)..]);
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(g + 8)..]);
            // The cap of 0x10000 codepoints per group keeps a corrupt range from looping for very
            // long.
            for (var c = start; c <= end && c - start < 0x10000; c++)
            {
                // Glyphs rise with the codepoints: if 0x1F600 has glyph 900, 0x1F602 has 902.
                var id = (ushort)(glyph + c - start);
                if (c < 0x10000) _bmp[c] = id;
                else _cmap[c] = id;
            }
        }
    }
}
