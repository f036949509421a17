using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Engine.Storage;

/// <summary>
/// Replaces a file in one step: the new content goes to a temporary file in the same folder, is flushed to
/// the disk, then renamed over the target, and the folder is flushed. A crash at any point leaves either the
/// old file or the new one whole, never a mix. The one way the engine and the platform replace a file.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> on the real file system.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data, UnixFileMode? unixCreateMode = null, bool overwrite = true) =>
        Write(PhysicalFileSystem.Instance, path, data, unixCreateMode, overwrite);

    /// <summary>
    /// Writes <paramref name="data"/> as <paramref name="path"/>: the temporary file is created with
    /// <paramref name="unixCreateMode"/> (so a private file is never readable by others, not even briefly);
    /// without <paramref name="overwrite"/> an existing target fails the write with an <see cref="IOException"/>
    /// and stays as it was. Without <paramref name="flushDirectory"/> the caller flushes the folder itself
    /// (once after several replacements).
    /// </summary>
    public static void Write(IStorageFileSystem fs, string path, ReadOnlySpan<byte> data, UnixFileMode? unixCreateMode = null, bool overwrite = true,
        bool flushDirectory = true)
    {
        var directory = Path.GetDirectoryName(path)!;
        var temp = TempPathFor(path);
        var tempMayExist = false;
        try
        {
            fs.CreateDirectory(directory);
            tempMayExist = true;
            if (unixCreateMode == null) fs.WriteNewFileDurably(temp, data);
            else fs.WriteNewFileDurably(temp, data, unixCreateMode);
            fs.Move(temp, path, overwrite);
            tempMayExist = false;
            if (flushDirectory) fs.FlushDirectory(directory);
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
    internal static void DeleteLeftovers(IStorageFileSystem fs, string path)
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
