using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Serialization;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// The text of a saved record in the cloud copy: the shared record settings, with every member that carries a
/// <see cref="CloudCopyKeyAttribute"/> written and read under its short key. Records without the attribute read
/// and write exactly as locally.
/// </summary>
public static class CloudCopyJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, record?.GetType() ?? typeof(T), Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseCloudCopyKeys);
        var options = new JsonSerializerOptions(JsonOptions.Default) { TypeInfoResolver = resolver };
        options.MakeReadOnly();
        return options;
    }

    private static void UseCloudCopyKeys(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider?.GetCustomAttributes(typeof(CloudCopyKeyAttribute), inherit: true) is [CloudCopyKeyAttribute key, ..])
                property.Name = key.Key;
        }
    }
}
