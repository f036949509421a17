using System.IO.Compression;
using System.Text;
using Brewnix.State;
using Engine.Storage;
using Quorvanta.Save.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// The tasks record's own form in the cloud copy: the save-file library's text of the record under
/// "tasksState", gzip-compressed, as standard Base64. The text is built and read in memory (a store over
/// one in-memory file named <see cref="TEMP_FILE_NAME"/>), never on disk. Reading treats the text as outside
/// input: the packed and the unpacked sizes are capped, the unpacked text is held to the nesting and string
/// limits of every record's cloud form (<see cref="CloudCopyJson.CheckLimits"/>) and the library reads only its
/// registered record types; any failure is an exception for the cloud reader to handle.
/// </summary>
public static class TaskSerialization
{
    public const string TEMP_FILE_NAME = "tmp.tasksState";

    /// <summary>The library's compression setting for the cloud form: gzip.</summary>
    public const CompressionLevel GZIP_COMPRESSION = CompressionLevel.Optimal;

    public static string SerializeTasksStateForFirestore(TasksStateDto tasksState)
    {
        ArgumentNullException.ThrowIfNull(tasksState);
        var files = new InMemoryStorageFileSystem();
        new ScrivoStore(InMemoryStorageFileSystem.Folder, files).Save(SaveManager.TASKS_STATE_KEY, tasksState, TEMP_FILE_NAME);
        var text = files.Read(TEMP_FILE_NAME);
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, GZIP_COMPRESSION, leaveOpen: true)) gzip.Write(text);
        return Convert.ToBase64String(packed.ToArray());
    }

    public static TasksStateDto DeserializeTasksStateFromFirestore(string gzippedBase64FirestoreTasksData)
    {
        ArgumentNullException.ThrowIfNull(gzippedBase64FirestoreTasksData);
        SavedTextLimits.CheckRecordText(gzippedBase64FirestoreTasksData.Length, "packed tasksState");
        var packed = Convert.FromBase64String(gzippedBase64FirestoreTasksData);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer)) > 0)
        {
            unpacked.Write(buffer, 0, read);
            SavedTextLimits.CheckRecordText(unpacked.Length, "unpacked tasksState");
        }
        var text = unpacked.ToArray();
        CloudCopyJson.CheckLimits(text, "unpacked tasksState");
        var files = new InMemoryStorageFileSystem();
        files.Put(TEMP_FILE_NAME, text);
        return new ScrivoStore(InMemoryStorageFileSystem.Folder, files).Load<TasksStateDto?>(SaveManager.TASKS_STATE_KEY, TEMP_FILE_NAME, null)
            ?? throw new InvalidDataException("The cloud form of the tasks holds no \"" + SaveManager.TASKS_STATE_KEY + "\" record.");
    }
}

/// <summary>A storage file system whose files live in memory only, under one fixed folder.</summary>
internal sealed class InMemoryStorageFileSystem : IStorageFileSystem
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "brewnix-memory");

    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public byte[] Read(string name) => ReadAllBytes(Path.Combine(Folder, name));

    public void Put(string name, byte[] data) => _files[Path.Combine(Folder, name)] = data;

    public bool FileExists(string path) => _files.ContainsKey(path);

    public DateTime? GetLastWriteTimeUtc(string path) => null;

    public byte[] ReadAllBytes(string path) =>
        _files.TryGetValue(path, out var data) ? data : throw new FileNotFoundException("No in-memory file " + path, path);

    public void CreateDirectory(string path)
    {
    }

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data) => _files[path] = data.ToArray();

    public void Replace(string source, string target)
    {
        _files[target] = ReadAllBytes(source);
        _files.Remove(source);
    }

    public void Delete(string path) => _files.Remove(path);

    public void FlushDirectory(string directory)
    {
    }

    public IEnumerable<string> EnumerateFiles(string directory, string searchPattern) => Array.Empty<string>();
}
