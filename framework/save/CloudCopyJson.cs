using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Serialization;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// The text of a saved record in the cloud copy of the player's state, and its one reader. Written with the shared
/// record settings, every member that carries a <see cref="CloudCopyKeyAttribute"/> under its short key; records
/// without the attribute read and write exactly as locally. Reading also takes such a member under its local name,
/// the form copies took before the member had a short key. The cloud copy comes from outside: the text, its
/// nesting and every string in it are held to <see cref="SavedTextLimits"/> before anything is built, and a text
/// is always read into the record type the caller names (nothing in the data chooses a type).
/// </summary>
public static class CloudCopyJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, record?.GetType() ?? typeof(T), Options);

    /// <summary>
    /// Reads <paramref name="text"/> as a <typeparamref name="T"/>; never null. A text beyond the limits, or one that
    /// holds null, throws <see cref="InvalidDataException"/>; a malformed one, or one that does not fit the type,
    /// <see cref="JsonException"/>.
    /// </summary>
    public static T Read<T>(string text) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        SavedTextLimits.CheckRecordText(text.Length, typeof(T).Name);
        var utf8 = Encoding.UTF8.GetBytes(text);
        CheckLimits(utf8, typeof(T).Name);
        return JsonSerializer.Deserialize<T>(utf8, Options)
            ?? throw new InvalidDataException("The " + typeof(T).Name + " text holds null instead of a record.");
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> when the JSON text nests deeper than <see cref="SavedTextLimits.MaxDepth"/>
    /// or holds a string (a value, a dictionary key or a member name) longer than <see cref="SavedTextLimits.MaxStringValueLength"/>;
    /// <see cref="JsonException"/> when it is no JSON. For cloud forms read by another library than this one.
    /// </summary>
    public static void CheckLimits(ReadOnlySpan<byte> utf8Json, string what)
    {
        // One level more for the reader itself, so a text one level too deep is told apart from a malformed one.
        var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { MaxDepth = SavedTextLimits.MaxDepth + 1 });
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                // The root is at depth 0: a text may hold MaxDepth levels of objects and arrays.
                case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= SavedTextLimits.MaxDepth:
                    throw new InvalidDataException(string.Format(
                        "The {0} text nests deeper than the {1} levels a saved record may take; it was not read.", what, SavedTextLimits.MaxDepth));
                // An escaped or multi-byte text is never shorter in bytes than in characters: only long ones are decoded.
                case JsonTokenType.String or JsonTokenType.PropertyName when reader.ValueSpan.Length > SavedTextLimits.MaxStringValueLength:
                    var length = reader.GetString()!.Length;
                    if (length <= SavedTextLimits.MaxStringValueLength) break;
                    throw new InvalidDataException(string.Format(
                        "The {0} text holds a string of {1} characters, longer than the {2} a saved record may hold; it was not read.",
                        what, length, SavedTextLimits.MaxStringValueLength));
            }
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseCloudCopyKeys);
        var options = new JsonSerializerOptions(JsonOptions.Default) { TypeInfoResolver = resolver, MaxDepth = SavedTextLimits.MaxDepth };
        options.MakeReadOnly();
        return options;
    }

    // Each keyed member is written and read under its short key; its local name stays readable (never written).
    private static void UseCloudCopyKeys(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        List<JsonPropertyInfo>? localNames = null;
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider?.GetCustomAttributes(typeof(CloudCopyKeyAttribute), inherit: true) is not [CloudCopyKeyAttribute key, ..]) continue;
            var localName = property.Name;
            property.Name = key.Key;
            if (localName == key.Key || property.Set == null) continue;
            var alias = typeInfo.CreateJsonPropertyInfo(property.PropertyType, localName);
            alias.Set = property.Set;
            alias.CustomConverter = property.CustomConverter;
            alias.NumberHandling = property.NumberHandling;
            (localNames ??= new List<JsonPropertyInfo>()).Add(alias);
        }
        if (localNames == null) return;
        var taken = typeInfo.Properties.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var alias in localNames)
            if (taken.Add(alias.Name)) typeInfo.Properties.Add(alias);
    }
}
