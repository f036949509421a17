namespace Platform.Device;

/// <summary>
/// One running game per data folder: the lock file "game.lock" in the folder, held open with an exclusive OS
/// lock (flock on Linux, a sharing lock on Windows) for as long as the game runs. The operating system lets go
/// of it whenever the process ends, however it ends (a closed window, Ctrl+C, SIGTERM, a crash, SIGKILL), so a
/// lock file left behind by a game that is gone is no lock: the next start takes it over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    // What the OS answers when another open file already holds the lock: EWOULDBLOCK on Linux, a sharing or
    // lock violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public string FilePath => _file.Name;

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> (creating the folder when needed). Held: true with the
    /// lock. Refused because another game holds it: false with the message to show. When the lock cannot be
    /// taken for another reason (a folder the user may not write), there is no other game to guard against
    /// that could save there either: true with no lock and <paramref name="message"/> telling why.
    /// </summary>
    public static bool TryAcquire(string dataFolder, out DataFolderLock? held, out string? message)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        held = null;
        message = null;
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id, for whoever looks at the folder.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush(flushToDisk: true);
            held = new DataFolderLock(file);
            return true;
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation or LockViolation)
        {
            file?.Dispose();
            message = "Brewnix is already running with the data folder " + Path.GetFullPath(dataFolder)
                      + ". Close that game first, or start this one with another --data-dir.";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            message = "Could not lock the data folder (" + e.Message + "); another game started on it would not be stopped.";
            return true;
        }
    }

    /// <summary>Lets go of the lock; the file stays (it is no lock by itself).</summary>
    public void Dispose() => _file.Dispose();
}
