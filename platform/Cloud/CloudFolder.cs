using Engine.Core;

namespace Platform.Cloud;

/// <summary>
/// Where the embedded cloud keeps its database and keys. By default a folder named "cloud" beside the data
/// folder, so two game instances with different data folders under one parent share one cloud, as two
/// devices of one player would; --cloud-dir moves it.
/// </summary>
public static class CloudFolder
{
    public const string DefaultFolderName = "cloud";

    private static string? _path;

    static CloudFolder() => StaticState.OnReset(() => _path = null);

    public static string Path
    {
        get => _path ??= DefaultPath();
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _path = System.IO.Path.GetFullPath(value);
        }
    }

    /// <summary>The sibling "cloud" folder of <paramref name="dataFolder"/> (the engine's data folder when none is given).</summary>
    public static string DefaultPath(string? dataFolder = null)
    {
        var data = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(dataFolder ?? DataFolder.Path));
        var parent = System.IO.Path.GetDirectoryName(data) ?? data;
        return System.IO.Path.Combine(parent, DefaultFolderName);
    }
}
