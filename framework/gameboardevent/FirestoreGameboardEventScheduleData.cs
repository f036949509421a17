using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>One date window of an event type ("_uI" is the schedule row id). The cloud holds timestamps; memory and the cache hold UTC ticks.</summary>
public sealed class FirestoreGameboardEventScheduleData : FirestoreServerData
{
    [JsonInclude, JsonPropertyName("sd")]
    private long _startDateTicks;

    [JsonInclude, JsonPropertyName("ed")]
    private long _endDateTicks;

    [CloudField("sd"), JsonIgnore]
    public DateTimeOffset StartDate
    {
        get => new(_startDateTicks, TimeSpan.Zero);
        set => _startDateTicks = value.UtcTicks;
    }

    [CloudField("ed"), JsonIgnore]
    public DateTimeOffset EndDate
    {
        get => new(_endDateTicks, TimeSpan.Zero);
        set => _endDateTicks = value.UtcTicks;
    }

    /// <summary>The "_uI" of the event this window runs.</summary>
    [CloudField("ei"), JsonPropertyName("ei")]
    public string? EventId { get; set; }
}
