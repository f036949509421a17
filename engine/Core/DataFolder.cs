namespace Engine.Core;

/// <summary>
/// Where the player's data lives: $XDG_DATA_HOME/Brewnix, else ~/.local/share/Brewnix;
/// BREWNIX_DATA_DIR or --data-dir moves it. The folder is the player's alone: made owner-only (0700) when
/// it is created, and an existing one that others may read or enter is closed to them.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    static DataFolder() => StaticState.OnReset(() => _path = null);

    public static string Path
    {
        get
        {
            if (_path == null)
            {
                _path = DefaultPath();
                CreatePrivate(_path);
            }
            return _path;
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _path = System.IO.Path.GetFullPath(value);
            CreatePrivate(_path);
        }
    }

    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, PrivateFolderMode);
        try
        {
            // Only the group and other bits are taken away; the owner's own bits stay as they are.
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~PrivateFolderMode) != 0) File.SetUnixFileMode(path, mode & PrivateFolderMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"The data folder {path} could not be made private: {e.Message}");
        }
    }

    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable("BREWNIX_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "Brewnix");
    }
}
