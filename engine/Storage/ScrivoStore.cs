using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// The save-file library over one storage folder. Each file is one JSON object; each key holds one typed
/// value tagged with "__type" (see <see cref="ScrivoTypes"/>). Files are plain names inside the folder.
/// <para>
/// Writes replace the whole file atomically (temporary file, flush to disk, rename, folder flush), are
/// serialised per file across the process, and may run on any thread; writes to different files run in
/// parallel. Reads take no lock: a reader sees the old file or the new one, never a part.
/// </para>
/// <para>
/// A group of entries (<see cref="SaveGroup"/>) reaches the disk as one step: the entries go to one journal
/// file first, then to their files, then the journal is deleted. The first access of a store to its folder
/// replays a journal that a crash left behind (<see cref="ScrivoJournal"/>), so a group is on the disk either
/// whole or not at all.
/// </para>
/// Failures: <see cref="ScrivoFormatException"/> (the file is not one JSON object),
/// <see cref="ScrivoTypeCastException"/> (the value or the stored entry does not fit the type),
/// <see cref="DiskFullException"/> (an <see cref="IOException"/> with 39 in the low 16 bits of its result
/// code), other <see cref="IOException"/>s as the system reports them.
/// </summary>
public sealed class ScrivoStore
{
    // One lock per file path for the whole process, shared by every store instance, so two stores over the
    // same folder cannot interleave their read-modify-write of one file. Lock objects carry no state.
    private static readonly ConcurrentDictionary<string, object> FileLocks =
        new(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);

    private readonly ConcurrentDictionary<string, bool> _leftoversChecked = new();
    private readonly ScrivoJournal _journal;
    private volatile bool _journalReplayed;

    public ScrivoStore(string folder, IStorageFileSystem? fileSystem = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        _journal = new ScrivoJournal(this);
    }

    public string Folder { get; }

    public IStorageFileSystem FileSystem { get; }

    /// <summary>The full path of <paramref name="file"/>; refuses anything but a plain name (<see cref="ArgumentException"/>).</summary>
    public string PathOf(string file) => StorageFileName.Resolve(Folder, file);

    /// <summary>Save files and the other files of the storage folder are the player's alone.</summary>
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, keeping the file's other keys.
    /// The value is written as its run-time type, which must be <typeparamref name="T"/> or derive from it.
    /// A <paramref name="saveCounter"/> is stored in the entry (see <see cref="ReadSaveCounter"/>).</summary>
    public void Save<T>(string key, T value, string file, long? saveCounter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        var path = PathOf(file);
        var entry = ScrivoEntry.Create(value, file, key, saveCounter);
        ReplayJournalOnce();
        lock (LockOf(path))
        {
            var root = ReadRoot(path, file) ?? new JsonObject();
            root[key] = entry;
            WriteLocked(path, root.ToJsonString(JsonOptions.Default));
        }
    }

    /// <summary>
    /// Stores every entry of the group as one step: after a crash at any point the next store over this folder
    /// finds either none of them or all of them (each where no later save of its key stands). The values are
    /// serialised first, so a value that cannot be stored fails the group before anything is written. A
    /// journal left by an earlier group that failed part-way is replayed first. Failures (input/output, a
    /// full disk) reach the caller; the group's journal then stays and is replayed by the next store access
    /// that finds it (at the latest at the next start), never going back over a later save.
    /// </summary>
    public void SaveGroup(IReadOnlyList<ScrivoGroupEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0) return;
        var written = new List<ScrivoJournal.Entry>(entries.Count);
        foreach (var entry in entries)
        {
            ArgumentException.ThrowIfNullOrEmpty(entry.Key);
            ArgumentNullException.ThrowIfNull(entry.Value);
            if (PathOf(entry.File) == PathOf(ScrivoJournal.FileName))
                throw new ArgumentException($"\"{ScrivoJournal.FileName}\" is the store's journal, not a save file.", nameof(entries));
            foreach (var counterFile in entry.CounterFiles) PathOf(counterFile);
            written.Add(new ScrivoJournal.Entry(entry.File, entry.Key, entry.CounterFiles,
                ScrivoEntry.Create(entry.Value, entry.File, entry.Key, entry.SaveCounter)));
        }
        if (written.Count == 1)
        {
            // One entry is atomic on its own (its file is replaced whole): it needs no journal.
            ReplayJournalOnce();
            PutEntry(written[0].File, written[0].Key, written[0].Value, flushDirectory: true);
            return;
        }
        _journal.WriteGroup(written);
        _journalReplayed = true;
    }

    /// <summary>
    /// The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the file has no such
    /// key. A missing file counts as a file without keys, and the entry of a record that holds none of its
    /// members (nothing but its tag and the library's members) as a missing one: both yield
    /// <paramref name="defaultValue"/> too.
    /// </summary>
    public T Load<T>(string key, string file, T defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var path = PathOf(file);
        // The program asks for T, so T is a known record type (a data tag naming T can be read back).
        if (!typeof(T).IsAbstract && !typeof(T).IsInterface && typeof(T) != typeof(object)) ScrivoTypes.NameOf(typeof(T));
        ReplayJournalOnce();
        var root = ReadRoot(path, file);
        if (root == null || !root.TryGetPropertyValue(key, out var node)) return defaultValue;
        return ScrivoEntry.Read(node, file, key, defaultValue);
    }

    /// <summary>Whether the file exists and holds <paramref name="key"/>; a file that is not JSON throws
    /// <see cref="ScrivoFormatException"/>.</summary>
    public bool KeyExists(string key, string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ReplayJournalOnce();
        return ReadRoot(PathOf(file), file)?.ContainsKey(key) ?? false;
    }

    public bool FileExists(string file)
    {
        var path = PathOf(file);
        ReplayJournalOnce();
        return FileSystem.FileExists(path);
    }

    /// <summary>
    /// The save counter stored in the entry under <paramref name="key"/>; none when the entry was written
    /// without one. Throws <see cref="ScrivoFormatException"/> when the file cannot be parsed,
    /// <see cref="ScrivoTypeCastException"/> when it has no entry object under the key (or no such file),
    /// <see cref="ScrivoChecksumException"/> when the entry fails its checksum, and input/output failures.
    /// </summary>
    public long? ReadSaveCounter(string key, string file) => ReadSaveCounter(key, file, null);

    /// <summary>
    /// As <see cref="ReadSaveCounter(string, string)"/>, for an entry that is to be read as
    /// <typeparamref name="T"/>: an entry tagged with another registered record type throws
    /// <see cref="ScrivoTypeCastException"/>, so its counter cannot put it before this key's own entries.
    /// </summary>
    public long? ReadSaveCounter<T>(string key, string file) => ReadSaveCounter(key, file, typeof(T));

    private long? ReadSaveCounter(string key, string file, Type? expected)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var path = PathOf(file);
        ReplayJournalOnce();
        var root = ReadRoot(path, file);
        if (root == null || !root.TryGetPropertyValue(key, out var node) || node is not JsonObject entry)
            throw new ScrivoTypeCastException(file, key, $"\"{file}\" holds no entry object under \"{key}\".");
        if (!ScrivoEntry.IsIntact(entry, key)) throw new ScrivoChecksumException(file, key, $"The entry \"{key}\" in \"{file}\" does not match its checksum.");
        if (expected != null && ScrivoEntry.TagOf(entry) is { } tag && ScrivoTypes.Resolve(tag) is { } tagged && !expected.IsAssignableFrom(tagged))
            throw new ScrivoTypeCastException(file, key, $"The entry \"{key}\" in \"{file}\" is tagged \"{tag}\" ({tagged}), which is not a {expected}.");
        return ScrivoEntry.SaveCounterOf(entry);
    }

    /// <summary>
    /// Gives the entry under <paramref name="key"/> the type tag of <typeparamref name="T"/> and returns the
    /// tag it had, for an entry whose tag names no registered record type (a record type renamed since it was
    /// written). <paramref name="migrating"/> hears the old and the new tag before the file is rewritten.
    /// Refused with <see cref="ScrivoTypeCastException"/> when the tag names a registered record type (an
    /// entry of another record never becomes this one) or there is no entry object, with
    /// <see cref="ScrivoChecksumException"/> when the entry is damaged, and with
    /// <see cref="ScrivoFormatException"/> when the file cannot be parsed; the file is then left as it is.
    /// </summary>
    public string MigrateType<T>(string key, string file, Action<string, string>? migrating = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var path = PathOf(file);
        var newTag = ScrivoTypes.NameOf(typeof(T));
        ReplayJournalOnce();
        lock (LockOf(path))
        {
            var root = ReadRoot(path, file) ?? throw new ScrivoTypeCastException(file, key, $"There is no file \"{file}\".");
            if (!root.TryGetPropertyValue(key, out var node) || node is not JsonObject entry)
                throw new ScrivoTypeCastException(file, key, $"\"{file}\" holds no entry object under \"{key}\".");
            var oldTag = ScrivoEntry.TagOf(entry) ?? throw new ScrivoTypeCastException(file, key, $"The entry \"{key}\" in \"{file}\" has no type tag.");
            if (ScrivoTypes.Resolve(oldTag) is { } tagged)
                throw new ScrivoTypeCastException(file, key, $"The entry \"{key}\" in \"{file}\" is tagged \"{oldTag}\", a registered record type ({tagged}); it is not migrated to {typeof(T)}.");
            ScrivoEntry.Retag(entry, file, key, newTag);
            migrating?.Invoke(oldTag, newTag);
            WriteLocked(path, root.ToJsonString(JsonOptions.Default));
            return oldTag;
        }
    }

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    public void DeleteFile(string file)
    {
        var path = PathOf(file);
        ReplayJournalOnce();
        lock (LockOf(path)) FileSystem.Delete(path);
    }

    /// <summary>The file's last write time in UTC, or null when there is no such file.</summary>
    public DateTime? LastModifiedUtc(string file)
    {
        var path = PathOf(file);
        ReplayJournalOnce();
        return FileSystem.GetLastWriteTimeUtc(path);
    }

    /// <summary>The whole text of the file (<see cref="FileNotFoundException"/> when it does not exist).</summary>
    public string ReadRaw(string file)
    {
        var path = PathOf(file);
        ReplayJournalOnce();
        var bytes = FileSystem.ReadAllBytes(path);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
    }

    /// <summary>Replaces the whole file with <paramref name="text"/>, exactly as given (callers hand in
    /// compact JSON, as the library itself writes), with the same atomic write as <see cref="Save{T}"/>.</summary>
    public void WriteRaw(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = PathOf(file);
        ReplayJournalOnce();
        lock (LockOf(path)) WriteLocked(path, text);
    }

    internal static object LockOf(string path) => FileLocks.GetOrAdd(path, static _ => new object());

    // A journal that a crash left in the folder is replayed before this store reads or writes anything. A replay
    // that fails (the journal or a file cannot be read) is tried again at the next access.
    private void ReplayJournalOnce()
    {
        if (_journalReplayed) return;
        _journal.ReplayLeftover();
        _journalReplayed = true;
    }

    /// <summary>Puts one ready entry under its key in its file, keeping the file's other keys; a file that
    /// cannot be parsed is replaced. The caller holds no lock of the file.</summary>
    internal void PutEntry(string file, string key, JsonObject entry, bool flushDirectory)
    {
        var path = PathOf(file);
        lock (LockOf(path))
        {
            JsonObject root;
            try
            {
                root = ReadRoot(path, file) ?? new JsonObject();
            }
            catch (ScrivoFormatException)
            {
                root = new JsonObject();
            }
            root[key] = entry;
            WriteLocked(path, root.ToJsonString(JsonOptions.Default), flushDirectory);
        }
    }

    /// <summary>The entry object under <paramref name="key"/> in the file, or none (no file, no such entry,
    /// a file that cannot be parsed). Input/output failures reach the caller.</summary>
    internal JsonObject? PeekEntry(string file, string key)
    {
        try
        {
            return ReadRoot(PathOf(file), file)?[key] as JsonObject;
        }
        catch (ScrivoFormatException)
        {
            return null;
        }
    }

    internal JsonObject? ReadRoot(string path, string file)
    {
        byte[] bytes;
        try
        {
            if (!FileSystem.FileExists(path)) return null;
            bytes = FileSystem.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null; // deleted between the two calls
        }
        catch (NotARegularFileException e)
        {
            // A pipe or a device in place of a save file holds no save: it reads as a damaged file.
            throw new ScrivoFormatException(file, $"Save file \"{file}\" is not a regular file; it was not read.", e);
        }
        return ScrivoEntry.ParseRoot(bytes, file);
    }

    internal void WriteLocked(string path, string text, bool flushDirectory = true)
    {
        if (_leftoversChecked.TryAdd(path, true)) AtomicFile.DeleteLeftovers(FileSystem, path);
        AtomicFile.Write(FileSystem, path, Encoding.UTF8.GetBytes(text), PrivateFileMode, flushDirectory: flushDirectory);
    }
}

/// <summary>
/// One entry of a <see cref="ScrivoStore.SaveGroup"/>: <paramref name="Value"/> under <paramref name="Key"/> in
/// <paramref name="File"/>, with its save counter. <paramref name="CounterFiles"/> are the files whose entries
/// under the key share this counter sequence (the key's main and backup file): a replay of the group writes
/// the entry only where none of them holds this counter or a higher one already.
/// </summary>
public sealed record ScrivoGroupEntry(string Key, object Value, string File, long SaveCounter, IReadOnlyList<string> CounterFiles);
