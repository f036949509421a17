using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The micro events document as this device last downloaded it, saved under "microEventsServerDataCache", with
/// two lookups built on first use: definitions by micro event id, and each UTC day's schedule entries by the
/// day's exact midnight.
/// </summary>
public class MicroEventsServerDataCacheDto : VersionedStateDtoWithDefault<MicroEventsServerDataCacheDto>
{
    public const int CURRENT_VERSION = 1;

    [JsonInclude]
    private long _clientLastDownloadedUpdatesAtTicks;

    [JsonIgnore]
    private bool _initialized;

    [JsonInclude]
    private FirestoreMicroEventData[] _cachedMicroEvents = [];

    [JsonInclude]
    private FirestoreMicroEventScheduleData[] _cachedMicroEventSchedules = [];

    [JsonIgnore]
    private Dictionary<string, FirestoreMicroEventData>? _microEventsByMicroEventId = new(StringComparer.Ordinal);

    [JsonIgnore]
    private Dictionary<DateTimeOffset, List<FirestoreMicroEventScheduleData>>? _microEventSchedulesByScheduledDate = new();

    [JsonIgnore]
    public override int LatestVersion => CURRENT_VERSION;

    [JsonIgnore]
    public DateTimeOffset ClientLastDownloadedUpdatesAt => new(_clientLastDownloadedUpdatesAtTicks, TimeSpan.Zero);

    [JsonIgnore]
    public FirestoreMicroEventData[] CachedMicroEvents => _cachedMicroEvents;

    [JsonIgnore]
    public FirestoreMicroEventScheduleData[] CachedMicroEventSchedules => _cachedMicroEventSchedules;

    [JsonIgnore]
    public Dictionary<string, FirestoreMicroEventData> MicroEventsByMicroEventId
    {
        get
        {
            _microEventsByMicroEventId ??= new Dictionary<string, FirestoreMicroEventData>(StringComparer.Ordinal);
            TryInitialize();
            return _microEventsByMicroEventId;
        }
    }

    [JsonIgnore]
    public Dictionary<DateTimeOffset, List<FirestoreMicroEventScheduleData>> MicroEventSchedulesByScheduledDate
    {
        get
        {
            _microEventSchedulesByScheduledDate ??= new Dictionary<DateTimeOffset, List<FirestoreMicroEventScheduleData>>();
            TryInitialize();
            return _microEventSchedulesByScheduledDate;
        }
    }

    /// <summary>Builds the lookups from the saved arrays once per record (after loading from disk they are empty).</summary>
    public void TryInitialize()
    {
        if (!_initialized) UpdateCache(_cachedMicroEvents, _cachedMicroEventSchedules, ClientLastDownloadedUpdatesAt);
    }

    public void UpdateCache(FirestoreMicroEventsData firestoreMicroEventsData, DateTimeOffset updatedAt)
    {
        ArgumentNullException.ThrowIfNull(firestoreMicroEventsData);
        UpdateCache(firestoreMicroEventsData.MicroEvents, firestoreMicroEventsData.MicroEventSchedules, updatedAt);
    }

    /// <summary>
    /// Replaces the arrays and the time, and rebuilds both lookups in array order: a later definition with the
    /// same id replaces an earlier one, and each day's list keeps the document order of that day's entries.
    /// </summary>
    public void UpdateCache(FirestoreMicroEventData[]? microEvents, FirestoreMicroEventScheduleData[]? microEventSchedules, DateTimeOffset updatedAt)
    {
        _initialized = true;
        // Null elements of a malformed document are left out, so no lookup ever holds a hole.
        _cachedMicroEvents = microEvents == null ? [] : microEvents.Where(m => m != null).ToArray();
        _cachedMicroEventSchedules = microEventSchedules == null ? [] : microEventSchedules.Where(s => s != null).ToArray();
        UpdateLastUpdatedAtTime(updatedAt);

        _microEventsByMicroEventId ??= new Dictionary<string, FirestoreMicroEventData>(StringComparer.Ordinal);
        _microEventsByMicroEventId.Clear();
        foreach (var microEvent in _cachedMicroEvents)
            if (microEvent.EngineId != null) _microEventsByMicroEventId[microEvent.EngineId] = microEvent;

        _microEventSchedulesByScheduledDate ??= new Dictionary<DateTimeOffset, List<FirestoreMicroEventScheduleData>>();
        _microEventSchedulesByScheduledDate.Clear();
        foreach (var entry in _cachedMicroEventSchedules)
        {
            if (!_microEventSchedulesByScheduledDate.TryGetValue(entry.ScheduledDate, out var day))
                _microEventSchedulesByScheduledDate[entry.ScheduledDate] = day = new List<FirestoreMicroEventScheduleData>();
            day.Add(entry);
        }
    }

    public void UpdateLastUpdatedAtTime(DateTimeOffset updatedAt) => _clientLastDownloadedUpdatesAtTicks = updatedAt.UtcTicks;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _clientLastDownloadedUpdatesAtTicks = 0;
    }
}
