using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The record types the save-file library may write and read, each under one type-tag name. A stored tag is
/// only ever looked up here: the data never names a type that the program has not put in this registry, so
/// loading a file cannot make the program create an arbitrary type.
/// <para>
/// Types get in by <see cref="Register{T}"/>, or implicitly when the program itself saves or loads a value
/// of that type (the type then comes from code, never from data) under its <see cref="DefaultName"/>.
/// A type registered implicitly may later be given an explicit name; its default name stays readable.
/// </para>
/// </summary>
public static class ScrivoTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> TypesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, (string Name, bool Explicit)> NamesByType = new();

    static ScrivoTypes() => StaticState.OnReset(() =>
    {
        lock (Gate)
        {
            TypesByName.Clear();
            NamesByType.Clear();
        }
    });

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (default: <see cref="DefaultName"/>).</summary>
    public static void Register<T>(string? name = null) => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        CheckRecordType(type);
        if (name != null) ArgumentException.ThrowIfNullOrWhiteSpace(name);
        name ??= DefaultName(type);
        lock (Gate)
        {
            if (NamesByType.TryGetValue(type, out var current) && current.Explicit && current.Name != name)
                throw new InvalidOperationException($"Record type {type} is already registered as \"{current.Name}\"; it cannot also be \"{name}\".");
            Claim(name, type);
            NamesByType[type] = (name, true);
        }
    }

    /// <summary>The tag written for <typeparamref name="T"/>; registers it under its default name if needed.</summary>
    public static string NameOf<T>() => NameOf(typeof(T));

    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            if (NamesByType.TryGetValue(type, out var current)) return current.Name;
        }
        CheckRecordType(type);
        var name = DefaultName(type);
        lock (Gate)
        {
            if (NamesByType.TryGetValue(type, out var current)) return current.Name;
            Claim(name, type);
            NamesByType[type] = (name, false);
            return name;
        }
    }

    /// <summary>The registered type of a stored tag, or null when the tag names nothing registered.</summary>
    public static Type? Resolve(string name)
    {
        lock (Gate) return TypesByName.GetValueOrDefault(name);
    }

    /// <summary>
    /// The full type name, with generic arguments written by their own default names
    /// ("My.Box&lt;System.Int32&gt;") and nested types joined by "+"; stable across builds, unlike
    /// <see cref="Type.FullName"/> of a generic type, which carries assembly versions.
    /// </summary>
    public static string DefaultName(Type type)
    {
        if (type.IsArray)
            return DefaultName(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        if (!type.IsGenericType) return type.FullName ?? type.Name;
        var definition = type.GetGenericTypeDefinition().FullName!;
        var tick = definition.IndexOf('`');
        var stem = tick < 0 ? definition : definition[..tick];
        return stem + "<" + string.Join(",", type.GetGenericArguments().Select(DefaultName)) + ">";
    }

    private static void Claim(string name, Type type)
    {
        if (TypesByName.TryGetValue(name, out var owner) && owner != type)
            throw new InvalidOperationException($"The type tag \"{name}\" already names {owner}; it cannot also name {type}.");
        TypesByName[name] = type;
    }

    private static void CheckRecordType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"{type} is an open generic type; register each closed record type instead.", nameof(type));
        if (type.IsAbstract || type.IsInterface || type == typeof(object))
            throw new ArgumentException($"{type} cannot be a record type: values are stored as their concrete type.", nameof(type));
    }
}
