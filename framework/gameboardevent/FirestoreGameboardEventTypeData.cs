using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>One board event type ("garden"): its events and its date windows. The controller of that type takes this entry.</summary>
[CloudData]
public sealed class FirestoreGameboardEventTypeData
{
    [CloudField("t"), JsonPropertyName("t")]
    public string? EventType { get; set; }

    [CloudField("e"), JsonPropertyName("e")]
    public List<FirestoreGameboardEventData?>? Events { get; set; }

    [CloudField("sh"), JsonPropertyName("sh")]
    public List<FirestoreGameboardEventScheduleData?>? Schedules { get; set; }
}
