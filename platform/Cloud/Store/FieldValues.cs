/*
 * Converts caller data to the small set of kinds that FieldCodec can store. NormalizeFields takes
 * a whole document and Normalize one value; they recurse through NormalizeMap, list items and
 * CloudDataConverter, which calls back into Normalize for each record property. Server-timestamp
 * markers pass through normalising untouched, since the commit time is not known yet, and
 * ResolveServerTimestamps swaps them when the commit is applied. Copy duplicates a map that is
 * already normalised.
 */
using System.Collections;
using Platform.Cloud.Store.Mapping;

namespace Platform.Cloud.Store;

/// <summary>
/// Brings .NET values to the store's field kinds: null, bool, long, double, string, timestamp (UTC
/// <see cref="DateTimeOffset"/>), list and map (<see cref="Dictionary{TKey,TValue}"/> of string to value),
/// plus the server-timestamp marker until the commit replaces it.
/// </summary>
internal static class FieldValues
{
    /// <summary>
    /// The result is a new map, so later changes to the caller's dictionary do not reach it. Other
    /// objects, lists included, are refused because a document needs named fields at its top.
    /// </summary>
    public static Dictionary<string, object?> NormalizeFields(object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data is IDictionary dictionary) return NormalizeMap(dictionary);
        if (CloudDataConverter.IsCloudData(data.GetType())) return CloudDataConverter.ToFields(data);
        throw new ArgumentException($"A document is written from a dictionary of fields or a [CloudData] record, not from {data.GetType().Name}.", nameof(data));
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable, and a dictionary is too, so
    /// both must be matched before the list case or they would be stored as lists. Integers and
    /// enums become long, and a ulong above 9223372036854775807 throws instead of wrapping. A
    /// decimal becomes a double and may lose digits. A byte array falls to the list case and
    /// becomes a list of integers.
    /// </summary>
    public static object? Normalize(object? value) => value switch
    {
        null => null,
        string or bool or long or double or ServerTimestampSentinel => value,
        int or short or sbyte or byte or ushort or uint => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        ulong big => big <= long.MaxValue ? (long)big : throw new ArgumentOutOfRangeException(nameof(value), "The value does not fit a 64-bit signed integer."),
        float single => (double)single,
        decimal money => (double)money,
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        DateTimeOffset time => time.ToUniversalTime(),
        DateTime time => ToTimestamp(time),
        IDictionary map => NormalizeMap(map),
        IEnumerable list => list.Cast<object?>().Select(Normalize).ToList(),
        _ when CloudDataConverter.IsCloudData(value.GetType()) => CloudDataConverter.ToFields(value),
        _ => throw new ArgumentException($"The type {value.GetType().Name} cannot be stored in a document field."),
    };

    /// <summary>A copy of <paramref name="fields"/> with every server-timestamp marker replaced by <paramref name="commitTime"/>.</summary>
    public static Dictionary<string, object?> ResolveServerTimestamps(Dictionary<string, object?> fields, DateTimeOffset commitTime) =>
        fields.ToDictionary(pair => pair.Key, pair => Resolve(pair.Value, commitTime));

    /// <summary>
    /// Calls back into ResolveServerTimestamps for nested maps, so a marker inside a map in a list
    /// is found as well. Markers resolved in one call get the identical time.
    /// </summary>
    private static object? Resolve(object? value, DateTimeOffset commitTime) => value switch
    {
        ServerTimestampSentinel => commitTime,
        Dictionary<string, object?> map => ResolveServerTimestamps(map, commitTime),
        List<object?> list => list.Select(item => Resolve(item, commitTime)).ToList(),
        _ => value,
    };

    /// <summary>A deep copy of normalised fields: maps and lists are new, the other values are immutable.</summary>
    public static Dictionary<string, object?> Copy(Dictionary<string, object?> fields)
    {
        var copy = new Dictionary<string, object?>(fields.Count, StringComparer.Ordinal);
        foreach (var (name, value) in fields) copy[name] = CopyValue(value);
        return copy;
    }

    private static object? CopyValue(object? value) => value switch
    {
        Dictionary<string, object?> map => Copy(map),
        List<object?> list => list.ConvertAll(CopyValue),
        _ => value,
    };

    /// <summary>
    /// Local time is converted with the machine's time zone: 12:00 at UTC+2 becomes 10:00 with
    /// offset zero. An unspecified kind is refused because it does not say which instant is meant.
    /// </summary>
    private static DateTimeOffset ToTimestamp(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => new DateTimeOffset(time, TimeSpan.Zero),
        DateTimeKind.Local => new DateTimeOffset(time.ToUniversalTime(), TimeSpan.Zero),
        _ => throw new ArgumentException("A DateTime stored in a document must be UTC or local, not unspecified."),
    };

    /// <summary>
    /// Keys are checked at run time because the non-generic IDictionary does not show their type.
    /// One bad key, at any depth, fails the whole conversion; an empty dictionary gives an empty
    /// map.
    /// </summary>
    private static Dictionary<string, object?> NormalizeMap(IDictionary map)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key || key.Length == 0)
                throw new ArgumentException("Field names must be non-empty strings.");
            result[key] = Normalize(entry.Value);
        }
        return result;
    }
}
