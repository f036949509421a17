using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// The real file system until its <see cref="DieAt"/>-th change to the disk (a new file, a rename, a delete, a
/// folder flush), which never happens: from there on every call fails, as for a process killed at that point.
/// </summary>
public sealed class DyingFileSystem : IStorageFileSystem
{
    private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
    private bool _dead;

    /// <summary>The change that does not happen; 0 never dies.</summary>
    public int DieAt { get; set; }

    /// <summary>The changes made so far.</summary>
    public int Changes { get; private set; }

    public bool FileExists(string path) => Alive(() => _real.FileExists(path));
    public DateTime? GetLastWriteTimeUtc(string path) => Alive(() => _real.GetLastWriteTimeUtc(path));
    public byte[] ReadAllBytes(string path) => Alive(() => _real.ReadAllBytes(path));
    public void CreateDirectory(string path)
    {
        if (_dead) throw new IOException("the process is gone");
        _real.CreateDirectory(path);
    }

    public IEnumerable<string> EnumerateFiles(string directory, string pattern) => Alive(() => _real.EnumerateFiles(directory, pattern));

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
    {
        Change();
        _real.WriteNewFileDurably(path, data);
    }

    public void Replace(string source, string target) => Change(() => _real.Replace(source, target));
    public void Delete(string path) => Change(() => _real.Delete(path));
    public void FlushDirectory(string directory) => Change(() => _real.FlushDirectory(directory));

    private void Change(Action? action = null)
    {
        if (_dead || ++Changes == DieAt)
        {
            _dead = true;
            throw new IOException("the process is gone");
        }
        action?.Invoke();
    }

    private T Alive<T>(Func<T> action) => _dead ? throw new IOException("the process is gone") : action();
}
