namespace Engine.Core;

/// <summary>
/// Where the player's data lives: $XDG_DATA_HOME/Brewnix, else ~/.local/share/Brewnix;
/// BREWNIX_DATA_DIR or --data-dir moves it.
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
                Directory.CreateDirectory(_path);
            }
            return _path;
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _path = System.IO.Path.GetFullPath(value);
            Directory.CreateDirectory(_path);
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
