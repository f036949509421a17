using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Serialization;
using Engine.Storage;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// Keeps one state record on local storage under its state key, in two files: the main file (named as the
/// key) and the backup file (key + ".backup"), each holding the record under the key. A save writes the
/// older of the two, so an interrupted write always leaves the other copy whole; a load reads the newer one
/// first and falls back to the other, and a file whose type tag no longer fits is migrated in place.
/// <para>
/// A handle never owns the record: it asks the getter for it at every save. Handles of one key coordinate
/// through the key's write lock and the lock of the record type, both shared by every handle of
/// <typeparamref name="T"/>. Storage failures are logged, never thrown.
/// </para>
/// </summary>
public class StateReference<T> where T : StateDtoWithDefault<T>, new()
{
    public const string BACKUP_FILE_SUFFIX = ".backup";

    private const string TypeTag = "__type";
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

    /// <summary>Writes the current record into the older of the two files (or, after a failed save, into
    /// the file that failed). Failures are logged and remembered for the next save through this handle.</summary>
    public void Save()
    {
        var mainTime = GetLastModified(_stateKey);
        var backupTime = GetLastModified(_backupFileName);
        string target;
        if (string.IsNullOrWhiteSpace(_lastFailedSaveFilename))
        {
            // Equal times choose the backup.
            if (mainTime == null) target = _stateKey;
            else if (backupTime == null) target = _backupFileName;
            else if (mainTime < backupTime) target = _stateKey;
            else target = _backupFileName;
            WriteLockFor(_stateKey);
        }
        else
        {
            Logger.Log("Attempting to save state " + _stateKey + " to file " + _lastFailedSaveFilename + " after previous failure.", LogLevel.Warning);
            target = _lastFailedSaveFilename;
        }
        _lastFailedSaveFilename = SaveFile(target) ? "" : target;
    }

    /// <summary>The stored record (newer file first, then the other), or a default record; never null.</summary>
    public T LoadOrMigrateState()
    {
        var mainTime = GetLastModified(_stateKey);
        var backupTime = GetLastModified(_backupFileName);
        var files = new List<string>(2);
        if (mainTime != null && backupTime != null)
        {
            // Equal times read the backup first.
            if (mainTime > backupTime) files.AddRange([_stateKey, _backupFileName]);
            else files.AddRange([_backupFileName, _stateKey]);
        }
        else if (mainTime != null) files.Add(_stateKey);
        else if (backupTime != null) files.Add(_backupFileName);
        else
        {
            Logger.Log("No save files found for state " + _stateKey + ". Returning default value.", LogLevel.Warning);
            return DefaultValue;
        }

        foreach (var file in files)
        {
            T? record;
            try
            {
                record = LoadState(file);
            }
            catch (Exception e)
            {
                Logger.Log("Failed to load state " + _stateKey + ".", LogLevel.Error);
                Logger.LogException(e);
                record = MigrateScrivoFileToType(file);
            }
            if (record != null)
            {
                Logger.Log("Loaded state " + _stateKey + " from disk: " + file, LogLevel.Debug);
                return record;
            }
        }
        Logger.Log("Failed to load state " + _stateKey + " from disk. Returning default value.", LogLevel.Error);
        return DefaultValue;
    }

    /// <summary>Called under both locks before the record is read and written; may run on a worker thread.</summary>
    protected virtual void PreSave()
    {
    }

    /// <summary>Called under both locks after a successful write; may run on a worker thread.</summary>
    protected virtual void PostSave()
    {
    }

    private bool SaveFile(string filename)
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
            WriteRecord(filename, record);
            PostSave();
            return true;
        }
        catch (Exception e)
        {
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

    private void WriteRecord(string filename, T record)
    {
        try
        {
            try
            {
                Scrivo.Save(_stateKey, record, filename);
            }
            catch (ScrivoFormatException formatFailure)
            {
                ResaveOverCorruptedFile(filename, record, formatFailure);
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
    private void ResaveOverCorruptedFile(string filename, T record, ScrivoFormatException formatFailure)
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
        Scrivo.Save(_stateKey, record, filename);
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

    /// <summary>Rewrites the type tag of the key's entry in one file to the tag of <typeparamref name="T"/>
    /// and reads the file again; null (logged) when that fails.</summary>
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
                var root = JsonNode.Parse(Scrivo.ReadRaw(file)) as JsonObject
                    ?? throw new InvalidDataException("Save file " + file + " is not one JSON object.");
                var entry = root[_stateKey] as JsonObject
                    ?? throw new InvalidDataException("Save file " + file + " holds no entry object for state " + _stateKey + ".");
                var oldTag = entry[TypeTag] is JsonValue tagValue && tagValue.TryGetValue<string>(out var tagText)
                    ? tagText
                    : entry[TypeTag]?.ToJsonString();
                var newTag = ScrivoTypes.NameOf<T>();
                entry[TypeTag] = newTag;
                Logger.Log(string.Format("Migrating Scrivo file {0} from type {1} to type {2}", file, oldTag, newTag), LogLevel.Debug);
                Scrivo.WriteRaw(file, root.ToJsonString(JsonOptions.Default));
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
