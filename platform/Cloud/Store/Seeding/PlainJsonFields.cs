/*
 * Converts parsed JSON into the field values that seed templates hold. ReadMap and ReadValue call
 * each other down the tree, and ReadValue tries ReadSpecial before it takes an object as a map.
 * SeedTemplate reads its fixed fields through ReadMap, SeedTemplateGenerator its items through
 * ReadValue.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// Reads document fields from plain JSON as designers write it: integers become 64-bit integers, other numbers
/// doubles; {"$timestamp": "2025-03-05T00:00:00Z"} is a timestamp and {"$serverTimestamp": true} the commit
/// time of the write.
/// </summary>
internal static class PlainJsonFields
{
    public static Dictionary<string, object?> ReadMap(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException("Document fields must be a JSON object.");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name.Length == 0) throw new JsonException("A field name is empty.");
            // The indexer lets a repeated name replace the earlier value, where Add would throw.
            map[property.Name] = ReadValue(property.Value);
        }
        return map;
    }

    /// <summary>
    /// The cast to object keeps the conditional from widening the long to double: 5 stays a long,
    /// 5.5 becomes a double.
    /// </summary>
    public static object? ReadValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var integer) ? (object)integer : element.GetDouble(),
        JsonValueKind.Array => element.EnumerateArray().Select(ReadValue).ToList(),
        JsonValueKind.Object => ReadSpecial(element) ?? ReadMap(element),
        _ => throw new JsonException($"Unexpected JSON value {element.ValueKind}."),
    };

    /// <summary>
    /// Null sends the caller on to ReadMap, so a marker name beside other properties is an ordinary
    /// field.
    /// </summary>
    private static object? ReadSpecial(JsonElement element)
    {
        if (element.GetPropertyCount() != 1) return null;
        var only = element.EnumerateObject().First();
        switch (only.Name)
        {
            // With any value but true, the guard fails and the object is read as a plain map.
            case "$serverTimestamp" when only.Value.ValueKind == JsonValueKind.True:
                return ServerTimestampSentinel.Instance;
            case "$timestamp":
                var text = only.Value.ValueKind == JsonValueKind.String ? only.Value.GetString()! : "";
                // Text without an offset counts as UTC, not local time; 2025-03-05T02:00:00+02:00
                // is returned as midnight UTC.
                if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
                    throw new JsonException($"'{text}' is not a date and time.");
                return time.ToUniversalTime();
            default:
                return null;
        }
    }
}
