using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Engine.Storage;

/// <summary>
/// Replaces a file in one step: the new content goes to a temporary file in the same folder, is flushed to
/// the disk, then renamed over the target, and the folder is flushed. A crash at any point leaves either the
/// old file or the new one whole, never a mix.
/// </summary>
internal static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    public static void Write(IStorageFileSystem fs, string path, ReadOnlySpan<byte> data)
    {
        var directory = Path.GetDirectoryName(path)!;
        var temp = TempPathFor(path);
        var tempMayExist = false;
        try
        {
            fs.CreateDirectory(directory);
            tempMayExist = true;
            fs.WriteNewFileDurably(temp, data);
            fs.Replace(temp, path);
            tempMayExist = false;
            fs.FlushDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (tempMayExist) TryDelete(fs, temp);
            var diskFull = DiskFullException.Translate(e, path);
            if (diskFull != null) throw diskFull;
            throw;
        }
    }

    /// <summary>Deletes temporary files that a crashed write of <paramref name="path"/> left behind. Call it
    /// only while holding the write lock of that file.</summary>
    public static void DeleteLeftovers(IStorageFileSystem fs, string path)
    {
        var directory = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        var pattern = new Regex("^\\." + Regex.Escape(name) + "\\.[0-9a-f]{16}" + Regex.Escape(TempSuffix) + "$");
        try
        {
            foreach (var file in fs.EnumerateFiles(directory, "." + name + ".*" + TempSuffix))
                if (pattern.IsMatch(Path.GetFileName(file))) TryDelete(fs, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost space; the next write tries again.
        }
    }

    /// <summary>".name.0123456789abcdef.tmp" next to the target; hidden, unique per write.</summary>
    private static string TempPathFor(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!,
            "." + Path.GetFileName(path) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempSuffix);

    private static void TryDelete(IStorageFileSystem fs, string path)
    {
        try { fs.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
