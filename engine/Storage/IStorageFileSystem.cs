namespace Engine.Storage;

/// <summary>
/// The file operations the storage layer needs, behind an interface so tests can simulate a full disk or a
/// crash part-way through a write. Paths are full paths.
/// </summary>
public interface IStorageFileSystem
{
    bool FileExists(string path);

    /// <summary>The last write time in UTC, or null when no file is there.</summary>
    DateTime? GetLastWriteTimeUtc(string path);

    byte[] ReadAllBytes(string path);

    void CreateDirectory(string path);

    /// <summary>Creates <paramref name="path"/> (which must not exist), writes <paramref name="data"/> and
    /// flushes it through to the disk before returning.</summary>
    void WriteNewFileDurably(string path, ReadOnlySpan<byte> data);

    /// <summary>As <see cref="WriteNewFileDurably(string, ReadOnlySpan{byte})"/>, the new file created with
    /// <paramref name="unixCreateMode"/> where the platform has file modes (none: the default mode).</summary>
    void WriteNewFileDurably(string path, ReadOnlySpan<byte> data, UnixFileMode? unixCreateMode) => WriteNewFileDurably(path, data);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/>, replacing it in one step.</summary>
    void Replace(string source, string target);

    /// <summary>Renames <paramref name="source"/> to <paramref name="target"/>; without <paramref name="overwrite"/>
    /// an existing target fails the move with an <see cref="IOException"/>.</summary>
    void Move(string source, string target, bool overwrite)
    {
        if (!overwrite && FileExists(target)) throw new IOException($"{target} exists already.");
        Replace(source, target);
    }

    /// <summary>Deletes the file; no error when it is not there.</summary>
    void Delete(string path);

    /// <summary>Flushes the directory entry changes of <paramref name="directory"/> to the disk where the
    /// platform allows it; best effort.</summary>
    void FlushDirectory(string directory);

    IEnumerable<string> EnumerateFiles(string directory, string searchPattern);
}
