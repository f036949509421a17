using System.Text.Json.Serialization;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// The local copy of the "gameboardEvents" document, saved under "eventGameboardServerDataCache": the event types as
/// downloaded and when the download began. The index of events by id and the windows of each type are derived,
/// never saved, and rebuilt on first use after a load and by every update.
/// <para>
/// An event whose track cannot be played is refused here, with an Error line: a level that needs 0 points or fewer
/// (it could be passed without playing, or a level-up loop could never end), or fewer rewards than levels (a reached
/// level would pay nothing), or a reward that is empty or does not pair its items with quantities. A refused event is not indexed and its windows are not handed out, so it never starts.
/// </para>
/// </summary>
public sealed class GameboardEventsServerDataCacheDto : VersionedStateDtoWithDefault<GameboardEventsServerDataCacheDto>, IServerDataDocumentCache<FirestoreGameboardEventsData>
{
    public const int CURRENT_VERSION = 1;

    private const string LogPrefix = "GameboardEventsServerDataCacheDto.UpdateCache: ";

    [JsonInclude]
    private long _clientLastDownloadedUpdatesAtTicks;

    [JsonInclude]
    private List<FirestoreGameboardEventTypeData?>? _cachedTypes = new();

    private Dictionary<string, FirestoreGameboardEventData>? _cachedEventsById = new(StringComparer.Ordinal);
    private Dictionary<string, List<GameboardEventSchedule>>? _scheduledEvents = new(StringComparer.Ordinal);
    private bool _initialized;

    [JsonIgnore]
    public override int LatestVersion => CURRENT_VERSION;

    [JsonIgnore]
    public DateTimeOffset ClientLastDownloadedUpdatesAt => new(_clientLastDownloadedUpdatesAtTicks, TimeSpan.Zero);

    [JsonIgnore]
    public IReadOnlyList<FirestoreGameboardEventTypeData?> CachedTypes => _cachedTypes ??= new List<FirestoreGameboardEventTypeData?>();

    /// <summary>Playable events by "_uI", over all types.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, FirestoreGameboardEventData> CachedEventsById
    {
        get
        {
            _cachedEventsById ??= new Dictionary<string, FirestoreGameboardEventData>(StringComparer.Ordinal);
            TryInitialize();
            return _cachedEventsById;
        }
    }

    /// <summary>Per event type, its windows in document order.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, List<GameboardEventSchedule>> ScheduledEvents
    {
        get
        {
            _scheduledEvents ??= new Dictionary<string, List<GameboardEventSchedule>>(StringComparer.Ordinal);
            TryInitialize();
            return _scheduledEvents;
        }
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _clientLastDownloadedUpdatesAtTicks = 0;
        _cachedTypes = new List<FirestoreGameboardEventTypeData?>();
    }

    /// <summary>Builds the index and the windows from the stored types, once per loaded record.</summary>
    public void TryInitialize()
    {
        if (!_initialized) UpdateCache(CachedTypes, ClientLastDownloadedUpdatesAt);
    }

    public void UpdateCache(FirestoreGameboardEventsData data, DateTimeOffset updatedAt)
    {
        ArgumentNullException.ThrowIfNull(data);
        UpdateCache(data.EventTypes, updatedAt);
    }

    /// <summary>
    /// Replaces the whole content: events by id (a later record with the same id replaces an earlier one) and, per
    /// type, its windows in order (two entries of one type share one list). Records that are empty or lack their id,
    /// and schedules that lack a date, are left out with a Warning.
    /// </summary>
    public void UpdateCache(IEnumerable<FirestoreGameboardEventTypeData?>? eventTypes, DateTimeOffset updatedAt)
    {
        _initialized = true;
        _cachedTypes = eventTypes?.ToList() ?? new List<FirestoreGameboardEventTypeData?>();
        _clientLastDownloadedUpdatesAtTicks = updatedAt.UtcTicks;
        var eventsById = new Dictionary<string, FirestoreGameboardEventData>(StringComparer.Ordinal);
        var refused = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in _cachedTypes)
        {
            foreach (var eventData in type?.Events ?? [])
            {
                if (string.IsNullOrEmpty(eventData?.EngineId))
                {
                    Logger.Log(LogPrefix + "An event record without an id is left out.", LogLevel.Warning);
                    continue;
                }
                var problem = FindTrackProblem(eventData);
                if (problem == null)
                {
                    eventsById[eventData.EngineId] = eventData;
                    refused.Remove(eventData.EngineId);
                    continue;
                }
                Logger.Log(LogPrefix + "Event " + eventData.EngineId + " is refused: " + problem + ".", LogLevel.Error);
                eventsById.Remove(eventData.EngineId);
                refused.Add(eventData.EngineId);
            }
        }

        var scheduledEvents = new Dictionary<string, List<GameboardEventSchedule>>(StringComparer.Ordinal);
        foreach (var type in _cachedTypes)
        {
            if (type?.EventType == null)
            {
                Logger.Log(LogPrefix + "An event type without its name \"t\" is left out.", LogLevel.Warning);
                continue;
            }
            if (!scheduledEvents.TryGetValue(type.EventType, out var windows)) scheduledEvents[type.EventType] = windows = new List<GameboardEventSchedule>();
            foreach (var schedule in type.Schedules ?? [])
            {
                if (schedule == null) Logger.Log(LogPrefix + "An empty schedule record of type " + type.EventType + " is left out.", LogLevel.Warning);
                // A missing date would read as the first day of the calendar and open the window at once.
                else if (schedule.StartDate.UtcTicks == 0 || schedule.EndDate.UtcTicks == 0)
                    Logger.Log(LogPrefix + "Schedule " + schedule.EngineId + " of type " + type.EventType + " lacks a date and is left out.", LogLevel.Warning);
                else if (schedule.EventId == null || !refused.Contains(schedule.EventId)) windows.Add(new GameboardEventSchedule(schedule));
            }
        }
        _cachedEventsById = eventsById;
        _scheduledEvents = scheduledEvents;
    }

    private static string? FindTrackProblem(FirestoreGameboardEventData eventData)
    {
        var requirements = eventData.EventCurrencyRequirements ?? [];
        for (var i = 0; i < requirements.Count; i++)
        {
            if (requirements[i] <= 0) return "track level " + i + " needs " + requirements[i] + " points";
        }
        var rewards = eventData.Rewards ?? [];
        if (rewards.Count < requirements.Count) return "it has " + rewards.Count + " rewards for " + requirements.Count + " track levels";
        for (var i = 0; i < rewards.Count; i++)
        {
            if (rewards[i] is not { } reward) return "reward " + i + " is empty";
            if ((reward.Quantities?.Count ?? 0) != (reward.ItemIds?.Count ?? 0)) return "reward " + i + " has not one quantity per item";
            if (reward.ItemIds != null && reward.ItemIds.Any(string.IsNullOrEmpty)) return "reward " + i + " has an empty item id";
        }
        return null;
    }
}
