using System.Diagnostics;
using Engine.Storage;

namespace Brewnix.Tools.CrashCheck;

/// <summary>Where, at the chosen file operation, the process is killed.</summary>
public enum CrashMoment
{
    /// <summary>Killed just before the operation starts.</summary>
    Before,

    /// <summary>A durable write puts part of its bytes on the disk, then the process is killed; other operations die before they start.</summary>
    Midway,

    /// <summary>Killed just after the operation has completed.</summary>
    After,
}

/// <summary>
/// The real file system, counting the operations that change the disk (new files, renames, deletes, folder
/// flushes) and killing its own process with SIGKILL at one of them: no handler, no flush, no finally runs.
/// Only operations made while <see cref="Armed"/> count (a game's start-up before the step under test does not).
/// </summary>
public sealed class CrashPointFileSystem(int crashAtOperation, CrashMoment moment, int seed) : IStorageFileSystem
{
    private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
    private readonly Random _random = new(seed);
    private int _operations;

    /// <summary>Whether operations count toward the kill (true unless the caller arms it later).</summary>
    public volatile bool Armed = true;

    /// <summary>The operations counted so far.</summary>
    public int Operations => Volatile.Read(ref _operations);

    public bool FileExists(string path) => _real.FileExists(path);

    public DateTime? GetLastWriteTimeUtc(string path) => _real.GetLastWriteTimeUtc(path);

    public byte[] ReadAllBytes(string path) => _real.ReadAllBytes(path);

    public void CreateDirectory(string path) => _real.CreateDirectory(path);

    public IEnumerable<string> EnumerateFiles(string directory, string searchPattern) => _real.EnumerateFiles(directory, searchPattern);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data) => WriteNewFileDurably(path, data, null);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data, UnixFileMode? unixCreateMode)
    {
        if (IsCrashPoint() && moment != CrashMoment.After)
        {
            if (moment == CrashMoment.Midway) _real.WriteNewFileDurably(path, data[.._random.Next(0, data.Length)], unixCreateMode);
            Die();
        }
        _real.WriteNewFileDurably(path, data, unixCreateMode);
        AfterOperation();
    }

    public void Replace(string source, string target) => Run(() => _real.Replace(source, target));

    public void Move(string source, string target, bool overwrite) => Run(() => _real.Move(source, target, overwrite));

    public void Delete(string path) => Run(() => _real.Delete(path));

    public void FlushDirectory(string directory) => Run(() => _real.FlushDirectory(directory));

    private bool _atCrashPoint;

    private bool IsCrashPoint() => _atCrashPoint = Armed && Interlocked.Increment(ref _operations) == crashAtOperation;

    private void Run(Action operation)
    {
        if (IsCrashPoint() && moment != CrashMoment.After) Die();
        operation();
        AfterOperation();
    }

    private void AfterOperation()
    {
        if (_atCrashPoint) Die();
    }

    private static void Die()
    {
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }
}
