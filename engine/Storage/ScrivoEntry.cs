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
/// the type tag "__type" first, then the checksum "__check" and, when the writer gave one, the save counter
/// "__save". A record (JSON object) keeps its members beside them; any other value (number, string, list)
/// sits under "__value".
/// <para>
/// The checksum is the SHA-256 (lower-case hex) of the compact JSON array [key, type tag, body], the body
/// being the entry without "__type" and "__check": an entry moved under another key, a tag changed to another
/// record type, a changed digit or a dropped member all fail it. Earlier builds wrote "__sum" over the body
/// alone; such entries still read when it holds. An entry with neither checksum is read only when it has no
/// save counter either (it was written before counters and checksums existed): a counter without a checksum
/// is damage, since every writer of counters also wrote a checksum.
/// </para>
/// </summary>
internal static class ScrivoEntry
{
    public const string TypeTag = "__type";
    public const string ValueMember = "__value";
    public const string ChecksumMember = "__check";
    public const string LegacyChecksumMember = "__sum";
    public const string SaveCounterMember = "__save";

    private static readonly string[] ReservedMembers = [TypeTag, ChecksumMember, LegacyChecksumMember, SaveCounterMember];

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
        // The body is everything the checksum covers beside the key and the tag: the counter, then the value
        // or the record's members.
        var body = new JsonObject();
        if (saveCounter is { } counter) body[SaveCounterMember] = counter;
        if (!IsObjectShaped(type))
        {
            body[ValueMember] = node;
        }
        else
        {
            var members = (JsonObject)node!;
            foreach (var reserved in ReservedMembers)
                if (members.ContainsKey(reserved))
                    throw new ScrivoTypeCastException(file, key, $"Cannot save {type} under \"{key}\" in \"{file}\": it has a member named \"{reserved}\".");
            foreach (var (member, memberValue) in members.ToList())
            {
                members.Remove(member);
                body[member] = memberValue;
            }
        }
        // Computed over the text as it will read back (parsed), so the load computes the same text.
        var checksum = Seal(key, name, (JsonObject)JsonNode.Parse(body.ToJsonString(JsonOptions.Default))!);
        var entry = new JsonObject { [TypeTag] = name, [ChecksumMember] = checksum };
        foreach (var (member, memberValue) in body.ToList())
        {
            body.Remove(member);
            entry[member] = memberValue;
        }
        return entry;
    }

    /// <summary>
    /// Whether the entry stored under <paramref name="key"/> can be trusted: its checksum matches (or its
    /// earlier checksum does), or it has no checksum and no save counter (written before either existed).
    /// </summary>
    public static bool IsIntact(JsonObject entry, string key)
    {
        if (entry.TryGetPropertyValue(ChecksumMember, out var stored))
        {
            return TextOf(stored) is { } storedText && TagOf(entry) is { } tag
                && string.Equals(Seal(key, tag, BodyOf(entry, ChecksumMember)), storedText, StringComparison.Ordinal);
        }
        if (entry.TryGetPropertyValue(LegacyChecksumMember, out var legacy))
        {
            return TextOf(legacy) is { } legacyText
                && string.Equals(Hash(BodyOf(entry, LegacyChecksumMember)), legacyText, StringComparison.Ordinal);
        }
        return !entry.ContainsKey(SaveCounterMember);
    }

    /// <summary>The entry's save counter; none when it has no whole-number counter.</summary>
    public static long? SaveCounterOf(JsonObject entry) =>
        entry.TryGetPropertyValue(SaveCounterMember, out var node) && node is JsonValue value && value.TryGetValue<long>(out var counter)
            ? counter
            : null;

    /// <summary>The entry's type tag; none when it has no string tag.</summary>
    public static string? TagOf(JsonObject entry) => entry.TryGetPropertyValue(TypeTag, out var tag) ? TextOf(tag) : null;

    /// <summary>
    /// Gives an intact entry the type tag <paramref name="newTag"/>, renewing its checksum (an earlier
    /// checksum does not cover the tag and stays as it is). Throws <see cref="ScrivoChecksumException"/> for a
    /// damaged entry: a damaged entry is never made to look intact.
    /// </summary>
    public static void Retag(JsonObject entry, string file, string key, string newTag)
    {
        if (!IsIntact(entry, key)) throw new ScrivoChecksumException(file, key, $"The entry \"{key}\" in \"{file}\" does not match its checksum; it was not migrated.");
        entry[TypeTag] = newTag;
        if (entry.ContainsKey(ChecksumMember)) entry[ChecksumMember] = Seal(key, newTag, BodyOf(entry, ChecksumMember));
    }

    /// <summary>
    /// Whether the entry of a record type holds no value at all: nothing but the library's own members, where
    /// the type writes members (a record without members, or a dictionary, is written as no members at all).
    /// </summary>
    private static bool IsEmptyRecord(JsonObject entry, Type type) =>
        JsonOptions.Default.GetTypeInfo(type) is { Kind: JsonTypeInfoKind.Object, Properties.Count: > 0 }
        && entry.All(member => Array.IndexOf(ReservedMembers, member.Key) >= 0);

    // The entry without its tag and the named checksum member, as the checksum covers it.
    private static JsonObject BodyOf(JsonObject entry, string checksumMember)
    {
        var body = new JsonObject();
        foreach (var (member, value) in entry)
        {
            if (member == TypeTag || member == checksumMember) continue;
            body[member] = value?.DeepClone();
        }
        return body;
    }

    private static string Seal(string key, string tag, JsonObject body) =>
        Hash(new JsonArray(JsonValue.Create(key), JsonValue.Create(tag), body));

    private static string Hash(JsonNode node) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(node.ToJsonString(JsonOptions.Default))));

    private static string? TextOf(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>
    /// The value of one entry as <typeparamref name="T"/>; the type comes only from the registry. An entry of a
    /// record that holds none of its members gives <paramref name="ifEmpty"/>, as a missing entry does.
    /// </summary>
    public static T Read<T>(JsonNode? node, string file, string key, T ifEmpty)
    {
        string Where() => $"The entry \"{key}\" in \"{file}\"";
        if (node is not JsonObject entry)
            throw new ScrivoTypeCastException(file, key, $"{Where()} is not an object with a \"{TypeTag}\" tag.");
        if (!IsIntact(entry, key)) throw new ScrivoChecksumException(file, key, $"{Where()} does not match its checksum (or has a save counter without one): the file was changed or damaged; it was not read.");
        var tag = TagOf(entry) ?? throw new ScrivoTypeCastException(file, key, $"{Where()} has no \"{TypeTag}\" tag.");
        var type = ScrivoTypes.Resolve(tag)
            ?? throw new ScrivoTypeCastException(file, key, $"{Where()} is tagged \"{tag}\", which is not a registered record type; it was not read.", tagIsUnregistered: true);
        if (!typeof(T).IsAssignableFrom(type))
            throw new ScrivoTypeCastException(file, key, $"{Where()} is tagged \"{tag}\" ({type}), which is not a {typeof(T)}.");
        if (IsEmptyRecord(entry, type)) return ifEmpty;
        try
        {
            object? value;
            if (IsObjectShaped(type))
            {
                foreach (var reserved in ReservedMembers) entry.Remove(reserved);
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
