using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// Read-only game content under the assets folder (by default "assets" next to the executable; set
/// <see cref="Root"/> to move it). Paths are relative to that folder and use "/" (a "\" counts as "/").
/// A path that is rooted or leads outside the folder after normalisation is refused with an
/// <see cref="ArgumentException"/>. The check compares the normalised full path with the root's prefix;
/// symbolic links inside the shipped folder are not followed for it.
/// <para>
/// Data assets are JSON files read with the shared <see cref="JsonOptions"/>; a data asset path may leave
/// out ".json". Every load reads the file again and returns a fresh object, so callers may change what
/// they get without affecting anyone else.
/// </para>
/// </summary>
public static class Assets
{
    private const string JsonExtension = ".json";
    private static string? _root;

    static Assets() => StaticState.OnReset(() => _root = null);

    /// <summary>The full path of the assets folder. Setting null returns to the default.</summary>
    [AllowNull]
    public static string Root
    {
        get => _root ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => _root = value == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }

    /// <summary>
    /// The data asset at <paramref name="path"/> as a <typeparamref name="T"/>. Throws
    /// <see cref="FileNotFoundException"/> when it does not exist and <see cref="AssetFormatException"/>
    /// (naming the file) when its content is not a <typeparamref name="T"/>; logs nothing itself.
    /// </summary>
    public static T Load<T>(string path) where T : class
    {
        var full = DataAssetPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"No data asset \"{path}\" (looked for {full}).", full);
        return Parse<T>(path, full);
    }

    /// <summary>
    /// Like <see cref="Load{T}"/>, but a missing asset gives false quietly and a malformed one gives false
    /// with an Error line naming the file. A refused path still throws <see cref="ArgumentException"/>.
    /// </summary>
    public static bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = null;
        var full = DataAssetPath(path);
        if (!File.Exists(full)) return false;
        try
        {
            asset = Parse<T>(path, full);
            return true;
        }
        catch (AssetFormatException e)
        {
            EngineConsole.LogError(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Every data asset (".json" file) directly in <paramref name="folder"/> as a <typeparamref name="T"/>,
    /// in the ordinal order of their names. A malformed file is left out with an Error line naming it; a
    /// missing folder gives an empty list.
    /// </summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var full = ResolveFolder(folder);
        if (!Directory.Exists(full)) return [];
        var result = new List<T>();
        foreach (var file in Directory.EnumerateFiles(full, "*" + JsonExtension)
                     .Where(file => file.EndsWith(JsonExtension, StringComparison.OrdinalIgnoreCase))
                     .OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            try
            {
                result.Add(Parse<T>(relative, file));
            }
            catch (AssetFormatException e)
            {
                EngineConsole.LogError(e.Message);
            }
        }
        return result;
    }

    /// <summary>Whether a file exists at <paramref name="path"/>, or at <paramref name="path"/> + ".json".</summary>
    public static bool Exists(string path)
    {
        var full = FullPath(path);
        return File.Exists(full) || (!HasJsonExtension(full) && File.Exists(full + JsonExtension));
    }

    public static string ReadText(string path) => File.ReadAllText(FullPath(path));

    public static byte[] ReadBytes(string path) => File.ReadAllBytes(FullPath(path));

    /// <summary>The full path of the file at <paramref name="path"/>, exactly as named.</summary>
    public static string FullPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return Resolve(path);
    }

    private static string DataAssetPath(string path)
    {
        var full = FullPath(path);
        return HasJsonExtension(full) ? full : full + JsonExtension;
    }

    private static string ResolveFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return folder.Trim() is "" or "." ? Root : Resolve(folder);
    }

    private static string Resolve(string path)
    {
        var normalised = path.Replace('\\', '/');
        if (Path.IsPathRooted(normalised) || normalised.StartsWith('/') || (normalised.Length >= 2 && normalised[1] == ':'))
            throw new ArgumentException($"Asset path \"{path}\" is rooted; give a path relative to the assets folder.", nameof(path));
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, normalised));
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, comparison))
            throw new ArgumentException($"Asset path \"{path}\" leads outside the assets folder.", nameof(path));
        return full;
    }

    private static bool HasJsonExtension(string path) => path.EndsWith(JsonExtension, StringComparison.OrdinalIgnoreCase);

    private static T Parse<T>(string path, string full) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(full), JsonOptions.Default)
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            throw new AssetFormatException(path, full,
                $"Data asset \"{path}\" ({full}) is not a valid {typeof(T).Name}: {e.Message}", e);
        }
    }
}
