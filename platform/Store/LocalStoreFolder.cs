using Engine.Core;

namespace Platform.Store;

/// <summary>
/// The local store's own folder, "store" in the data folder: its receipt key pair and the receipt settings it
/// publishes for the game. Created readable by the current user only.
/// </summary>
public static class LocalStoreFolder
{
    public const string Name = "store";

    /// <summary>The store folder inside <paramref name="dataFolder"/> (the engine's data folder when none is given).</summary>
    public static string PathOf(string? dataFolder = null) => System.IO.Path.Combine(dataFolder ?? DataFolder.Path, Name);

    internal static void Create(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
