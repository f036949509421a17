using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>One dated window of an offer ("_uI" is the schedule id). The cloud holds timestamps; the local copy holds UTC ticks.</summary>
public sealed class FirestoreOfferScheduleData : FirestoreServerData
{
    [JsonInclude, JsonPropertyName("s")]
    private long _startDateTicks;

    [JsonInclude, JsonPropertyName("e")]
    private long _endDateTicks;

    /// <summary>The "_uI" of the offer this window runs.</summary>
    [CloudField("o"), JsonPropertyName("o")]
    public string? OfferId { get; set; }

    [CloudField("s"), JsonIgnore]
    public DateTimeOffset StartDate
    {
        get => new(_startDateTicks, TimeSpan.Zero);
        set => _startDateTicks = value.UtcTicks;
    }

    [CloudField("e"), JsonIgnore]
    public DateTimeOffset EndDate
    {
        get => new(_endDateTicks, TimeSpan.Zero);
        set => _endDateTicks = value.UtcTicks;
    }
}
