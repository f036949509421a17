using Engine.Async;
using Engine.Core;
using Engine.Storage;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// Records that reach the disk together. While a group is open in the current flow of the main thread (the
/// code after <see cref="Begin"/> and everything it calls or awaits), every <see cref="StateReference{T}.Save"/>
/// made there is held, one per key, and read when the group commits: the outermost scope's end writes them
/// all as one step of the save library (<see cref="ScrivoStore.SaveGroup"/>), so a crash leaves either all of
/// them on the disk or none. Code that changed a record without saving it includes it by saving it inside the
/// scope.
/// <para>
/// A key that an open group holds is written only with that group: a main-thread save of it from elsewhere
/// (a pause save, another operation's group) joins the group instead of putting half of its operation on the
/// disk. Saves on other threads (the background batch's copies) are never held. <see cref="IsAnyOpen"/> lets
/// the background batch wait until no operation is half done; <see cref="CommitAllOpen"/> is for the quit
/// save, which writes everything. Main thread only.
/// </para>
/// </summary>
public sealed class SaveGroup
{
    private static readonly AsyncLocal<SaveGroup?> CurrentGroup = new();
    private static readonly AsyncLocal<bool> Suspended = new();
    private static readonly List<SaveGroup> OpenGroups = new();

    // The held saves in the order they were first made, one per key (the latest handle of a key kept).
    private readonly List<IGroupedSave> _saves = new();
    private int _depth;
    private bool _open = true;
    private bool _committing;

    static SaveGroup() => StaticState.OnReset(() => OpenGroups.Clear());

    private SaveGroup()
    {
    }

    /// <summary>Whether some operation's group is open (its records are not all saved yet).</summary>
    public static bool IsAnyOpen => OpenGroups.Count > 0;

    /// <summary>The keys (main file paths) held now by open groups, for tests and logs.</summary>
    public static IReadOnlyList<string> HeldKeys => OpenGroups.SelectMany(g => g._saves.Select(s => s.GroupKey)).ToList();

    /// <summary>Whether an open group holds a save of <paramref name="stateKey"/> (in the store in use).</summary>
    public static bool IsHeld(string stateKey)
    {
        if (OpenGroups.Count == 0) return false;
        var groupKey = Scrivo.Store.PathOf(stateKey);
        return OpenGroups.Exists(g => g.Holds(groupKey));
    }

    /// <summary>
    /// Opens a group in the current flow, or joins the one open there (the outermost scope commits). Dispose
    /// the scope, or end it with <see cref="SaveGroupScope.End"/> to learn whether the records were written.
    /// </summary>
    public static SaveGroupScope Begin()
    {
        if (!MainThread.IsMainThread) throw new InvalidOperationException("A save group is opened on the main thread only.");
        var group = CurrentGroup.Value;
        if (group is not { _open: true })
        {
            group = new SaveGroup();
            CurrentGroup.Value = group;
            OpenGroups.Add(group);
        }
        group._depth++;
        return new SaveGroupScope(group);
    }

    /// <summary>A scope in which saves are written at once, whatever group is open (a write-ahead record).</summary>
    public static IDisposable Outside() => new OutsideScope();

    /// <summary>Writes what every open group holds now (the quit save); the groups stay open. False when a write failed.</summary>
    public static bool CommitAllOpen()
    {
        var allWritten = true;
        foreach (var group in OpenGroups.ToList()) allWritten &= group.Commit();
        return allWritten;
    }

    /// <summary>Holds <paramref name="save"/> in a group when one takes it; false when it is to be written now.</summary>
    internal static bool TryCapture(IGroupedSave save)
    {
        if (OpenGroups.Count == 0 || Suspended.Value || !MainThread.IsMainThread) return false;
        var group = CurrentGroup.Value is { _open: true, _committing: false } current ? current : null;
        group ??= OpenGroups.FirstOrDefault(g => !g._committing && g.Holds(save.GroupKey));
        if (group == null) return false;
        group.Add(save);
        return true;
    }

    private bool Holds(string groupKey) => _saves.Exists(s => s.GroupKey == groupKey);

    private void Add(IGroupedSave save)
    {
        var at = _saves.FindIndex(s => s.GroupKey == save.GroupKey);
        if (at < 0) _saves.Add(save);
        else _saves[at] = save;
    }

    /// <summary>Ends one scope; the outermost writes the group and closes it.</summary>
    internal bool EndScope()
    {
        if (--_depth > 0) return true;
        var written = Commit();
        _open = false;
        OpenGroups.Remove(this);
        if (CurrentGroup.Value == this) CurrentGroup.Value = null;
        return written;
    }

    /// <summary>
    /// Writes the held records as one group and empties it. When another open group holds one of the keys,
    /// the records move to that group instead and land with it: neither operation reaches the disk half done.
    /// </summary>
    private bool Commit()
    {
        if (_saves.Count == 0 || _committing) return true;
        var other = OpenGroups.FirstOrDefault(g => g != this && !g._committing && _saves.Exists(s => g.Holds(s.GroupKey)));
        if (other != null)
        {
            foreach (var save in _saves) other.Add(save);
            _saves.Clear();
            return true;
        }
        var saves = _saves.ToList();
        _saves.Clear();
        _committing = true;
        try
        {
            return Write(saves);
        }
        finally
        {
            _committing = false;
        }
    }

    // Every key's write lock (in key order), then every record type's library lock: a worker saving one key
    // takes its write lock and then its library lock, so this order cannot wait in a circle with it.
    private static bool Write(List<IGroupedSave> saves)
    {
        var writeLocks = saves.OrderBy(s => s.GroupKey, StringComparer.Ordinal).Select(s => s.WriteLock).Distinct().ToList();
        var libraryLocks = saves.Select(s => s.LibraryLock).Distinct().ToList();
        var taken = new List<object>(writeLocks.Count + libraryLocks.Count);
        var prepared = new List<(IGroupedSave Save, GroupedWrite Write)>(saves.Count);
        try
        {
            foreach (var l in writeLocks.Concat(libraryLocks))
            {
                Monitor.Enter(l);
                taken.Add(l);
            }
            foreach (var save in saves)
            {
                try
                {
                    if (save.Prepare() is { } write) prepared.Add((save, write));
                }
                catch (Exception e)
                {
                    Logger.Log("SaveGroup: state " + save.StateKey + " could not be read for its group and is left out.", LogLevel.Error);
                    Logger.LogException(e);
                }
            }
            if (prepared.Count == 0) return true;
            try
            {
                Scrivo.Store.SaveGroup(prepared.Select(p => p.Write.Entry).ToList());
            }
            catch (Exception e)
            {
                Logger.Log("SaveGroup: the group of " + string.Join(", ", prepared.Select(p => p.Save.StateKey)) + " could not be written.", LogLevel.Error);
                if (DiskFullException.IsDiskFull(e)) DiskFullHandler.Instance?.HandleDiskFullError();
                Logger.LogException(e);
                foreach (var (save, write) in prepared) save.Failed(write);
                return false;
            }
            foreach (var (save, write) in prepared) save.Written(write);
            Logger.Log("Saved the group of " + string.Join(", ", prepared.Select(p => p.Save.StateKey)) + ".", LogLevel.Debug);
            return true;
        }
        finally
        {
            for (var i = taken.Count - 1; i >= 0; i--) Monitor.Exit(taken[i]);
        }
    }

    private sealed class OutsideScope : IDisposable
    {
        private readonly bool _previous = Suspended.Value;
        private bool _disposed;

        public OutsideScope() => Suspended.Value = true;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Suspended.Value = _previous;
        }
    }
}

/// <summary>One open scope of a <see cref="SaveGroup"/>.</summary>
public sealed class SaveGroupScope : IDisposable
{
    private readonly SaveGroup _group;
    private bool _ended;

    internal SaveGroupScope(SaveGroup group) => _group = group;

    /// <summary>
    /// Ends the scope. For the outermost scope: writes the group and tells whether it is on the disk (false:
    /// logged, and each record is saved again by its next save). An inner scope's records are written by the
    /// outermost one: true.
    /// </summary>
    public bool End()
    {
        if (_ended) return true;
        _ended = true;
        return _group.EndScope();
    }

    public void Dispose() => End();
}

/// <summary>A save that a group can hold and write: one key of a state-store handle.</summary>
internal interface IGroupedSave
{
    string StateKey { get; }

    /// <summary>The full path of the key's main file: one held save per key.</summary>
    string GroupKey { get; }

    object WriteLock { get; }

    object LibraryLock { get; }

    /// <summary>Under both locks: picks the file and counter and reads the record; none when nothing is to be written.</summary>
    GroupedWrite? Prepare();

    void Written(GroupedWrite write);

    void Failed(GroupedWrite write);
}

/// <summary>One prepared write of a group: the library's entry and the handle's own facts about it.</summary>
internal sealed record GroupedWrite(ScrivoGroupEntry Entry, object Facts);
