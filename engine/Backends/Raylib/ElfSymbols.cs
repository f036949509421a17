/*
 * Looks up function addresses by walking a library file's ELF structures: the file header, the
 * section header table, then symbol table sections with the string sections they link to.
 * FindFunctions drives the walk and owns the result dictionary, Collect matches one symbol table
 * against the wanted names and adds to that dictionary, and Read fetches byte ranges. Offsets and
 * sizes come from the file itself, so one that points outside it raises an exception that
 * FindFunctions turns into an empty result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Backends.Raylib;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian ELF shared
/// library (the table a stripped library no longer has). Only the section headers, the symbol table and its
/// names are read; anything unexpected gives no symbols rather than an error.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int FunctionType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The address (relative to the library's load address) of each function of <paramref name="names"/> found.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = File.OpenHandle(path);
            var header = Read(file, 0, 64);
            // After the four magic bytes, 2 means 64-bit and 1 means little-endian; the fixed
            // offsets and the little-endian reads below hold only for that combination.
            if (header is not [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, ..]) return found;
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)) != SectionHeaderSize || count == 0) return found;
            var sections = Read(file, sectionsAt, count * SectionHeaderSize);
            for (var i = 0; i < count; i++)
            {
                var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
                // A symbol table's link field is the index of the section that holds its names, so
                // it must fall inside the section table.
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                if (link >= count) return found;
                var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
                var names8 = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
                var symbols = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
                Collect(symbols, names8, names, found);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            // Matches gathered before the failure are dropped too, so a caller does not get
            // addresses from a file that could only be read in part.
            found.Clear();
        }
        return found;
    }

    private static void Collect(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            // The low four bits of the info byte are the symbol's type. A zero value is how a
            // function that is only imported appears, with no address to report.
            if ((symbol[4] & 0xF) != FunctionType || value == 0) continue;
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            // Offset 0 is the empty name in an ELF string table; an offset too large for an int
            // turns negative and is skipped here as well.
            if (nameAt <= 0 || nameAt >= strings.Length) continue;
            var end = Array.IndexOf(strings, (byte)0, nameAt);
            if (end < 0) continue;
            var name = strings.AsSpan(nameAt, end - nameAt);
            // If several symbols carry the same name, the last one read replaces the earlier ones.
            foreach (var (text, bytes) in wanted)
                if (name.SequenceEqual(bytes)) found[text] = value;
        }
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        // Checked before the allocation, so a corrupt size does not reserve a huge array.
        if (offset < 0 || length < 0 || offset + length > RandomAccess.GetLength(file)) throw new ArgumentException("Outside the file.");
        var bytes = new byte[length];
        var done = 0;
        // One read may return fewer bytes than asked for, so it repeats from where the last one
        // ended.
        while (done < length)
        {
            var read = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
            if (read <= 0) throw new IOException("Short read.");
            done += read;
        }
        return bytes;
    }
}
