using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// The layout of a save file: one JSON object whose members are the keys; each entry is an object carrying
/// the type tag "__type" first. A record (JSON object) keeps its members beside the tag; any other value
/// (number, string, list) sits under "__value".
/// </summary>
internal static class ScrivoEntry
{
    public const string TypeTag = "__type";
    public const string ValueMember = "__value";

    private static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false };

    /// <summary>Reads a whole save file; throws <see cref="ScrivoFormatException"/> when it is not one JSON object.</summary>
    public static JsonObject ParseRoot(byte[] bytes, string file)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        if (!Utf8.IsValid(span)) throw ScrivoFormatException.NoJsonData(file, null);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(span, documentOptions: StrictDocument);
        }
        catch (JsonException e)
        {
            if (!IsJson(span)) throw ScrivoFormatException.NoJsonData(file, e);
            throw new ScrivoFormatException(file, $"Save file \"{file}\" is JSON but cannot be read: {e.Message}", e);
        }
        return root as JsonObject ?? throw new ScrivoFormatException(file,
            $"Save file \"{file}\" holds JSON, but {(root == null ? "null" : root.GetValueKind().ToString())} instead of one object.");
    }

    public static JsonObject Create(object value, string file, string key)
    {
        var type = value.GetType();
        string name;
        JsonNode? node;
        try
        {
            name = ScrivoTypes.NameOf(type);
            node = Records.ToNode(value, type);
        }
        catch (Exception e) when (IsShapeFailure(e))
        {
            throw new ScrivoTypeCastException(file, key, $"Cannot save {type} under \"{key}\" in \"{file}\": {e.Message}", e);
        }
        var entry = new JsonObject { [TypeTag] = name };
        if (!IsObjectShaped(type))
        {
            entry[ValueMember] = node;
            return entry;
        }
        var members = (JsonObject)node!;
        if (members.ContainsKey(TypeTag))
            throw new ScrivoTypeCastException(file, key, $"Cannot save {type} under \"{key}\" in \"{file}\": it has a member named \"{TypeTag}\".");
        foreach (var (member, memberValue) in members.ToList())
        {
            members.Remove(member);
            entry[member] = memberValue;
        }
        return entry;
    }

    /// <summary>The value of one entry as <typeparamref name="T"/>; the type comes only from the registry.</summary>
    public static T Read<T>(JsonNode? node, string file, string key)
    {
        string Where() => $"The entry \"{key}\" in \"{file}\"";
        if (node is not JsonObject entry)
            throw new ScrivoTypeCastException(file, key, $"{Where()} is not an object with a \"{TypeTag}\" tag.");
        if (!entry.TryGetPropertyValue(TypeTag, out var tagNode) || tagNode is not JsonValue tagValue
            || !tagValue.TryGetValue<string>(out var tag))
            throw new ScrivoTypeCastException(file, key, $"{Where()} has no \"{TypeTag}\" tag.");
        var type = ScrivoTypes.Resolve(tag)
            ?? throw new ScrivoTypeCastException(file, key, $"{Where()} is tagged \"{tag}\", which is not a registered record type; it was not read.");
        if (!typeof(T).IsAssignableFrom(type))
            throw new ScrivoTypeCastException(file, key, $"{Where()} is tagged \"{tag}\" ({type}), which is not a {typeof(T)}.");
        try
        {
            object? value;
            if (IsObjectShaped(type))
            {
                entry.Remove(TypeTag);
                value = Records.FromNode(entry, type);
            }
            else if (entry.TryGetPropertyValue(ValueMember, out var inner))
            {
                value = Records.FromNode(inner, type);
            }
            else
            {
                throw new ScrivoTypeCastException(file, key, $"{Where()} is tagged \"{tag}\" but has no \"{ValueMember}\".");
            }
            return (T)value!;
        }
        catch (Exception e) when (IsShapeFailure(e) || e is InvalidCastException)
        {
            throw new ScrivoTypeCastException(file, key, $"{Where()} does not have the shape of {type}: {e.Message}", e);
        }
    }

    private static bool IsObjectShaped(Type type) =>
        JsonOptions.Default.GetTypeInfo(type).Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary;

    private static bool IsShapeFailure(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException;

    private static bool IsJson(ReadOnlySpan<byte> span)
    {
        try
        {
            var reader = new Utf8JsonReader(span);
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
