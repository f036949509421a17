using System.Text.Json.Serialization;

namespace Quorvanta.Scheduling.Runtime;

/// <summary>One concrete time window of one schedule of one feature, shared by reference between the scheduler, its saved state and the feature.</summary>
public sealed class ScheduledItem
{
    [JsonInclude, JsonPropertyName("_featureIdentifier")]
    private string _featureIdentifier = "";

    [JsonInclude, JsonPropertyName("_scheduleIdentifier")]
    private string _scheduleIdentifier = "";

    [JsonInclude, JsonPropertyName("_state")]
    internal ScheduleState _state;

    [JsonInclude, JsonPropertyName("_targetState")]
    internal ScheduleState _targetState;

    [JsonInclude, JsonPropertyName("_timeType")]
    private ScheduleTimeType _timeType;

    [JsonInclude, JsonPropertyName("_startDateTicks")]
    private long _startDateTicks;

    [JsonInclude, JsonPropertyName("_endDateTicks")]
    private long _endDateTicks;

    [JsonInclude, JsonPropertyName("_metadata")]
    private Dictionary<string, string> _metadata = new();

    /// <summary>For reading the saved form.</summary>
    public ScheduledItem()
    {
    }

    /// <summary>Keeps <paramref name="metadata"/> itself (not a copy); an empty map when none is given.</summary>
    public ScheduledItem(
        string featureIdentifier,
        string scheduleIdentifier,
        ScheduleState state,
        ScheduleTimeType timeType,
        DateTimeOffset startDate,
        DateTimeOffset endDate,
        Dictionary<string, string>? metadata)
    {
        _featureIdentifier = featureIdentifier;
        _scheduleIdentifier = scheduleIdentifier;
        _state = state;
        _targetState = state;
        _timeType = timeType;
        _startDateTicks = DateTicks.Store(startDate);
        _endDateTicks = DateTicks.Store(endDate);
        _metadata = metadata ?? new Dictionary<string, string>();
    }

    [JsonIgnore]
    public string FeatureIdentifier => _featureIdentifier;

    [JsonIgnore]
    public string ScheduleIdentifier => _scheduleIdentifier;

    [JsonIgnore]
    public ScheduleState CurrentState => _state;

    /// <summary>The state the item is to reach; differs from <see cref="CurrentState"/> only after a failed move.</summary>
    [JsonIgnore]
    public ScheduleState TargetState => _targetState;

    [JsonIgnore]
    public ScheduleTimeType TimeType => _timeType;

    /// <summary>The stored start read back at offset zero.</summary>
    [JsonIgnore]
    public DateTimeOffset StartDate => DateTicks.Read(_startDateTicks);

    [JsonIgnore]
    public DateTimeOffset EndDate => DateTicks.Read(_endDateTicks);

    [JsonIgnore]
    public Dictionary<string, string> Metadata => _metadata ??= new Dictionary<string, string>();

    public ScheduleStateChange ChangeState(ScheduleState newState, ScheduleState targetState)
    {
        var previous = _state;
        _state = newState;
        _targetState = targetState;
        return new ScheduleStateChange(this, previous, newState);
    }

    public override string ToString() =>
        $"ScheduledItem: {_featureIdentifier}/{_scheduleIdentifier} {_state}->{_targetState} {_timeType} {StartDate:O} - {EndDate:O}";
}
