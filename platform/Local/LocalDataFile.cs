using System.Text.Json;
using Engine.Core;
using Engine.Serialization;
using Engine.Storage;

namespace Platform.Local;

/// <summary>
/// One JSON state file of a local stand-in service in the data folder ("notifications.json" and the like).
/// Writes replace the file atomically. A file that is not readable JSON is logged and moved aside as
/// "name.corrupt" (".corrupt.1", … when that exists) and the defaults are used; a file that cannot be read
/// or moved aside is never overwritten in this session, so nothing on disk is lost.
/// </summary>
internal sealed class LocalDataFile<T> where T : class, new()
{
    private readonly string _name;
    private readonly string _folder;
    private bool _mustNotOverwrite;

    public LocalDataFile(string name, string? folder = null)
    {
        _name = name;
        _folder = folder ?? DataFolder.Path;
    }

    public string FullPath => Path.Combine(_folder, _name);

    /// <summary>The stored value, or a new default when there is no file or it cannot be used.</summary>
    public T Read()
    {
        string text;
        try
        {
            if (!File.Exists(FullPath)) return new T();
            text = new ScrivoStore(_folder).ReadRaw(_name);
        }
        catch (FileNotFoundException)
        {
            return new T();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Cannot read {FullPath} ({e.Message}); using defaults and leaving the file as it is.");
            _mustNotOverwrite = true;
            return new T();
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions.Indented)
                   ?? throw new JsonException("The file holds null.");
        }
        catch (JsonException e)
        {
            MoveAside(e.Message);
            return new T();
        }
    }

    /// <summary>Replaces the file with <paramref name="value"/>; false (with a log line) when it may not or could not be written.</summary>
    public bool Write(T value)
    {
        if (_mustNotOverwrite)
        {
            EngineConsole.LogWarning($"Not writing {FullPath}: it could not be read or moved aside earlier.");
            return false;
        }
        try
        {
            new ScrivoStore(_folder).WriteRaw(_name, JsonSerializer.Serialize(value, JsonOptions.Indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Cannot write {FullPath}: {e.Message}");
            return false;
        }
    }

    private void MoveAside(string reason)
    {
        try
        {
            var target = SetAsideFile.Move(FullPath);
            EngineConsole.LogError($"{FullPath} is not valid ({reason}); moved it to {target} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustNotOverwrite = true;
            EngineConsole.LogError($"{FullPath} is not valid ({reason}) and could not be moved aside ({e.Message}); it will not be overwritten.");
        }
    }
}
