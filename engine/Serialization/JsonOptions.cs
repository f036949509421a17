using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Serialization;

/// <summary>
/// The one set of JSON settings for saved records, documents and data assets, so that everything the game
/// writes reads back the same way everywhere:
/// <list type="bullet">
/// <item>public fields are included as well as properties;</item>
/// <item>member and dictionary-key names are written exactly as the C# members are named (no camel-casing),
/// and matched case-sensitively when read;</item>
/// <item>enums are numbers; 64-bit integers are written and read exactly;</item>
/// <item>a local <see cref="DateTime"/> is written with its offset and read back as local time (Kind kept);
/// UTC and unspecified times keep their kind as well;</item>
/// <item>NaN and the infinities are written as "NaN", "Infinity", "-Infinity", so one odd float cannot make a
/// whole record unsavable;</item>
/// <item>compact output (<see cref="Default"/>); <see cref="Indented"/> for files meant to be read by people.</item>
/// </list>
/// Both objects are read-only and safe to share between threads.
/// </summary>
public static class JsonOptions
{
    public static JsonSerializerOptions Default { get; } = Create(indented: false);

    public static JsonSerializerOptions Indented { get; } = Create(indented: true);

    private static JsonSerializerOptions Create(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }
}
