using Engine.Storage;

namespace TestSupport;

/// <summary>
/// The real file system that can copy the data folder just before a chosen change to the disk (a new file, a
/// rename, a delete): the copy is what a process killed at that moment leaves behind, and a later game can
/// start from it. The running game goes on unaffected.
/// </summary>
public sealed class CrashSnapshotFileSystem(Func<string> copyDataFolder) : IStorageFileSystem
{
    private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
    private Func<string, bool>? _before;

    /// <summary>The copy taken, once taken.</summary>
    public string? Snapshot { get; private set; }

    /// <summary>Copies the data folder before the next change to a path that <paramref name="target"/> accepts.</summary>
    public void SnapshotBefore(Func<string, bool> target) => _before = target;

    /// <summary>Copies the data folder now: a kill between two frames.</summary>
    public string SnapshotNow() => Snapshot = copyDataFolder();

    public bool FileExists(string path) => _real.FileExists(path);
    public DateTime? GetLastWriteTimeUtc(string path) => _real.GetLastWriteTimeUtc(path);
    public byte[] ReadAllBytes(string path) => _real.ReadAllBytes(path);
    public void CreateDirectory(string path) => _real.CreateDirectory(path);
    public IEnumerable<string> EnumerateFiles(string directory, string pattern) => _real.EnumerateFiles(directory, pattern);
    public void FlushDirectory(string directory) => _real.FlushDirectory(directory);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data) => WriteNewFileDurably(path, data, null);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data, UnixFileMode? unixCreateMode)
    {
        Changing(path);
        _real.WriteNewFileDurably(path, data, unixCreateMode);
    }

    public void Replace(string source, string target)
    {
        Changing(target);
        _real.Replace(source, target);
    }

    public void Move(string source, string target, bool overwrite)
    {
        Changing(target);
        _real.Move(source, target, overwrite);
    }

    public void Delete(string path)
    {
        Changing(path);
        _real.Delete(path);
    }

    private void Changing(string path)
    {
        if (_before == null || !_before(path)) return;
        _before = null;
        SnapshotNow();
    }
}
