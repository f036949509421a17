using Engine.Storage;

namespace Framework.Tests.save;

/// <summary>
/// The real file system with controlled modification times (each completed write is one second after the
/// previous one, or a time a test sets), and write and read failures that tests can switch on.
/// </summary>
public sealed class ClockedFileSystem : IStorageFileSystem
{
    private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
    private readonly Dictionary<string, DateTime> _times = new();
    private DateTime _now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Thrown by every durable write while set.</summary>
    public Exception? WriteFailure { get; set; }

    /// <summary>Thrown by every folder flush while set: the file written before it is in place, its write failed.</summary>
    public Exception? FlushFailure { get; set; }

    public void SetTime(string path, DateTime utc)
    {
        lock (_times) _times[path] = utc;
    }

    public bool FileExists(string path) => _real.FileExists(path);

    public DateTime? GetLastWriteTimeUtc(string path)
    {
        if (!_real.FileExists(path)) return null;
        lock (_times) return _times.TryGetValue(path, out var time) ? time : _real.GetLastWriteTimeUtc(path);
    }

    /// <summary>Reads that fail, as a sharing violation would.</summary>
    public TestSupport.ReadFailures ReadFailures { get; } = new();

    public byte[] ReadAllBytes(string path)
    {
        ReadFailures.Check(path);
        return _real.ReadAllBytes(path);
    }

    public void CreateDirectory(string path) => _real.CreateDirectory(path);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
    {
        if (WriteFailure != null) throw WriteFailure;
        _real.WriteNewFileDurably(path, data);
    }

    public void Replace(string source, string target)
    {
        _real.Replace(source, target);
        lock (_times)
        {
            _now = _now.AddSeconds(1);
            _times[target] = _now;
        }
    }

    public void Delete(string path) => _real.Delete(path);

    public void FlushDirectory(string directory)
    {
        if (FlushFailure != null) throw FlushFailure;
        _real.FlushDirectory(directory);
    }

    public IEnumerable<string> EnumerateFiles(string directory, string searchPattern) => _real.EnumerateFiles(directory, searchPattern);

    /// <summary>An input/output failure with the given disk-full result code in its low 16 bits.</summary>
    public static IOException DiskFull(int code) => new("There is not enough space on the disk.", unchecked((int)0x80070000) | code);
}
