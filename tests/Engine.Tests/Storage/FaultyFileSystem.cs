using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The real file system with faults switched on by tests: a failing durable write (a full disk)
/// or a crash at the rename, after which the "dead process" can do nothing more.</summary>
public sealed class FaultyFileSystem : IStorageFileSystem
{
    private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
    private bool _dead;

    public Exception? WriteFailure { get; set; }
    public Exception? ReplaceFailure { get; set; }
    public bool CrashAtReplace { get; set; }

    public bool FileExists(string path) => Alive(() => _real.FileExists(path));
    public DateTime? GetLastWriteTimeUtc(string path) => Alive(() => _real.GetLastWriteTimeUtc(path));
    public byte[] ReadAllBytes(string path) => Alive(() => _real.ReadAllBytes(path));
    public void CreateDirectory(string path) => Alive(() => _real.CreateDirectory(path));
    public void Delete(string path) => Alive(() => _real.Delete(path));
    public void FlushDirectory(string directory) => Alive(() => _real.FlushDirectory(directory));
    public IEnumerable<string> EnumerateFiles(string directory, string pattern) => Alive(() => _real.EnumerateFiles(directory, pattern));

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
    {
        if (_dead) throw new IOException("the process is gone");
        _real.WriteNewFileDurably(path, data[..(data.Length / 2)]); // a part lands on the disk, then the failure
        if (WriteFailure != null) throw WriteFailure;
        _real.Delete(path);
        _real.WriteNewFileDurably(path, data);
    }

    public void Replace(string source, string target)
    {
        if (CrashAtReplace) _dead = true;
        if (_dead) throw new IOException("the process is gone");
        if (ReplaceFailure != null) throw ReplaceFailure;
        _real.Replace(source, target);
    }

    private T Alive<T>(Func<T> action) => _dead ? throw new IOException("the process is gone") : action();

    private void Alive(Action action)
    {
        if (_dead) throw new IOException("the process is gone");
        action();
    }
}
