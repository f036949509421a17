using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>One scored action ("_uI" is its id): its category and the bounds its value must meet, one bound per operator.</summary>
public sealed class FirestoreEventActionData : FirestoreServerData
{
    [CloudField("c"), JsonPropertyName("c")]
    public string? ActionCategory { get; set; }

    [CloudField("v"), JsonPropertyName("v")]
    public List<int>? ActionValues { get; set; }

    /// <summary>"&lt;", "&lt;=", "&gt;", "&gt;=", "=" or "==", paired with the values by position.</summary>
    [CloudField("o"), JsonPropertyName("o")]
    public List<string?>? ActionOperators { get; set; }
}
