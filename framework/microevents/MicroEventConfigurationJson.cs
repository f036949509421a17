/*
 * Turns a configuration map into tagged JSON text and back, without keeping state between calls.
 * Write walks the map through WriteValue and Read walks the parsed text through ReadValue; the two
 * recursions mirror each other and share the tags and caps, so a kind added to one needs its
 * counterpart in the other. Along each walk, depth grows per branch while a single count runs by
 * reference through the whole tree. Failure differs by direction: Write throws ArgumentException
 * to its caller, whereas Read logs a Warning and returns an empty map for malformed or oversized
 * text.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The typed JSON text of a micro event's configuration map on disk. Only the value kinds the cloud database
/// delivers are recorded (smaller integers and floats are stored as the database stores them), each tagged with its kind, never with a type name: {"l": 64-bit integer},
/// {"d": double, or "NaN", "Infinity", "-Infinity"}, {"s": string}, {"b": bool}, {"a": [values]},
/// {"m": {key: value}} and null. The text, the nesting and the number of values are capped, so a cached
/// document can neither name a type to create nor fill memory.
/// </summary>
public static class MicroEventConfigurationJson
{
    /// <summary>
    /// Counted in characters of the finished text, tags and escapes included: {"x": 5} is stored as
    /// {"m":{"x":{"l":5}}}, which takes 19.
    /// </summary>
    public const int MAX_TEXT_LENGTH = 64 * 1024;
    /// <summary>
    /// The outer map is at depth 0, so a value at depth 16 is still accepted and one at 17 is
    /// refused.
    /// </summary>
    public const int MAX_DEPTH = 16;
    /// <summary>
    /// Maps, lists and nulls count as well as scalars; the outer map uses one, leaving 4095 for its
    /// contents.
    /// </summary>
    public const int MAX_VALUES = 4096;

    /// <summary>
    /// The tags are part of the stored format: after a change to one, cached text that uses the old
    /// tag reads as an empty map.
    /// </summary>
    private const string IntegerTag = "l";
    private const string DoubleTag = "d";
    private const string StringTag = "s";
    private const string BoolTag = "b";
    private const string ListTag = "a";
    private const string MapTag = "m";

    /// <summary>The text of <paramref name="map"/>; throws <see cref="ArgumentException"/> for a value of another kind or beyond the caps.</summary>
    public static string Write(IDictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            var count = 0;
            WriteValue(writer, map, 0, ref count);
        }
        // Decoded only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (text.Length > MAX_TEXT_LENGTH)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "the map takes {0} characters, more than {1}.", text.Length, MAX_TEXT_LENGTH));
        return text;
    }

    /// <summary>The map the text holds; a new empty map for none, for a text that is not such a map, or beyond the caps.</summary>
    public static Dictionary<string, object?> Read(string? text)
    {
        if (text == null) return new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            if (text.Length > MAX_TEXT_LENGTH) throw new FormatException("the text is longer than " + MAX_TEXT_LENGTH + " characters");
            // Each level of values takes two JSON levels, the tag object and the map or list
            // inside it. The limit of 36 therefore lets a value at depth 17 parse, so that
            // ReadValue's own depth check refuses it.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 2 * MAX_DEPTH + 4 });
            var count = 0;
            if (ReadValue(document.RootElement, 0, ref count) is Dictionary<string, object?> map) return map;
            throw new FormatException("the text does not hold a map");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Logger.Log("MicroEventConfigurationJson.Read: a cached configuration map cannot be read and counts as empty: " + e.Message, LogLevel.Warning);
            return new Dictionary<string, object?>(StringComparer.Ordinal);
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth, ref int count)
    {
        if (++count > MAX_VALUES) throw new ArgumentException("the map holds more than " + MAX_VALUES + " values.");
        if (depth > MAX_DEPTH) throw new ArgumentException("the map is nested deeper than " + MAX_DEPTH + " levels.");
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        // Strings and maps are also IEnumerable, so their cases must stay ahead of the list case.
        switch (value)
        {
            // Each of these kinds fits a 64-bit integer without loss; ulong is not listed and ends
            // in the exception below.
            case long or int or short or sbyte or byte or ushort or uint:
                writer.WriteNumber(IntegerTag, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case double or float:
                var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // JSON has no number for NaN or the infinities and WriteNumber throws on them, so
                // they go out as strings.
                if (double.IsFinite(number)) writer.WriteNumber(DoubleTag, number);
                else writer.WriteString(DoubleTag, number.ToString(CultureInfo.InvariantCulture));
                break;
            case string text:
                writer.WriteString(StringTag, text);
                break;
            case bool flag:
                writer.WriteBoolean(BoolTag, flag);
                break;
            case IDictionary map:
                writer.WriteStartObject(MapTag);
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Key is not string key) throw new ArgumentException("a map key is not a string.");
                    writer.WritePropertyName(key);
                    WriteValue(writer, entry.Value, depth + 1, ref count);
                }
                writer.WriteEndObject();
                break;
            // Arrays and other sequences all take this form and come back as List<object?>; a byte
            // array returns as a list of 64-bit integers.
            case IEnumerable list:
                writer.WriteStartArray(ListTag);
                foreach (var item in list) WriteValue(writer, item, depth + 1, ref count);
                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException("a value of kind " + value.GetType().Name + " is not one the cache records.");
        }
        writer.WriteEndObject();
    }

    private static object? ReadValue(JsonElement element, int depth, ref int count)
    {
        if (++count > MAX_VALUES) throw new FormatException("the text holds more than " + MAX_VALUES + " values");
        if (depth > MAX_DEPTH) throw new FormatException("the text is nested deeper than " + MAX_DEPTH + " levels");
        if (element.ValueKind == JsonValueKind.Null) return null;
        // The kind is tested first because GetPropertyCount throws on anything but an object.
        if (element.ValueKind != JsonValueKind.Object || element.GetPropertyCount() != 1) throw new FormatException("a value is not tagged with its kind");
        var tagged = element.EnumerateObject().First();
        var inner = tagged.Value;
        switch (tagged.Name)
        {
            // A failed guard falls through to the default case, so {"l": 1.5} is refused, not
            // rounded.
            case IntegerTag when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt64(out var integer):
                return integer;
            // The tag preserves the kind: 5.0 may be written as plain 5 and still returns as a
            // double.
            case DoubleTag when inner.ValueKind == JsonValueKind.Number:
                return inner.GetDouble();
            case DoubleTag when inner.ValueKind == JsonValueKind.String
                                 && double.TryParse(inner.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
                                 && !double.IsFinite(special):
                return special;
            case StringTag when inner.ValueKind == JsonValueKind.String:
                return inner.GetString();
            case BoolTag when inner.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return inner.GetBoolean();
            case ListTag when inner.ValueKind == JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in inner.EnumerateArray()) list.Add(ReadValue(item, depth + 1, ref count));
                return list;
            case MapTag when inner.ValueKind == JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                // Assigning through the indexer lets a repeated key replace the earlier value
                // without an error, though both count towards the cap.
                foreach (var property in inner.EnumerateObject()) map[property.Name] = ReadValue(property.Value, depth + 1, ref count);
                return map;
            default:
                throw new FormatException("\"" + tagged.Name + "\" does not tag a value of a recorded kind");
        }
    }
}
