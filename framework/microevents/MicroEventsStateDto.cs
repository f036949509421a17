using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// Where the daily schedule stands (the UTC day, the position in its list, the earliest time for the next
/// entry) and when each running micro event first started and ends. Saved under "microEventsState" by field
/// name; the cloud copy uses the short keys.
/// </summary>
public class MicroEventsStateDto : VersionedStateDtoWithDefault<MicroEventsStateDto>
{
    [JsonInclude, CloudCopyKey("n")]
    private long _nextEventAvailableAtTicks;

    [JsonInclude, CloudCopyKey("e")]
    private long _nextEventDateTicks;

    [JsonInclude, CloudCopyKey("i")]
    private int _nextEventIndex;

    [JsonInclude, CloudCopyKey("s")]
    private Dictionary<string, long> _runningEventsToStartAtTicks = new(StringComparer.Ordinal);

    [JsonInclude, CloudCopyKey("r")]
    private Dictionary<string, long> _runningEventsToEndAtTicks = new(StringComparer.Ordinal);

    [JsonIgnore]
    public override int LatestVersion => 1;

    [JsonIgnore]
    public DateTimeOffset NextEventAvailableAt
    {
        get => new(_nextEventAvailableAtTicks, TimeSpan.Zero);
        set => _nextEventAvailableAtTicks = value.UtcTicks;
    }

    [JsonIgnore]
    public DateTimeOffset CurrentEventDate => new(_nextEventDateTicks, TimeSpan.Zero);

    [JsonIgnore]
    public int CurrentEventIndex => _nextEventIndex;

    /// <summary>The first recorded start of each running event.</summary>
    [JsonIgnore]
    public Dictionary<string, long> RunningEventIdsToStartAtTicks => _runningEventsToStartAtTicks ??= new(StringComparer.Ordinal);

    /// <summary>The end of each recorded event; an id here is running or expiring.</summary>
    [JsonIgnore]
    public Dictionary<string, long> RunningEventIdsToEndAtTicks => _runningEventsToEndAtTicks ??= new(StringComparer.Ordinal);

    /// <summary>At the first look on a new UTC day: that day, index 0, and true.</summary>
    public bool TryUpdateCurrentMicroEventDate(DateTimeOffset now)
    {
        var day = UtcDay(now);
        if (CurrentEventDate == day) return false;
        _nextEventDateTicks = day.UtcTicks;
        _nextEventIndex = 0;
        return true;
    }

    public void UpdateNextEventSettingsForDate(DateTimeOffset eventDate, int dateIndex, DateTimeOffset nextEventAvailableAt)
    {
        _nextEventDateTicks = eventDate.UtcTicks;
        _nextEventIndex = dateIndex;
        _nextEventAvailableAtTicks = nextEventAvailableAt.UtcTicks;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _nextEventAvailableAtTicks = 0;
        _nextEventDateTicks = 0;
        _nextEventIndex = 0;
        _runningEventsToStartAtTicks = new Dictionary<string, long>(StringComparer.Ordinal);
        _runningEventsToEndAtTicks = new Dictionary<string, long>(StringComparer.Ordinal);
    }

    /// <summary>The midnight UTC that begins the UTC day of <paramref name="time"/>.</summary>
    public static DateTimeOffset UtcDay(DateTimeOffset time) => new(time.UtcDateTime.Date, TimeSpan.Zero);
}
