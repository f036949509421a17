using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// The layout of a save file: one JSON object whose members are the keys; each entry is an object carrying
/// the type tag "__type" first, then the checksum "__sum" and, when the writer gave one, the save counter
/// "__save". A record (JSON object) keeps its members beside them; any other value (number, string, list)
/// sits under "__value".
/// <para>
/// The checksum is the SHA-256 (lower-case hex) of the entry's compact JSON text without "__type" and
/// "__sum", so a type tag rewritten by a migration keeps it valid while a changed digit or a dropped member
/// fails it. Entries written before the checksum existed have none and are read as they are.
/// </para>
/// </summary>
internal static class ScrivoEntry
{
    public const string TypeTag = "__type";
    public const string ValueMember = "__value";
    public const string ChecksumMember = "__sum";
    public const string SaveCounterMember = "__save";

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

    public static JsonObject Create(object value, string file, string key, long? saveCounter = null)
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
        // The body is everything the checksum covers: the counter, then the value or the record's members.
        var body = new JsonObject();
        if (saveCounter is { } counter) body[SaveCounterMember] = counter;
        if (!IsObjectShaped(type))
        {
            body[ValueMember] = node;
        }
        else
        {
            var members = (JsonObject)node!;
            foreach (var reserved in new[] { TypeTag, ChecksumMember, SaveCounterMember })
                if (members.ContainsKey(reserved))
                    throw new ScrivoTypeCastException(file, key, $"Cannot save {type} under \"{key}\" in \"{file}\": it has a member named \"{reserved}\".");
            foreach (var (member, memberValue) in members.ToList())
            {
                members.Remove(member);
                body[member] = memberValue;
            }
        }
        // Computed over the text as it will read back (parsed), so the load computes the same text.
        var checksum = Checksum((JsonObject)JsonNode.Parse(body.ToJsonString(JsonOptions.Default))!);
        var entry = new JsonObject { [TypeTag] = name, [ChecksumMember] = checksum };
        foreach (var (member, memberValue) in body.ToList())
        {
            body.Remove(member);
            entry[member] = memberValue;
        }
        return entry;
    }

    /// <summary>
    /// Whether the entry's checksum holds: true when it matches or the entry has none (written before
    /// checksums), false when it is missing its match or is not a string.
    /// </summary>
    public static bool IsIntact(JsonObject entry)
    {
        if (!entry.TryGetPropertyValue(ChecksumMember, out var stored)) return true;
        if (stored is not JsonValue storedValue || !storedValue.TryGetValue<string>(out var storedText)) return false;
        var body = new JsonObject();
        foreach (var (member, value) in entry)
        {
            if (member is TypeTag or ChecksumMember) continue;
            body[member] = value?.DeepClone();
        }
        return string.Equals(Checksum(body), storedText, StringComparison.Ordinal);
    }

    /// <summary>The entry's save counter; none when it has no whole-number counter.</summary>
    public static long? SaveCounterOf(JsonObject entry) =>
        entry.TryGetPropertyValue(SaveCounterMember, out var node) && node is JsonValue value && value.TryGetValue<long>(out var counter)
            ? counter
            : null;

    private static string Checksum(JsonObject body) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body.ToJsonString(JsonOptions.Default))));

    /// <summary>The value of one entry as <typeparamref name="T"/>; the type comes only from the registry.</summary>
    public static T Read<T>(JsonNode? node, string file, string key)
    {
        string Where() => $"The entry \"{key}\" in \"{file}\"";
        if (node is not JsonObject entry)
            throw new ScrivoTypeCastException(file, key, $"{Where()} is not an object with a \"{TypeTag}\" tag.");
        if (!IsIntact(entry)) throw new ScrivoChecksumException(file, key, $"{Where()} does not match its checksum: the file was changed or damaged; it was not read.");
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
                entry.Remove(ChecksumMember);
                entry.Remove(SaveCounterMember);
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
