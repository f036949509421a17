using System.Text.Json.Serialization;

namespace Quorvanta.Scheduling.Runtime;

/// <summary>One feature's items, by schedule identifier.</summary>
public sealed class ScheduledItemCollection
{
    [JsonInclude, JsonPropertyName("scheduledItemsById")]
    public Dictionary<string, ScheduledItem> scheduledItemsById = new();
}
