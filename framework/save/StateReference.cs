using Engine.Core;
using Engine.Serialization;
using Engine.Storage;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// Keeps one state record on local storage under its state key, in two files: the main file (named as the
/// key) and the backup file (key + ".backup"), each holding the record under the key. A save writes the
/// older of the two, so an interrupted write always leaves the other copy whole; a load reads the newer one
/// first and falls back to the other, and a file whose type tag no longer fits is migrated in place. Which
/// file is older is told by the save counter each save stores in its entry (rising across both files), so a
/// clock set wrong or two saves within one tick of the file times cannot swap them; only files from before
/// counters are ordered by time. An entry that fails its checksum is passed over; a file that cannot be read
/// at all is kept and never written over (<see cref="SaveFileLedger"/>).
/// <para>
/// A handle never owns the record: it asks the getter for it at every save. Handles of one key coordinate
/// through the key's write lock and the lock of the record type, both shared by every handle of
/// <typeparamref name="T"/>. Storage failures are logged, never thrown. A save made inside an open
/// <see cref="SaveGroup"/> is held and written with the group's other records as one step.
/// </para>
/// </summary>
public class StateReference<T> : IGroupedSave where T : StateDtoWithDefault<T>, new()
{
    public const string BACKUP_FILE_SUFFIX = ".backup";

    private const string StandardFormatFailureResolvedLine =
        "Scrivo resolved the standard format failure (the file held no JSON data or encrypted data) when saving.";
    private const string UnexpectedFormatFailureResolvedLine =
        "Scrivo resolved an unexpected format failure when saving.";
    private const string SerializationForReviewFailedText = "(Serializing the data for review failed.)";

    // One write lock per state key and one library lock per record type (statics of the closed generic type).
    private static readonly Dictionary<string, object> _writeLocksByStateKey = new(StringComparer.Ordinal);
    private static readonly object _writeLocksGuard = new();
    private static readonly object _scrivoLock = new();

    private string _lastFailedSaveFilename = "";
    private long? _skipIfSavedSince;
    private bool _skipIfUnchanged;
    private readonly Func<T> _currentValueGetterFunc;
    private readonly string _stateKey;
    private readonly string _backupFileName;

    static StateReference() => StaticState.OnReset(() =>
    {
        lock (_writeLocksGuard) _writeLocksByStateKey.Clear();
    });

    public StateReference(string stateKey, Func<T> currentValueFunc)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(stateKey);
        ArgumentNullException.ThrowIfNull(currentValueFunc);
        _stateKey = stateKey;
        _currentValueGetterFunc = currentValueFunc;
        _backupFileName = stateKey + BACKUP_FILE_SUFFIX;
    }

    public string StateKey => _stateKey;

    /// <summary>The owner's current record, as the getter returns it.</summary>
    public T CurrentValue => _currentValueGetterFunc();

    /// <summary>A new record with its defaults applied; new on every read.</summary>
    public T DefaultValue => StateDtoWithDefault<T>.Default;

    /// <summary>How many times the key was written in this run; a handle over a copy made at that count can be
    /// told to write only while it holds (<see cref="SkipIfSavedSince"/>).</summary>
    public static long WriteGenerationOf(string stateKey) => SaveFileLedger.WriteGeneration(Scrivo.Store.PathOf(stateKey));

    /// <summary>
    /// Makes this handle (over a copy of the record) skip its save when the key was written after
    /// <paramref name="writeGeneration"/> (<see cref="WriteGenerationOf"/> read when the copy was made): the
    /// newer save stays the newest file.
    /// </summary>
    public void SkipIfSavedSince(long writeGeneration) => _skipIfSavedSince = writeGeneration;

    /// <summary>
    /// Makes this handle skip its save when the record, as it stands before the write would stamp it, is the one
    /// the key's newest file holds (<see cref="RecordFingerprint"/>: its last write in this run, or a load that found
    /// both files sound). Saves inside <see cref="RecordFingerprint.WriteOnlyChanged"/> skip so too.
    /// </summary>
    public void SkipIfUnchanged() => _skipIfUnchanged = true;

    /// <summary>
    /// Writes the current record into the older of the two files (or, after a failed save, into the file that
    /// failed), with a save counter one above the highest of both files. The older file is the one with the
    /// lower counter; a file without a counter (written before counters, or damaged) counts as older than one
    /// with; when neither has one the file times decide. A file that the last load could not read is never
    /// written. Failures are logged and remembered for the next save through this handle.
    /// </summary>
    public void Save()
    {
        if (SaveGroup.TryCapture(this)) return;
        // The choice of the file and of the counter is made under the key's write lock, so two threads saving
        // the key at once still alternate and still count upwards.
        lock (WriteLockFor(_stateKey))
        {
            var files = Files();
            var fingerprint = RecordFingerprint.Of(CurrentValueOrNone());
            if (IsUnchanged(files, fingerprint)) return;
            var target = TargetOf(files);
            if (target == null) return;
            _lastFailedSaveFilename = SaveFile(target, files, fingerprint) ? "" : target;
        }
    }

    // The record, or none when the getter has none (its save then fails as it always did).
    private T? CurrentValueOrNone()
    {
        try
        {
            return CurrentValue;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            return null;
        }
    }

    // Whether this save may be skipped: asked to skip unchanged records, and the newest file holds this one.
    private bool IsUnchanged(SaveFileLedger.KeyFiles files, byte[]? fingerprint)
    {
        if (!(_skipIfUnchanged || RecordFingerprint.WritesOnlyChanged) || !files.Holds(fingerprint)) return false;
        Logger.Log("Skipped saving state " + _stateKey + ": its newest file holds this record already.", LogLevel.Debug);
        return true;
    }

    /// <summary>The file the next save writes, or none when it is to write nothing (logged); under the write lock.</summary>
    private string? TargetOf(SaveFileLedger.KeyFiles files)
    {
        if (_skipIfSavedSince is { } since && files.Writes != since)
        {
            Logger.Log("Skipped saving state " + _stateKey + ": it was saved after this copy was made.", LogLevel.Debug);
            return null;
        }
        string? target;
        if (string.IsNullOrWhiteSpace(_lastFailedSaveFilename))
        {
            target = ChooseTarget(files);
        }
        else
        {
            Logger.Log("Attempting to save state " + _stateKey + " to file " + _lastFailedSaveFilename + " after previous failure.", LogLevel.Warning);
            target = _lastFailedSaveFilename;
            if (files.Of(Scrivo.Store.PathOf(target)).Unreadable) target = ChooseTarget(files);
        }
        if (target == null)
            Logger.Log("Not saving state " + _stateKey + ": neither of its save files could be read at the last load, and both are kept as they are.", LogLevel.Error);
        return target;
    }

    string IGroupedSave.StateKey => _stateKey;

    string IGroupedSave.GroupKey => Scrivo.Store.PathOf(_stateKey);

    object IGroupedSave.WriteLock => WriteLockFor(_stateKey);

    object IGroupedSave.LibraryLock => _scrivoLock;

    string IGroupedSave.LibraryLockOrder => typeof(T).FullName ?? typeof(T).Name;

    GroupedWrite? IGroupedSave.Prepare()
    {
        var files = Files();
        var fingerprint = RecordFingerprint.Of(CurrentValueOrNone());
        if (IsUnchanged(files, fingerprint)) return null;
        var target = TargetOf(files);
        if (target == null) return null;
        Logger.Log("Saving state " + _stateKey + " to file " + target + " in a group", LogLevel.Debug);
        PreSave();
        // A missing record fails only its own key, as a single save would, not the whole group.
        var record = CurrentValue ?? throw new InvalidOperationException("There is no " + _stateKey + " record to save.");
        var entry = new ScrivoGroupEntry(_stateKey, record, target, files.NextCounter, [_stateKey, _backupFileName]);
        return new GroupedWrite(entry, new GroupFacts(files, fingerprint));
    }

    // What a group's write of this key needs afterwards: the key's files and the record's fingerprint.
    private sealed record GroupFacts(SaveFileLedger.KeyFiles Files, byte[]? Fingerprint);

    void IGroupedSave.Written(GroupedWrite write)
    {
        var (files, fingerprint) = (GroupFacts)write.Facts;
        files.Written(files.Of(Scrivo.Store.PathOf(write.Entry.File)), write.Entry.SaveCounter, fingerprint);
        _lastFailedSaveFilename = "";
        try
        {
            PostSave();
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    void IGroupedSave.Failed(GroupedWrite write)
    {
        ((GroupFacts)write.Facts).Files.Fingerprint = null;
        Logger.Log("Failed to save state " + _stateKey + " to file " + write.Entry.File, LogLevel.Error);
        _lastFailedSaveFilename = write.Entry.File;
    }

    /// <summary>
    /// The stored record, or a default record; never null. The file with the higher save counter is read first
    /// (without counters: the newer by time), then the other. A file that fails its checksum or cannot be
    /// parsed falls back to the other; a file that cannot be read (an input/output failure, tried
    /// <see cref="ReadAttempts"/> times) is left as it is, never migrated and never written over, and, unless
    /// its time shows it older than the file loaded, is listed in <see cref="SaveFileLedger.UnreadableFiles"/>
    /// for the owner to retry or report.
    /// </summary>
    public T LoadOrMigrateState()
    {
        lock (WriteLockFor(_stateKey))
        {
            var keyFiles = Files();
            keyFiles.Fingerprint = null;
            var mainTime = GetLastModified(_stateKey);
            var backupTime = GetLastModified(_backupFileName);
            if (mainTime == null && backupTime == null)
            {
                ReadCounters(keyFiles, false, false, markUnreadable: true);
                Logger.Log("No save files found for state " + _stateKey + ". Returning default value.", MissingFilesAreExpected ? LogLevel.Debug : LogLevel.Warning);
                return DefaultValue;
            }
            ReadCounters(keyFiles, mainTime != null, backupTime != null, markUnreadable: true);
            var files = new List<string>(2);
            if (mainTime != null && backupTime != null)
            {
                files.AddRange(MainIsNewer(keyFiles, mainTime.Value, backupTime.Value) ? [_stateKey, _backupFileName] : [_backupFileName, _stateKey]);
            }
            else files.Add(mainTime != null ? _stateKey : _backupFileName);

            foreach (var file in files)
            {
                var facts = keyFiles.Of(Scrivo.Store.PathOf(file));
                if (facts.Unreadable)
                {
                    Logger.Log("Save file " + file + " of state " + _stateKey + " could not be read; it is kept as it is and not written over.", LogLevel.Error);
                    continue;
                }
                T? record;
                var migrated = false;
                try
                {
                    record = WithReadAttempts(() => LoadState(file));
                }
                catch (Exception e) when (IsReadFailure(e))
                {
                    facts.Unreadable = true;
                    Logger.Log("Save file " + file + " of state " + _stateKey + " could not be read; it is kept as it is and not written over.", LogLevel.Error);
                    Logger.LogException(e);
                    continue;
                }
                catch (ScrivoChecksumException e)
                {
                    facts.Damaged = true;
                    Logger.Log("Failed to load state " + _stateKey + ": save file " + file + " does not match its checksum.", LogLevel.Error);
                    Logger.LogException(e);
                    continue;
                }
                catch (Exception e)
                {
                    Logger.Log("Failed to load state " + _stateKey + ".", LogLevel.Error);
                    Logger.LogException(e);
                    record = MigrateScrivoFileToType(file);
                    migrated = true;
                    if (record == null) facts.Damaged = true;
                }
                if (record != null)
                {
                    facts.Damaged = false;
                    // The other file, if it could not be read, may hold a later save unless its time says it
                    // is the older one; only then does it hold the owner's load back.
                    var other = file == _stateKey ? keyFiles.Backup : keyFiles.Main;
                    var (loadedTime, otherTime) = file == _stateKey ? (mainTime, backupTime) : (backupTime, mainTime);
                    other.MayHoldNewerSave = other.Unreadable && !(otherTime < loadedTime);
                    // The newest file, read whole beside a sound (or missing) other one, holds this record: a save
                    // that may skip an unchanged record can rely on that. Anything less and the next save writes.
                    var otherSound = !other.Unreadable && !other.Damaged && !other.CounterUnknown;
                    if (file == files[0] && !migrated && otherSound) keyFiles.Fingerprint = RecordFingerprint.Of(record);
                    Logger.Log("Loaded state " + _stateKey + " from disk: " + file, LogLevel.Debug);
                    return record;
                }
            }
            foreach (var facts in keyFiles.Files) facts.MayHoldNewerSave = facts.Unreadable;
            Logger.Log("Failed to load state " + _stateKey + " from disk. Returning default value.", LogLevel.Error);
            return DefaultValue;
        }
    }

    /// <summary>How many times a load tries a file before it counts as unreadable.</summary>
    public const int ReadAttempts = 3;

    private SaveFileLedger.KeyFiles Files() =>
        SaveFileLedger.For(Scrivo.Store.PathOf(_stateKey), Scrivo.Store.PathOf(_backupFileName));

    /// <summary>The file to write: a missing one, else a damaged one, else the one with the lower counter (a
    /// file without a counter before one with), else the earlier by time (equal times: the backup); never an
    /// unreadable one; none when both are unreadable.</summary>
    private string? ChooseTarget(SaveFileLedger.KeyFiles files)
    {
        var main = files.Main;
        var backup = files.Backup;
        if (main.Unreadable && backup.Unreadable) return null;
        if (main.Unreadable) return _backupFileName;
        if (backup.Unreadable) return _stateKey;
        var mainTime = GetLastModified(_stateKey);
        var backupTime = GetLastModified(_backupFileName);
        if (mainTime == null) return _stateKey;
        if (backupTime == null) return _backupFileName;
        if (main.Damaged != backup.Damaged) return main.Damaged ? _stateKey : _backupFileName;
        if (!files.CountersKnown) ReadCounters(files, true, true, markUnreadable: false);
        var mainIsOlder = main.CounterUnknown || backup.CounterUnknown ? mainTime < backupTime : (main.Counter, backup.Counter) switch
        {
            ({ } mainCounter, { } backupCounter) => mainCounter < backupCounter,
            ({ }, null) => false,
            (null, { }) => true,
            _ => mainTime < backupTime,
        };
        return mainIsOlder ? _stateKey : _backupFileName;
    }

    /// <summary>Whether the main file holds the later save: by counters, a file with one being the later,
    /// else by time; equal counters or times count the backup as the later.</summary>
    private static bool MainIsNewer(SaveFileLedger.KeyFiles files, DateTime mainTime, DateTime backupTime) =>
        files.Main.CounterUnknown || files.Backup.CounterUnknown ? mainTime > backupTime : (files.Main.Counter, files.Backup.Counter) switch
        {
            ({ } main, { } backup) => main > backup,
            ({ }, null) => true,
            (null, { }) => false,
            _ => mainTime > backupTime,
        };

    private void ReadCounters(SaveFileLedger.KeyFiles files, bool mainExists, bool backupExists, bool markUnreadable)
    {
        files.Main.Counter = mainExists ? ReadCounter(_stateKey, files.Main, markUnreadable) : Missing(files.Main, markUnreadable);
        files.Backup.Counter = backupExists ? ReadCounter(_backupFileName, files.Backup, markUnreadable) : Missing(files.Backup, markUnreadable);
        files.CountersKnown = true;
    }

    private static long? Missing(SaveFileLedger.FileFacts facts, bool markUnreadable)
    {
        facts.CounterUnknown = false;
        if (markUnreadable) facts.Unreadable = facts.Damaged = false;
        return null;
    }

    private long? ReadCounter(string file, SaveFileLedger.FileFacts facts, bool markUnreadable)
    {
        try
        {
            var counter = WithReadAttempts(() => Scrivo.Store.ReadSaveCounter<T>(_stateKey, file));
            if (markUnreadable) facts.Unreadable = false;
            facts.CounterUnknown = false;
            return counter;
        }
        catch (ScrivoException)
        {
            if (markUnreadable) facts.Unreadable = false;
            facts.CounterUnknown = true;
            return null;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            if (markUnreadable) facts.Unreadable = true;
            facts.CounterUnknown = true;
            Logger.Log("Cannot read the save counter of save file " + file + " of state " + _stateKey + ".", LogLevel.Warning);
            Logger.LogException(e);
            return null;
        }
    }

    /// <summary>An input/output failure of reading a file that is there (a sharing violation, a denied
    /// access, a failing disk), as opposed to a file that is missing or holds no valid save.</summary>
    private static bool IsReadFailure(Exception e) =>
        e is UnauthorizedAccessException
        || (e is IOException && e is not FileNotFoundException && e is not DirectoryNotFoundException && e is not NotARegularFileException);

    private static TResult WithReadAttempts<TResult>(Func<TResult> read)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return read();
            }
            catch (Exception e) when (attempt < ReadAttempts && IsReadFailure(e))
            {
                // Tried again at once: a passing sharing violation or a scanner holding the file.
            }
        }
    }

    /// <summary>Whether a key without any file is the normal case for this record (nothing to keep yet), so its
    /// load says so at Debug level rather than warning.</summary>
    protected virtual bool MissingFilesAreExpected => false;

    /// <summary>Called under both locks before the record is read and written; may run on a worker thread.</summary>
    protected virtual void PreSave()
    {
    }

    /// <summary>Called under both locks after a successful write; may run on a worker thread.</summary>
    protected virtual void PostSave()
    {
    }

    private bool SaveFile(string filename, SaveFileLedger.KeyFiles files, byte[]? fingerprint)
    {
        // A save that finds another thread writing this key waits for that one write and then writes its
        // own record: returning at once would count a newer record as saved while an older copy lands.
        var writeLock = WriteLockFor(_stateKey);
        Monitor.Enter(writeLock);
        var scrivoLockTaken = false;
        try
        {
            Monitor.Enter(_scrivoLock, ref scrivoLockTaken);
            Logger.Log("Saving state " + _stateKey + " to file " + filename, LogLevel.Debug);
            PreSave();
            var record = CurrentValue;
            var counter = files.NextCounter;
            WriteRecord(filename, record, counter);
            files.Written(files.Of(Scrivo.Store.PathOf(filename)), counter, fingerprint);
            PostSave();
            return true;
        }
        catch (Exception e)
        {
            files.Fingerprint = null;
            Logger.Log("Failed to save state " + _stateKey + " to file " + filename, LogLevel.Error);
            Logger.LogException(e);
            return false;
        }
        finally
        {
            if (scrivoLockTaken) Monitor.Exit(_scrivoLock);
            Monitor.Exit(writeLock);
        }
    }

    private void WriteRecord(string filename, T record, long counter)
    {
        try
        {
            try
            {
                Scrivo.Store.Save(_stateKey, record, filename, counter);
            }
            catch (ScrivoFormatException formatFailure)
            {
                ResaveOverCorruptedFile(filename, record, counter, formatFailure);
            }
        }
        catch (ScrivoTypeCastException)
        {
            Logger.Log("Scrivo failed to serialize " + _stateKey + " to file " + filename + "; data:\n" + RenderForReview(record), LogLevel.Error);
            throw;
        }
        catch (IOException e) when (DiskFullException.IsDiskFull(e))
        {
            Logger.Log("Failed to save state " + _stateKey + " to file " + filename + " due to disk full error.", LogLevel.Error);
            DiskFullHandler.Instance?.HandleDiskFullError();
            throw;
        }
    }

    /// <summary>The target file cannot be parsed: keep its text for the log, delete it and write again.</summary>
    private void ResaveOverCorruptedFile(string filename, T record, long counter, ScrivoFormatException formatFailure)
    {
        Logger.Log("Scrivo attempting to save state " + _stateKey + " over corrupted file " + filename, LogLevel.Error);
        string? contents = null;
        try
        {
            contents = Scrivo.ReadRaw(filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The text is only for the log.
        }
        Scrivo.DeleteFile(filename);
        Scrivo.Store.Save(_stateKey, record, filename, counter);
        Logger.Log("Scrivo successfully re-saved state " + _stateKey + " over corrupted file " + filename, LogLevel.Debug);
        Logger.Log(
            formatFailure.Message.Contains(ScrivoFormatException.NoJsonDataMessage, StringComparison.Ordinal)
                ? StandardFormatFailureResolvedLine
                : UnexpectedFormatFailureResolvedLine,
            LogLevel.Warning);
        if (contents != null) Logger.Log("Corrupted file contents:\n" + contents, LogLevel.Warning);
        Logger.LogException(formatFailure);
    }

    private static string RenderForReview(T record)
    {
        try
        {
            return Records.Serialize(record);
        }
        catch (Exception)
        {
            return SerializationForReviewFailedText;
        }
    }

    /// <summary>
    /// Reads the entry under the key from one file. A file without that entry gives null: it counts as a
    /// failed file, so the other file is tried rather than a default being taken (and later saved over a
    /// good backup).
    /// </summary>
    private T? LoadState(string filePath)
    {
        Logger.Log("Loading " + _stateKey + " state from disk: " + filePath, LogLevel.Debug);
        var record = Scrivo.Load<T?>(_stateKey, filePath, null);
        if (record == null) Logger.Log("Save file " + filePath + " holds no entry for state " + _stateKey + ".", LogLevel.Warning);
        return record;
    }

    /// <summary>
    /// Rewrites the type tag of the key's entry in one file to the tag of <typeparamref name="T"/> and reads the
    /// file again; null (logged) when that fails. Only an intact entry whose tag names no registered record type
    /// (a record type renamed since) is migrated: an entry of another record stays as it is and counts as damaged.
    /// </summary>
    private T? MigrateScrivoFileToType(string? scrivoFilename)
    {
        var file = string.IsNullOrEmpty(scrivoFilename) ? _stateKey : scrivoFilename;
        try
        {
            // Under the same locks as a save, so a save on another thread cannot land between the read and
            // the rewrite and be overwritten by the older text.
            lock (WriteLockFor(_stateKey))
            lock (_scrivoLock)
            {
                Scrivo.Store.MigrateType<T>(_stateKey, file, (oldTag, newTag) =>
                    Logger.Log(string.Format("Migrating Scrivo file {0} from type {1} to type {2}", file, oldTag, newTag), LogLevel.Debug));
                return Scrivo.Load<T?>(_stateKey, file, null)
                    ?? throw new InvalidDataException("Save file " + file + " holds no entry for state " + _stateKey + ".");
            }
        }
        catch (Exception e)
        {
            Logger.Log("Failed to migrate Scrivo file " + file + ". Returning default value.", LogLevel.Error);
            Logger.LogException(e);
            return null;
        }
    }

    /// <summary>The file's last write time in UTC, or none when there is no such file (or it cannot be
    /// looked at, which is logged).</summary>
    private DateTime? GetLastModified(string saveFile)
    {
        try
        {
            return Scrivo.LastModifiedUtc(saveFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("Cannot read the modification time of save file " + saveFile + " of state " + _stateKey + ".", LogLevel.Warning);
            Logger.LogException(e);
            return null;
        }
    }

    private static object WriteLockFor(string stateKey)
    {
        lock (_writeLocksGuard)
        {
            if (!_writeLocksByStateKey.TryGetValue(stateKey, out var writeLock))
            {
                writeLock = new object();
                _writeLocksByStateKey.Add(stateKey, writeLock);
            }
            return writeLock;
        }
    }
}
