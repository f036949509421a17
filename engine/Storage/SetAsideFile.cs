namespace Engine.Storage;

/// <summary>
/// Moves a file that cannot be used (not valid, or too large to read) out of the way under its name plus a
/// suffix (".corrupt", then ".corrupt.1", ".corrupt.2", … when those exist), so nothing is lost and the
/// owner can start from defaults. The folder is flushed, so the move survives a power cut. The one routine
/// the engine and the platform use for this.
/// </summary>
public static class SetAsideFile
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Moves <paramref name="path"/> aside and returns where it went; an I/O failure reaches the caller, the file left in place.</summary>
    public static string Move(IStorageFileSystem fs, string path, string suffix = CorruptSuffix)
    {
        ArgumentNullException.ThrowIfNull(fs);
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        var aside = path + suffix;
        for (var n = 1; fs.FileExists(aside); n++) aside = $"{path}{suffix}.{n}";
        fs.Move(path, aside, overwrite: false);
        fs.FlushDirectory(Path.GetDirectoryName(path)!);
        return aside;
    }

    /// <summary>As <see cref="Move(IStorageFileSystem, string, string)"/> on the real file system.</summary>
    public static string Move(string path, string suffix = CorruptSuffix) => Move(PhysicalFileSystem.Instance, path, suffix);
}
