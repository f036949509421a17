using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Serialization;

/// <summary>Turns records into JSON text and back with the shared <see cref="JsonOptions"/>.</summary>
public static class Records
{
    /// <summary>Compact JSON of <paramref name="value"/> (indented when asked), written as its run-time type.</summary>
    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(T), indented ? JsonOptions.Indented : JsonOptions.Default);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; throws <see cref="JsonException"/> when it does not fit.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, JsonOptions.Default);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, JsonOptions.Default);

    public static JsonNode? ToNode(object? value, Type type) => JsonSerializer.SerializeToNode(value, type, JsonOptions.Default);

    public static object? FromNode(JsonNode? node, Type type) => node.Deserialize(type, JsonOptions.Default);
}
