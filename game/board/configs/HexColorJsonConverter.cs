using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Brewnix.Configs;

/// <summary>Reads and writes a colour as "#RRGGBB" or "#RRGGBBAA", the form designers edit in config files.</summary>
public sealed class HexColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (Color.TryParseHtml(text, out var color)) return color;
        throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex(withAlpha: value.A < 1f));
}
