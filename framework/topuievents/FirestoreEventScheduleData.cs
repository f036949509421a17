using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The order of events ("_uI" is the schedule's id): the first window's start as UTC ticks and the event ids in running order.</summary>
public sealed class FirestoreEventScheduleData : FirestoreServerData
{
    [CloudField("i"), JsonPropertyName("i")]
    public long ScheduleInitializationTicks { get; set; }

    [CloudField("e"), JsonPropertyName("e")]
    public List<string?>? EventIds { get; set; } = new();

    /// <summary>The start ticks at offset zero; none when they are not a valid time.</summary>
    [JsonIgnore]
    public DateTimeOffset? ScheduleInitializationDateTime =>
        ScheduleInitializationTicks >= 0 && ScheduleInitializationTicks <= DateTime.MaxValue.Ticks
            ? new DateTimeOffset(ScheduleInitializationTicks, TimeSpan.Zero)
            : null;
}
