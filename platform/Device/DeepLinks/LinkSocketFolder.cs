namespace Platform.Device.DeepLinks;

/// <summary>
/// The folder "ipc" in the data folder that holds the link socket "links.sock". Only its owner may enter it
/// (mode 0700), and the socket itself is mode 0600, so no other user can hand links to the game.
/// </summary>
public static class LinkSocketFolder
{
    public const string FolderName = "ipc";
    public const string SocketName = "links.sock";

    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode SocketMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode GroupOrOther = ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    public static string SocketPath(string dataFolder) => Path.Combine(dataFolder, FolderName, SocketName);

    /// <summary>Creates the folder, or takes group and other rights away from an existing one; throws
    /// <see cref="UnauthorizedAccessException"/> when it is a link or cannot be made private.</summary>
    internal static string Prepare(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        if (OperatingSystem.IsWindows())
        {
            // The data folder sits in the user's profile; its rights are the profile's.
            Directory.CreateDirectory(folder);
            return folder;
        }
        var info = new DirectoryInfo(folder);
        if (info.Exists && info.LinkTarget != null)
            throw new UnauthorizedAccessException($"{folder} is a link; the link socket needs a real private folder.");
        if (!info.Exists) Directory.CreateDirectory(folder, FolderMode);
        // Changing the mode needs ownership, so this also proves the folder is ours.
        if (File.GetUnixFileMode(folder) != FolderMode)
            File.SetUnixFileMode(folder, FolderMode);
        return folder;
    }

    /// <summary>Whether the folder of <paramref name="socketPath"/> is private to its owner (always true on Windows).</summary>
    internal static bool IsPrivate(string socketPath)
    {
        if (OperatingSystem.IsWindows()) return true;
        var folder = Path.GetDirectoryName(socketPath)!;
        var info = new DirectoryInfo(folder);
        return info.Exists && info.LinkTarget == null && (File.GetUnixFileMode(folder) & GroupOrOther) == 0;
    }
}
