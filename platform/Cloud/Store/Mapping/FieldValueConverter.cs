/*
 * Turns stored field values into the property types of records. Convert wraps ConvertValue, which
 * picks a conversion by target type; lists and dictionaries call Convert again for each item, and
 * records go through CloudDataConverter.FromFields, which calls it for each property. Each step
 * down extends the path, so the innermost Convert knows the exact place of a failure. The helpers
 * throw messages without a place, and Convert puts it in front once.
 */
using System.Collections;
using System.Globalization;

namespace Platform.Cloud.Store.Mapping;

/// <summary>
/// Converts a normalised field value to a .NET type: no guessing across kinds (a string never becomes a number).
/// A value that does not fit fails the whole conversion with a <see cref="CloudDataConversionException"/> that
/// names where it was found ("Root.e[2].p: a string value cannot be read as Int32."), so a record is either read
/// whole or not at all.
/// </summary>
internal static class FieldValueConverter
{
    /// <summary>
    /// With an empty path a failure of the value itself carries no place, while a list item still
    /// gets one such as "[2]".
    /// </summary>
    public static object? Convert(object? value, Type target) => Convert(value, target, "");

    /// <param name="path">Where <paramref name="value"/> sits, for the message of a failure; empty for none.</param>
    public static object? Convert(object? value, Type target, string path)
    {
        try
        {
            return ConvertValue(value, target, path);
        }
        catch (CloudDataConversionException e) when (!e.HasPath && path.Length > 0)
        {
            // The innermost call with a path adds it and sets HasPath, and the filter then lets
            // the exception pass the outer calls unchanged. A failure at Root.e[2].p is thus not
            // prefixed again with Root.e[2] and Root.e.
            throw new CloudDataConversionException(path + ": " + e.Message, e, hasPath: true);
        }
    }

    private static object? ConvertValue(object? value, Type target, string path)
    {
        // An object target takes the normalised value as it is, null included; a map or list is
        // handed over without copying.
        if (target == typeof(object)) return value;
        var underlying = Nullable.GetUnderlyingType(target);
        if (value == null)
        {
            // Reference types and nullable value types accept null; a plain int or DateTime does
            // not.
            if (!target.IsValueType || underlying != null) return null;
            throw Mismatch(value, target);
        }
        // From here on the value is not null, so int? can be treated like int.
        if (underlying != null) target = underlying;

        if (target == typeof(string)) return value as string ?? throw Mismatch(value, target);
        if (target == typeof(bool)) return value is bool ? value : throw Mismatch(value, target);
        if (target.IsEnum) return ToEnum(value, target);
        // A stored integer may be read as a floating-point or decimal type, because 7 written to a
        // double property as a long is still a number. The reverse is refused in ToInteger.
        if (target == typeof(double)) return value is long or double ? System.Convert.ToDouble(value, CultureInfo.InvariantCulture) : throw Mismatch(value, target);
        if (target == typeof(float)) return value is long or double ? System.Convert.ToSingle(value, CultureInfo.InvariantCulture) : throw Mismatch(value, target);
        if (target == typeof(decimal)) return value is long or double ? System.Convert.ToDecimal(value, CultureInfo.InvariantCulture) : throw Mismatch(value, target);
        if (IsInteger(target)) return ToInteger(value, target);
        if (target == typeof(DateTimeOffset)) return value is DateTimeOffset ? value : throw Mismatch(value, target);
        // The resulting DateTime has kind Utc, which FieldValues accepts when the record is
        // written again.
        if (target == typeof(DateTime)) return value is DateTimeOffset time ? time.UtcDateTime : throw Mismatch(value, target);
        // A nested record gets no document id, since its map is not a document. The path goes
        // along so its fields are named below it.
        if (CloudDataConverter.IsCloudData(target))
            return value is Dictionary<string, object?> map ? CloudDataConverter.FromFields(target, map, null, path) : throw Mismatch(value, target);
        if (DictionaryValueType(target) is { } dictionaryValue) return ToDictionary(value, target, dictionaryValue, path);
        if (ListElementType(target) is { } element) return ToList(value, target, element, path);
        throw new CloudDataConversionException($"The type {target.Name} cannot be read from a document field.");
    }

    private static bool IsInteger(Type t) =>
        t == typeof(long) || t == typeof(int) || t == typeof(short) || t == typeof(sbyte) ||
        t == typeof(ulong) || t == typeof(uint) || t == typeof(ushort) || t == typeof(byte);

    /// <summary>
    /// Accepts a long and nothing else, so a double is refused even when it is whole, like 2.0.
    /// ChangeType checks the range: 300 for a byte gives "300 does not fit Byte.", and -1 for a
    /// uint fails the same way.
    /// </summary>
    private static object ToInteger(object value, Type target)
    {
        if (value is not long number) throw Mismatch(value, target);
        try
        {
            return System.Convert.ChangeType(number, target, CultureInfo.InvariantCulture);
        }
        catch (OverflowException e)
        {
            throw new CloudDataConversionException($"{number} does not fit {target.Name}.", e);
        }
    }

    /// <summary>
    /// Integers are the form FieldValues writes for enums; a number is accepted whether or not the
    /// enum names it. Names are accepted too, with exact case.
    /// </summary>
    private static object ToEnum(object value, Type target) => value switch
    {
        long number => Enum.ToObject(target, number),
        string name when Enum.TryParse(target, name, ignoreCase: false, out var parsed) => parsed!,
        _ => throw Mismatch(value, target),
    };

    /// <summary>
    /// Builds a List of the element type, which also satisfies the interfaces ListElementType
    /// admits, and copies it to an array when the target is one. One item that does not fit fails
    /// the whole list.
    /// </summary>
    private static object ToList(object value, Type target, Type element, string path)
    {
        if (value is not List<object?> items) throw Mismatch(value, target);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (var i = 0; i < items.Count; i++) list.Add(Convert(items[i], element, path + "[" + i + "]"));
        if (!target.IsArray) return list;
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>
    /// Keys appear in the path in brackets and quotes, as in Root.m["k"], which sets them apart
    /// from record fields and list positions.
    /// </summary>
    private static object ToDictionary(object value, Type target, Type valueType, string path)
    {
        if (value is not Dictionary<string, object?> map) throw Mismatch(value, target);
        var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var (key, item) in map) dictionary[key] = Convert(item, valueType, path + "[\"" + key + "\"]");
        return dictionary;
    }

    /// <summary>
    /// Gives the item type, or null when the target is no supported list. The generic definitions
    /// must match exactly because ToList creates a List; a HashSet or a class derived from List is
    /// therefore not supported.
    /// </summary>
    private static Type? ListElementType(Type target)
    {
        if (target.IsArray) return target.GetElementType();
        if (!target.IsGenericType) return null;
        var definition = target.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) ||
               definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>)
            ? target.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Keys must be strings, as in stored maps. A Dictionary with int keys gives null here, is no
    /// list either, and ends in the "cannot be read" error of ConvertValue.
    /// </summary>
    private static Type? DictionaryValueType(Type target)
    {
        if (!target.IsGenericType) return null;
        var definition = target.GetGenericTypeDefinition();
        var arguments = target.GetGenericArguments();
        return (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
               && arguments[0] == typeof(string)
            ? arguments[1]
            : null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static CloudDataConversionException Mismatch(object? value, Type target) =>
        new($"a {(value == null ? "null" : KindName(value))} value cannot be read as {target.Name}.");

    /// <summary>
    /// Uses the store's words for kinds whose .NET names would confuse, such as "integer" for long;
    /// string and bool fall through to "string" and "boolean".
    /// </summary>
    private static string KindName(object value) => value switch
    {
        long => "integer",
        double => "number",
        DateTimeOffset => "timestamp",
        List<object?> => "list",
        Dictionary<string, object?> => "map",
        _ => value.GetType().Name.ToLowerInvariant(),
    };
}
