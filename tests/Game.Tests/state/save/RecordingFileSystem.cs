using System.Text;
using Engine.Storage;

namespace Game.Tests.State.Save;

/// <summary>
/// The real file system with a write log and deterministic modification times (each completed write one
/// second after the previous one), and a gate that holds the writes of one file until released. Safe to use
/// from the background save's worker thread.
/// </summary>
public sealed class RecordingFileSystem : IStorageFileSystem
{
    /// <summary>One completed write: the target's file name, the writing thread and the text written.</summary>
    public sealed record Write(string File, int ThreadId, string Text);

    private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
    private readonly object _gate = new();
    private readonly Dictionary<string, DateTime> _times = new();
    private readonly Dictionary<string, string> _pendingTexts = new();
    private readonly List<Write> _writes = new();
    private readonly ManualResetEventSlim _held = new(false);
    private ManualResetEventSlim? _release;
    private string? _holdFile;
    private DateTime _now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public IReadOnlyList<Write> Writes
    {
        get { lock (_gate) return _writes.ToList(); }
    }

    /// <summary>The file names written so far, in order.</summary>
    public List<string> WrittenFiles => Writes.Select(w => w.File).ToList();

    /// <summary>True once a write of the held file is waiting at the gate.</summary>
    public bool IsHolding => _held.IsSet;

    public void ClearWrites()
    {
        lock (_gate) _writes.Clear();
    }

    /// <summary>From now on the next write of <paramref name="file"/> waits, before it lands, until <see cref="Release"/>.</summary>
    public void HoldNextWriteOf(string file)
    {
        lock (_gate)
        {
            _holdFile = file;
            _release = new ManualResetEventSlim(false);
            _held.Reset();
        }
    }

    public void Release()
    {
        lock (_gate)
        {
            _holdFile = null;
            _release?.Set();
        }
    }

    /// <summary>Gives a file changed behind the store's back the modification time of a write made now.</summary>
    public void MarkWrittenNow(string path)
    {
        lock (_gate)
        {
            _now = _now.AddSeconds(1);
            _times[path] = _now;
        }
    }

    public bool FileExists(string path) => _real.FileExists(path);

    public DateTime? GetLastWriteTimeUtc(string path)
    {
        if (!_real.FileExists(path)) return null;
        lock (_gate) return _times.TryGetValue(path, out var time) ? time : _real.GetLastWriteTimeUtc(path);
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
        var text = Encoding.UTF8.GetString(data);
        _real.WriteNewFileDurably(path, data);
        lock (_gate) _pendingTexts[path] = text;
    }

    public void Replace(string source, string target)
    {
        var file = Path.GetFileName(target);
        ManualResetEventSlim? release = null;
        lock (_gate)
        {
            if (_holdFile == file)
            {
                _holdFile = null;
                release = _release;
            }
        }
        if (release != null)
        {
            _held.Set();
            if (!release.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("The held write of " + file + " was never released.");
        }
        _real.Replace(source, target);
        lock (_gate)
        {
            _now = _now.AddSeconds(1);
            _times[target] = _now;
            _pendingTexts.Remove(source, out var text);
            _writes.Add(new Write(file, Environment.CurrentManagedThreadId, text ?? ""));
        }
    }

    public void Delete(string path) => _real.Delete(path);

    public void FlushDirectory(string directory) => _real.FlushDirectory(directory);

    public IEnumerable<string> EnumerateFiles(string directory, string searchPattern) => _real.EnumerateFiles(directory, searchPattern);
}
