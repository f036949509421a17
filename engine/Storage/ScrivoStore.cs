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

    public ScrivoStore(string folder, IStorageFileSystem? fileSystem = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FileSystem = fileSystem ?? PhysicalFileSystem.Instance;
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
        lock (LockOf(path))
        {
            var root = ReadRoot(path, file) ?? new JsonObject();
            root[key] = entry;
            WriteLocked(path, root.ToJsonString(JsonOptions.Default));
        }
    }

    /// <summary>
    /// The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the file has no such
    /// key. A missing file counts as a file without keys: it yields <paramref name="defaultValue"/> too.
    /// </summary>
    public T Load<T>(string key, string file, T defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var path = PathOf(file);
        // The program asks for T, so T is a known record type (a data tag naming T can be read back).
        if (!typeof(T).IsAbstract && !typeof(T).IsInterface && typeof(T) != typeof(object)) ScrivoTypes.NameOf(typeof(T));
        var root = ReadRoot(path, file);
        if (root == null || !root.TryGetPropertyValue(key, out var node)) return defaultValue;
        return ScrivoEntry.Read<T>(node, file, key);
    }

    /// <summary>Whether the file exists and holds <paramref name="key"/>; a file that is not JSON throws
    /// <see cref="ScrivoFormatException"/>.</summary>
    public bool KeyExists(string key, string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return ReadRoot(PathOf(file), file)?.ContainsKey(key) ?? false;
    }

    public bool FileExists(string file) => FileSystem.FileExists(PathOf(file));

    /// <summary>
    /// The save counter stored in the entry under <paramref name="key"/>; none when the entry was written
    /// without one. Throws <see cref="ScrivoFormatException"/> when the file cannot be parsed,
    /// <see cref="ScrivoTypeCastException"/> when it has no entry object under the key (or no such file),
    /// <see cref="ScrivoChecksumException"/> when the entry fails its checksum, and input/output failures.
    /// </summary>
    public long? ReadSaveCounter(string key, string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var root = ReadRoot(PathOf(file), file);
        if (root == null || !root.TryGetPropertyValue(key, out var node) || node is not JsonObject entry)
            throw new ScrivoTypeCastException(file, key, $"\"{file}\" holds no entry object under \"{key}\".");
        if (!ScrivoEntry.IsIntact(entry)) throw new ScrivoChecksumException(file, key, $"The entry \"{key}\" in \"{file}\" does not match its checksum.");
        return ScrivoEntry.SaveCounterOf(entry);
    }

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    public void DeleteFile(string file)
    {
        var path = PathOf(file);
        lock (LockOf(path)) FileSystem.Delete(path);
    }

    /// <summary>The file's last write time in UTC, or null when there is no such file.</summary>
    public DateTime? LastModifiedUtc(string file) => FileSystem.GetLastWriteTimeUtc(PathOf(file));

    /// <summary>The whole text of the file (<see cref="FileNotFoundException"/> when it does not exist).</summary>
    public string ReadRaw(string file)
    {
        var bytes = FileSystem.ReadAllBytes(PathOf(file));
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
    }

    /// <summary>Replaces the whole file with <paramref name="text"/>, exactly as given (callers hand in
    /// compact JSON, as the library itself writes), with the same atomic write as <see cref="Save{T}"/>.</summary>
    public void WriteRaw(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = PathOf(file);
        lock (LockOf(path)) WriteLocked(path, text);
    }

    private static object LockOf(string path) => FileLocks.GetOrAdd(path, static _ => new object());

    private JsonObject? ReadRoot(string path, string file)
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

    private void WriteLocked(string path, string text)
    {
        if (_leftoversChecked.TryAdd(path, true)) AtomicFile.DeleteLeftovers(FileSystem, path);
        AtomicFile.Write(FileSystem, path, Encoding.UTF8.GetBytes(text), PrivateFileMode);
    }
}
