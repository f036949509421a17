using System.Reflection;

namespace Platform.Cloud.Store.Mapping;

/// <summary>Converts <see cref="CloudDataAttribute"/> records to document fields and back, by their explicit field names.</summary>
internal static class CloudDataConverter
{
    public static bool IsCloudData(Type type) => type.GetCustomAttribute<CloudDataAttribute>(inherit: true) != null;

    public static Dictionary<string, object?> ToFields(object record)
    {
        var type = CloudDataType.Of(record.GetType());
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var field in type.Fields)
        {
            var value = field.Property.GetValue(record);
            fields[field.Name] = field.IsServerTimestamp && IsUnset(value)
                ? ServerTimestampSentinel.Instance
                : FieldValues.Normalize(value);
        }
        return fields;
    }

    /// <summary>
    /// A new <paramref name="target"/> filled from <paramref name="fields"/>; fields it does not map are ignored, missing ones keep
    /// their defaults. A field that does not fit fails the conversion, its place named from <paramref name="path"/> (the type's
    /// name when none is given) and the field names.
    /// </summary>
    public static object FromFields(Type target, IReadOnlyDictionary<string, object?> fields, string? documentId, string? path = null)
    {
        if (!IsCloudData(target)) throw new CloudDataConversionException($"{target.Name} is not marked [CloudData].");
        var type = CloudDataType.Of(target);
        var record = type.CreateInstance();
        var recordPath = string.IsNullOrEmpty(path) ? target.Name : path;
        foreach (var field in type.Fields)
        {
            if (!fields.TryGetValue(field.Name, out var value)) continue;
            field.Property.SetValue(record, FieldValueConverter.Convert(value, field.Property.PropertyType, recordPath + "." + field.Name));
        }
        if (documentId != null) type.IdProperty?.SetValue(record, documentId);
        return record;
    }

    private static bool IsUnset(object? value) => value switch
    {
        null => true,
        DateTimeOffset time => time == default,
        DateTime time => time == default,
        _ => false,
    };
}
