using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// One schedule entry: which micro event runs, on which UTC day (its midnight, matched exactly), at which
/// position of that day, for how many minutes, and the pause after it. Locally the day is kept as UTC ticks.
/// </summary>
public class FirestoreMicroEventScheduleData : FirestoreServerData
{
    [JsonInclude]
    private string? m;

    [JsonInclude]
    private long s;

    [JsonInclude]
    private int i;

    [JsonInclude]
    private int d;

    [JsonInclude]
    private int b;

    [CloudField("m")]
    [JsonIgnore]
    public string? MicroEventId
    {
        get => m;
        set => m = value;
    }

    /// <summary>The stored ticks as a UTC date-time; set stores the given value's UTC ticks.</summary>
    [CloudField("s")]
    [JsonIgnore]
    public DateTimeOffset ScheduledDate
    {
        get => new(s, TimeSpan.Zero);
        set => s = value.UtcTicks;
    }

    [CloudField("i")]
    [JsonIgnore]
    public int Index
    {
        get => i;
        set => i = value;
    }

    [CloudField("d")]
    [JsonIgnore]
    public int DurationInMinutes
    {
        get => d;
        set => d = value;
    }

    [CloudField("b")]
    [JsonIgnore]
    public int BufferInMinutes
    {
        get => b;
        set => b = value;
    }
}
