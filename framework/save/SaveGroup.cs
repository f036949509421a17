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
/// disk. Saves on other threads are never held by a group; <see cref="WriteTogether"/> writes a batch of saves
/// as one group on any thread (the background batch's copies). <see cref="IsAnyOpen"/> lets
/// the background batch wait until no operation is half done; <see cref="CommitAllOpen"/> is for the quit
/// save, which writes everything. Main thread only.
/// </para>
/// </summary>
public sealed class SaveGroup
{
    private static readonly AsyncLocal<SaveGroup?> CurrentGroup = new();
    private static readonly FlowFlag Suspended = new();
    private static readonly List<SaveGroup> OpenGroups = new();

    // The saves collected by a WriteTogether running on this thread.
    [ThreadStatic] private static List<IGroupedSave>? _collecting;

    // The held saves in the order they were first made, one per key (the latest handle of a key kept).
    private readonly List<IGroupedSave> _saves = new();
    private int _depth;
    private bool _open = true;
    private bool _committing;

    static SaveGroup() => StaticState.OnReset(() =>
    {
        OpenGroups.Clear();
        _operationRecords = null;
    });

    private static Action? _operationRecords;

    /// <summary>
    /// The saves of the records that every operation's group carries besides its own: those the game changes in
    /// memory only and otherwise leaves to its batches (the balances, the open board). Registered by their owner;
    /// run when an outermost group opens (so its keys wait for the operation from the start) and again before
    /// it commits (so the records are read as the operation left them).
    /// </summary>
    public static void SetOperationRecords(Action? saves) => _operationRecords = saves;

    // When the group opened (unscaled game time), for the batch that waits only so long for an operation.
    private readonly double _openedAt = GameTime.UnscaledTime;

    private SaveGroup()
    {
    }

    /// <summary>Whether some operation's group is open (its records are not all saved yet).</summary>
    public static bool IsAnyOpen => OpenGroups.Count > 0;

    /// <summary>Whether a group opened less than <paramref name="seconds"/> ago (unscaled time) is still open.</summary>
    public static bool IsAnyOpenWithin(double seconds)
    {
        var now = GameTime.UnscaledTime;
        foreach (var group in OpenGroups)
            if (now - group._openedAt < seconds) return true;
        return false;
    }

    /// <summary>
    /// Writes what groups open for <paramref name="seconds"/> or longer hold, logged: an operation that never
    /// ends (a wait nothing completes) must not keep the player's progress off the disk. The groups stay open.
    /// </summary>
    public static void CommitGroupsOpenLongerThan(double seconds)
    {
        var now = GameTime.UnscaledTime;
        foreach (var group in OpenGroups.ToList())
        {
            if (now - group._openedAt < seconds || group._saves.Count == 0) continue;
            Logger.Log(string.Format("SaveGroup: a group open for {0:0} s is written as it stands ({1}), so the player's progress keeps reaching the disk.",
                now - group._openedAt, string.Join(", ", group._saves.Select(s => s.StateKey))), LogLevel.Warning);
            group.Commit();
        }
    }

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
            group._depth++;
            group.AddOperationRecords();
        }
        else group._depth++;
        return new SaveGroupScope(group);
    }

    /// <summary>A scope in which saves are written at once, whatever group is open (a write-ahead record).</summary>
    public static IDisposable Outside() => Suspended.Raise();

    /// <summary>Writes what every open group holds now (the quit save); the groups stay open. False when a write failed.</summary>
    public static bool CommitAllOpen()
    {
        var allWritten = true;
        foreach (var group in OpenGroups.ToList()) allWritten &= group.Commit();
        return allWritten;
    }

    /// <summary>
    /// Runs <paramref name="saves"/> and writes every save it makes on this thread as one group, on any thread
    /// (the batches of the busiest records). On the main thread a key that an open group holds joins that
    /// group, and inside an open group everything is held by it. False when the group could not be written (logged).
    /// </summary>
    public static bool WriteTogether(Action saves)
    {
        ArgumentNullException.ThrowIfNull(saves);
        var onMainThread = MainThread.IsMainThread;
        if (_collecting != null || (onMainThread && CurrentGroup.Value is { _open: true, _committing: false }))
        {
            saves();
            return true;
        }
        var collected = new List<IGroupedSave>();
        _collecting = collected;
        try
        {
            saves();
        }
        finally
        {
            _collecting = null;
        }
        var byKey = new List<IGroupedSave>(collected.Count);
        foreach (var save in collected)
        {
            var at = byKey.FindIndex(s => s.GroupKey == save.GroupKey);
            if (at < 0) byKey.Add(save);
            else byKey[at] = save;
        }
        if (onMainThread)
        {
            foreach (var save in byKey.ToList())
            {
                if (OpenGroups.FirstOrDefault(g => !g._committing && g.Holds(save.GroupKey)) is not { } holder) continue;
                holder.Add(save);
                byKey.Remove(save);
            }
        }
        return byKey.Count == 0 || Write(byKey);
    }

    /// <summary>Holds <paramref name="save"/> in a group when one takes it; false when it is to be written now.</summary>
    internal static bool TryCapture(IGroupedSave save)
    {
        if (Suspended.IsRaised) return false;
        var onMainThread = MainThread.IsMainThread;
        if (onMainThread && OpenGroups.Count > 0 && CurrentGroup.Value is { _open: true, _committing: false } current)
        {
            current.Add(save);
            return true;
        }
        if (_collecting is { } collecting)
        {
            collecting.Add(save);
            return true;
        }
        if (!onMainThread || OpenGroups.Count == 0) return false;
        var group = OpenGroups.FirstOrDefault(g => !g._committing && g.Holds(save.GroupKey));
        if (group == null) return false;
        group.Add(save);
        return true;
    }

    private void AddOperationRecords()
    {
        try
        {
            _operationRecords?.Invoke();
        }
        catch (Exception e)
        {
            Logger.Log("SaveGroup: the records every operation carries could not be added.", LogLevel.Error);
            Logger.LogException(e);
        }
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
        if (_depth > 1)
        {
            _depth--;
            return true;
        }
        AddOperationRecords();
        _depth = 0;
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

    // Every key's write lock, then every record type's library lock, each in one fixed order: a save of one key
    // takes its write lock and then its library lock, and two groups on two threads take theirs in the same
    // order, so none of them can wait in a circle.
    private static bool Write(List<IGroupedSave> saves)
    {
        var writeLocks = saves.OrderBy(s => s.GroupKey, StringComparer.Ordinal).Select(s => s.WriteLock).Distinct().ToList();
        var libraryLocks = saves.OrderBy(s => s.LibraryLockOrder, StringComparer.Ordinal).Select(s => s.LibraryLock).Distinct().ToList();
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

    /// <summary>Where the library lock comes in the fixed order of library locks (the record type's name).</summary>
    string LibraryLockOrder { get; }

    /// <summary>Under both locks: picks the file and counter and reads the record; none when nothing is to be written.</summary>
    GroupedWrite? Prepare();

    void Written(GroupedWrite write);

    void Failed(GroupedWrite write);
}

/// <summary>One prepared write of a group: the library's entry and the handle's own facts about it.</summary>
internal sealed record GroupedWrite(ScrivoGroupEntry Entry, object Facts);
