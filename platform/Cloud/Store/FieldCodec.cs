/*
 * Turns a normalised field map into JSON text and back, by two recursive pairs of methods that
 * mirror each other: WriteMap with WriteValue, and ReadMap with ReadValue. Maps hold plain names,
 * while each value is wrapped in an object whose single property is the tag. A tag written by one
 * side must be known to the other, and changing a tag makes rows already stored unreadable. No
 * state is kept between calls.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Platform.Cloud.Store;

/// <summary>
/// Stores normalised fields as JSON with one tag per value ({"int":7}, {"double":2.5}, {"time":ticks} …), so a
/// 64-bit integer, a double and a timestamp come back as exactly what was written.
/// </summary>
internal static class FieldCodec
{
    /// <summary>
    /// Expects normalised values with server-timestamp markers already resolved. The outermost map
    /// has no tag of its own: a field a holding 7 becomes {"a":{"int":7}}.
    /// </summary>
    public static string Encode(IReadOnlyDictionary<string, object?> fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer buffers its output and flushes on dispose, so the block must end before the
        // buffer is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteMap(writer, fields);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static Dictionary<string, object?> Decode(string json)
    {
        // The parsed document can be disposed on return because ReadMap copies the values into
        // ordinary .NET objects.
        using var document = JsonDocument.Parse(json);
        return ReadMap(document.RootElement);
    }

    private static void WriteMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        writer.WriteStartObject();
        switch (value)
        {
            case null: writer.WriteBoolean("null", true); break;
            case bool flag: writer.WriteBoolean("bool", flag); break;
            case long number: writer.WriteNumber("int", number); break;
            case double number when double.IsFinite(number): writer.WriteNumber("double", number); break;
            // JSON has no number for NaN or the infinities and WriteNumber rejects them, so they
            // go out as strings under the same tag; ReadValue tells the two forms apart by the
            // JSON kind.
            case double number: writer.WriteString("double", number.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case string text: writer.WriteString("string", text); break;
            // Stores the instant as UTC ticks and drops the offset; the value comes back with
            // offset zero.
            case DateTimeOffset time: writer.WriteNumber("time", time.UtcTicks); break;
            case List<object?> list:
                writer.WriteStartArray("array");
                foreach (var item in list) WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            case Dictionary<string, object?> map:
                writer.WritePropertyName("map");
                WriteMap(writer, map);
                break;
            // Reached by an int or an unresolved server-timestamp marker, for example, so a value
            // that skipped normalising fails here instead of being stored in a form ReadValue
            // cannot read.
            default: throw new InvalidOperationException($"Unnormalised field value of type {value.GetType().Name}.");
        }
        writer.WriteEndObject();
    }

    private static Dictionary<string, object?> ReadMap(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject()) map[property.Name] = ReadValue(property.Value);
        return map;
    }

    private static object? ReadValue(JsonElement element)
    {
        // Single enforces exactly one tag per value; an empty object or one with two properties
        // throws.
        var tagged = element.EnumerateObject().Single();
        var value = tagged.Value;
        return tagged.Name switch
        {
            "null" => null,
            "bool" => value.GetBoolean(),
            "int" => value.GetInt64(),
            "double" => value.ValueKind == JsonValueKind.String
                ? double.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                : value.GetDouble(),
            "string" => value.GetString(),
            "time" => new DateTimeOffset(value.GetInt64(), TimeSpan.Zero),
            "array" => value.EnumerateArray().Select(ReadValue).ToList(),
            "map" => ReadMap(value),
            _ => throw new JsonException($"Unknown field tag '{tagged.Name}'."),
        };
    }
}
