using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Serialization;

namespace Brewnix.State;

/// <summary>
/// The JSON form of the saved records in the cloud copy. A text is always read into the record type the
/// caller names (nothing in the data chooses a type), and texts or string values beyond the limits of
/// <see cref="SavedTextLimits"/> are refused with <see cref="InvalidDataException"/> or <see cref="JsonException"/>
/// before they can fill memory.
/// </summary>
public static class SavedRecordJson
{
    private static readonly JsonSerializerOptions ReadOptions = CreateReadOptions();

    /// <summary>The record's text, written with the shared record settings.</summary>
    public static string Write<T>(T record) where T : class => Records.Serialize(record);

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; never null.</summary>
    public static T Read<T>(string text) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        SavedTextLimits.CheckRecordText(text.Length, typeof(T).Name);
        return JsonSerializer.Deserialize<T>(text, ReadOptions)
            ?? throw new InvalidDataException("The " + typeof(T).Name + " text holds null instead of a record.");
    }

    private static JsonSerializerOptions CreateReadOptions()
    {
        var options = new JsonSerializerOptions(JsonOptions.Default) { MaxDepth = 64 };
        options.Converters.Add(new CappedStringConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Reads strings (values and dictionary keys) like the default, refusing any longer than the cap.</summary>
    private sealed class CappedStringConverter : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Checked(reader.GetString());

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Checked(reader.GetString()) ?? "";

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value);

        private static string? Checked(string? value)
        {
            if (value != null && value.Length > SavedTextLimits.MaxStringValueLength)
            {
                throw new JsonException(string.Format(
                    "A string of {0} characters is longer than the {1} a saved record may hold; the record was not read.",
                    value.Length, SavedTextLimits.MaxStringValueLength));
            }
            return value;
        }
    }
}
