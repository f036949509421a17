using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>The cloud document "microEvents": every micro event definition ("e") and every schedule entry of every day ("s").</summary>
public class FirestoreMicroEventsData : FirestoreDocumentRootData
{
    public const string MICRO_EVENTS_KEY = "e";
    public const string MICRO_EVENT_SCHEDULES_KEY = "s";

    [JsonInclude]
    private FirestoreMicroEventData[]? e;

    [JsonInclude]
    private FirestoreMicroEventScheduleData[]? s;

    [CloudField(MICRO_EVENTS_KEY)]
    [JsonIgnore]
    public FirestoreMicroEventData[]? MicroEvents
    {
        get => e;
        set => e = value;
    }

    [CloudField(MICRO_EVENT_SCHEDULES_KEY)]
    [JsonIgnore]
    public FirestoreMicroEventScheduleData[]? MicroEventSchedules
    {
        get => s;
        set => s = value;
    }
}
