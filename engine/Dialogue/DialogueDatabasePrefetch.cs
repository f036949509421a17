using System.Diagnostics.CodeAnalysis;
using Engine.Async;
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// A story database read on a pool thread ahead of the conversation runner's wake: the app starts it at process
/// start, and the first runner that wakes for the same folder takes it once it is read. A runner that wakes
/// before the read has finished reads the folder itself (the early read is then let go), so the result is the
/// same either way; only the time differs.
/// </summary>
public static class DialogueDatabasePrefetch
{
    private static string? _folder;
    private static Task<DialogueDatabase>? _reading;

    static DialogueDatabasePrefetch() => StaticState.OnReset(() =>
    {
        _folder = null;
        _reading = null;
    });

    /// <summary>Starts reading <paramref name="folder"/> (a full path) on a pool thread; the task ends with the database.</summary>
    public static Task<DialogueDatabase> Start(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.GetFullPath(folder);
        _folder = full;
        return _reading = WorkerTasks.Run(() => DialogueDatabaseLoader.LoadFolder(full));
    }

    /// <summary>
    /// The database read ahead for <paramref name="folder"/>, if that read has finished; either way the early
    /// read is given up, so one database goes to one runner.
    /// </summary>
    public static bool TryTake(string folder, [NotNullWhen(true)] out DialogueDatabase? database)
    {
        database = null;
        var reading = _reading;
        var matches = _folder != null && reading != null && _folder == Path.GetFullPath(folder);
        if (matches)
        {
            _reading = null;
            _folder = null;
        }
        if (!matches || !reading!.IsCompletedSuccessfully) return false;
        database = reading.GetAwaiter().GetResult();
        return true;
    }
}
