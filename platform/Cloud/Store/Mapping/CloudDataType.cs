/*
 * Describes how a record type maps to document fields, for CloudDataConverter to use in both
 * directions. Of hands out a cached description; on a miss the constructor walks the properties,
 * checks their attributes and fails on the first mapping that cannot work. Instances do not change
 * after construction, so threads can share them. CreateInstance makes the empty record that a read
 * then fills.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Platform.Cloud.Store.Mapping;

/// <summary>The mapped properties of one <see cref="CloudDataAttribute"/> type, read once by reflection.</summary>
internal sealed class CloudDataType
{
    private static readonly ConcurrentDictionary<Type, CloudDataType> Cache = new();

    /// <summary>
    /// Registers the cache to be emptied on a static reset; later calls to Of then build the
    /// descriptions again.
    /// </summary>
    static CloudDataType() => StaticState.OnReset(Cache.Clear);

    private CloudDataType(Type type)
    {
        Type = type;
        var fields = new List<CloudDataField>();
        foreach (var property in AllProperties(type))
        {
            var field = property.GetCustomAttribute<CloudFieldAttribute>();
            // The id attribute wins over a field mapping, and the property stays out of Fields.
            // Since base properties come first, an id property on a derived type replaces one from
            // its base.
            if (property.GetCustomAttribute<CloudDocumentIdAttribute>() != null)
            {
                if (property.PropertyType != typeof(string) || property.SetMethod == null)
                    throw new CloudDataConversionException($"{type.Name}.{property.Name}: a document id property must be a settable string.");
                IdProperty = property;
                continue;
            }
            if (field == null) continue;
            if (property.SetMethod == null || property.GetMethod == null)
                throw new CloudDataConversionException($"{type.Name}.{property.Name}: a mapped property needs a getter and a setter.");
            var timestamp = property.GetCustomAttribute<CloudServerTimestampAttribute>() != null;
            if (timestamp && property.PropertyType != typeof(DateTimeOffset) && property.PropertyType != typeof(DateTime))
                throw new CloudDataConversionException($"{type.Name}.{property.Name}: a server timestamp must be a DateTimeOffset or DateTime.");
            // Names are compared along the whole inheritance chain, so a derived type cannot map a
            // field name its base already uses.
            if (fields.Any(f => f.Name == field.Name))
                throw new CloudDataConversionException($"{type.Name}: the field '{field.Name}' is mapped twice.");
            fields.Add(new CloudDataField(property, field.Name, timestamp));
        }
        Fields = fields;
    }

    public Type Type { get; }

    public IReadOnlyList<CloudDataField> Fields { get; }

    public PropertyInfo? IdProperty { get; }

    /// <summary>
    /// Under concurrent calls the constructor may run more than once for a type, but one result is
    /// kept. A type that fails its checks is not cached and throws again on the next call.
    /// </summary>
    public static CloudDataType Of(Type type) => Cache.GetOrAdd(type, t => new CloudDataType(t));

    public object CreateInstance()
    {
        try
        {
            // nonPublic allows a private or protected parameterless constructor.
            return Activator.CreateInstance(Type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new CloudDataConversionException($"{Type.Name} needs a parameterless constructor to be read from a document.", e);
        }
    }

    /// <summary>Properties of the type and its bases, base first, private ones included.</summary>
    private static IEnumerable<PropertyInfo> AllProperties(Type type)
    {
        var chain = new Stack<Type>();
        // The stack reverses the walk: for C derived from B derived from A it yields A, B, C.
        // Going class by class with DeclaredOnly also reaches private properties of base classes,
        // which a lookup on the derived type alone would leave out.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Push(t);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return chain.SelectMany(t => t.GetProperties(declared));
    }
}
