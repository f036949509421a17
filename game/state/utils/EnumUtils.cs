using System.ComponentModel;
using System.Reflection;
using Engine.Core;

namespace Brewnix.Utils;

/// <summary>
/// Names and description texts of enumeration values, computed once per value and then served from a
/// cache. The key is the boxed value, so equal numbers of different enumerations are different keys.
/// Merge-line codes (descriptions of <c>MergeSequenceType</c>) and statistic ids come from here.
/// </summary>
public static class EnumUtils
{
    // Main-thread only, like all their callers; never locked.
    private static readonly Dictionary<Enum, string> CachedDescriptionValues = new();
    private static readonly Dictionary<Enum, string> CachedEnumToStringValues = new();

    static EnumUtils() => StaticState.OnReset(() =>
    {
        CachedDescriptionValues.Clear();
        CachedEnumToStringValues.Clear();
    });

    /// <summary>The value's member name (its number as text when it names no member).</summary>
    public static string ToCachedString(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (CachedEnumToStringValues.TryGetValue(value, out var name)) return name;
        name = value.ToString();
        CachedEnumToStringValues.Add(value, name);
        return name;
    }

    /// <summary>The text of the member's first <see cref="DescriptionAttribute"/>, else its name.</summary>
    public static string GetEnumDescription(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (CachedDescriptionValues.TryGetValue(value, out var description)) return description;
        description = ReadDescription(value);
        CachedDescriptionValues.Add(value, description);
        return description;
    }

    /// <summary>
    /// The same text for a value of a known enumeration, without boxing it: the board's hint search asks for
    /// the line code of every item it looks at.
    /// </summary>
    public static string GetEnumDescription<T>(T value) where T : struct, Enum
    {
        if (DescriptionsOf<T>.Values.TryGetValue(value, out var description)) return description;
        description = GetEnumDescription((Enum)value);
        DescriptionsOf<T>.Values.Add(value, description);
        return description;
    }

    private static class DescriptionsOf<T> where T : struct, Enum
    {
        public static readonly Dictionary<T, string> Values = new();

        static DescriptionsOf() => StaticState.OnReset(Values.Clear);
    }

    private static string ReadDescription(Enum value)
    {
        var name = value.ToString();
        var member = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        var attribute = member?.GetCustomAttributes<DescriptionAttribute>(inherit: false).FirstOrDefault();
        return attribute?.Description ?? name;
    }
}
