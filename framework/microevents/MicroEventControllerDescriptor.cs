using System.Text.Json.Nodes;
using Engine.Rendering;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// One descriptor file of "MicroEvents/Controllers": the registered kind that makes the type controller
/// ("kind"), the micro event type it serves ("_microEventType", the kind's name when absent), its level
/// ("_requiredLevelToUnlock", 0 when absent), its icon ("_eventInventoryItemIcon", a sprite path) and any
/// values of the kind's own, read by the kind through <see cref="Data"/>.
/// </summary>
public sealed class MicroEventControllerDescriptor
{
    public const string KIND_KEY = "kind";
    public const string MICRO_EVENT_TYPE_KEY = "_microEventType";
    public const string REQUIRED_LEVEL_KEY = "_requiredLevelToUnlock";
    public const string ICON_KEY = "_eventInventoryItemIcon";

    private MicroEventControllerDescriptor(string name, string kind, string microEventType, int requiredLevelToUnlock, JsonObject data)
    {
        Name = name;
        Kind = kind;
        MicroEventType = microEventType;
        RequiredLevelToUnlock = requiredLevelToUnlock;
        Data = data;
    }

    /// <summary>The file name without its extension; also the name of the type controller's scene object.</summary>
    public string Name { get; }

    public string Kind { get; }

    public string MicroEventType { get; }

    public int RequiredLevelToUnlock { get; }

    /// <summary>The whole descriptor, for the kind's own values.</summary>
    public JsonObject Data { get; }

    /// <summary>The descriptor of <paramref name="node"/>; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static MicroEventControllerDescriptor Parse(string name, JsonNode? node)
    {
        if (node is not JsonObject data) throw new FormatException("it does not hold a JSON object");
        var kind = ReadString(data, KIND_KEY) ?? throw new FormatException($"it names no \"{KIND_KEY}\"");
        var type = ReadString(data, MICRO_EVENT_TYPE_KEY) ?? kind;
        var level = 0;
        if (data[REQUIRED_LEVEL_KEY] is { } levelNode
            && !(levelNode is JsonValue value && value.TryGetValue(out level) && level >= 0))
            throw new FormatException($"\"{REQUIRED_LEVEL_KEY}\" is not a level");
        return new MicroEventControllerDescriptor(name, kind, type, level, data);
    }

    /// <summary>The string under <paramref name="key"/>, or none when absent; throws when it is not a string.</summary>
    public static string? ReadString(JsonObject data, string key)
    {
        if (data[key] is not { } node) return null;
        if (node is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0) return text;
        throw new FormatException($"\"{key}\" is not a text");
    }

    /// <summary>The sprite whose asset path stands under <paramref name="key"/>; none, with a Warning, when it cannot be loaded.</summary>
    public Sprite? LoadSprite(string key)
    {
        string? path;
        try
        {
            path = ReadString(Data, key);
        }
        catch (FormatException e)
        {
            Logger.Log("MicroEventControllerDescriptor " + Name + ": " + e.Message + "; no sprite.", LogLevel.Warning);
            return null;
        }
        return path == null ? null : LoadSpritePath(path);
    }

    /// <summary>The sprite at <paramref name="path"/>; none, with a Warning, when it cannot be loaded.</summary>
    public Sprite? LoadSpritePath(string path)
    {
        try
        {
            if (Sprites.TryLoad(path, out var sprite)) return sprite;
        }
        catch (ArgumentException)
        {
            // A path outside the assets folder is refused like a missing one.
        }
        Logger.Log("MicroEventControllerDescriptor " + Name + ": no sprite at \"" + path + "\".", LogLevel.Warning);
        return null;
    }
}
