using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store: ints, floats and strings in the one file "preferences.json" in the data
/// folder, read at first use and written atomically by <see cref="Save"/> (only when something changed).
/// Setting a key of one type replaces a value of another type under that key; reading a key as a type it does
/// not hold gives the default. All members are thread-safe.
/// <para>
/// A file that cannot be read (not JSON, or not a preferences file) is logged, moved aside as
/// "preferences.json.corrupt" (or ".corrupt.1", ".corrupt.2", … when that exists) and the defaults are used;
/// if it cannot be moved aside it is left in place and never overwritten in this session.
/// </para>
/// </summary>
public static class Preferences
{
    /// <summary>Builds the preferences file's JSON metadata on a pool thread, ahead of the first read (the app's start).</summary>
    public static Task WarmUpReader() => JsonWarmUp.Start(JsonOptions.Default, [typeof(PreferencesData)], workers: 1);

    public const string FileName = "preferences.json";

    private static readonly object Gate = new();
    private static PreferencesData? _data;
    private static string? _path;
    private static bool _dirty;
    private static bool _mustNotOverwrite;
    private static IStorageFileSystem _fileSystem = PhysicalFileSystem.Instance;

    static Preferences() => StaticState.OnReset(() =>
    {
        lock (Gate)
        {
            _data = null;
            _path = null;
            _dirty = _mustNotOverwrite = false;
            _fileSystem = PhysicalFileSystem.Instance;
        }
    });

    /// <summary>The file system to read and write through (tests simulate failures with it).</summary>
    internal static IStorageFileSystem FileSystem
    {
        set { lock (Gate) _fileSystem = value; }
    }

    public static int GetInt(string key, int defaultValue = 0) => Read(data => data.Ints, key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Read(data => data.Floats, key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Read(data => data.Strings, key, defaultValue);

    public static void SetInt(string key, int value) => Write(data => data.Ints, key, value);

    public static void SetFloat(string key, float value) => Write(data => data.Floats, key, value);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(data => data.Strings, key, value);
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var data = Loaded();
            return data.Ints.ContainsKey(key) || data.Floats.ContainsKey(key) || data.Strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Loaded().Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            _data = new PreferencesData();
            _dirty = true;
        }
    }

    /// <summary>Writes the preferences if anything changed. Failures (a full disk among them) are logged and
    /// the changes kept for the next save; nothing is thrown.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            var data = Loaded();
            if (!_dirty) return;
            if (_mustNotOverwrite)
            {
                EngineConsole.LogError($"Preferences not saved: {_path} could not be read and is kept as it is.");
                return;
            }
            try
            {
                AtomicFile.Write(_fileSystem, _path!, JsonSerializer.SerializeToUtf8Bytes(data, JsonOptions.Indented), ScrivoStore.PrivateFileMode);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.LogError($"Could not save preferences to {_path}: {e.Message}");
            }
        }
    }

    private static T Read<T>(Func<PreferencesData, Dictionary<string, T>> table, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return table(Loaded()).TryGetValue(key, out var value) ? value : defaultValue;
    }

    private static void Write<T>(Func<PreferencesData, Dictionary<string, T>> table, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var data = Loaded();
            var target = table(data);
            if (target.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
            data.Remove(key);
            target[key] = value;
            _dirty = true;
        }
    }

    private static PreferencesData Loaded()
    {
        if (_data != null) return _data;
        _path = Path.Combine(DataFolder.Path, FileName);
        _data = ReadFile(_path) ?? new PreferencesData();
        return _data;
    }

    private static PreferencesData? ReadFile(string path)
    {
        string reason;
        try
        {
            if (!_fileSystem.FileExists(path)) return null;
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(_fileSystem.ReadAllBytes(path));
            var data = JsonSerializer.Deserialize<PreferencesData>(text.TrimStart('\uFEFF'), JsonOptions.Default);
            if (data != null) return data.Normalised();
            reason = "it holds null";
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            reason = e.Message;
        }
        catch (FileNotFoundException)
        {
            return null; // deleted between the two calls
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (locked, permissions): use defaults but never write over it.
            EngineConsole.LogError($"Could not read preferences file {path} ({e.Message}); using default settings without saving over it.");
            _mustNotOverwrite = true;
            return null;
        }
        MoveAside(path, reason);
        return null;
    }

    private static void MoveAside(string path, string reason)
    {
        try
        {
            var aside = SetAsideFile.Move(_fileSystem, path);
            EngineConsole.LogError($"Preferences file {path} is not a valid preferences file ({reason}); using default settings. The file was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustNotOverwrite = true;
            EngineConsole.LogError($"Preferences file {path} is not a valid preferences file ({reason}) and could not be moved aside ({e.Message}); using default settings without saving over it.");
        }
    }
}
