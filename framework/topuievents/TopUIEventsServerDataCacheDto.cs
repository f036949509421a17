using System.Text.Json.Serialization;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The local copy of the "topUIEvents" document, saved under "topUIEventsServerDataCache": the actions, events and
/// schedule as downloaded and when the download began. The lookups by id and the generated event windows are
/// derived, never saved, and rebuilt on first use after a load and by every update.
/// </summary>
public sealed class TopUIEventsServerDataCacheDto : VersionedStateDtoWithDefault<TopUIEventsServerDataCacheDto>, IServerDataDocumentCache<FirestoreTopUIEventsData>
{
    public const int CURRENT_VERSION = 1;

    [JsonInclude]
    private long _clientLastDownloadedUpdatesAtTicks;

    [JsonInclude]
    private List<FirestoreEventActionData?>? _cachedEventActions = new();

    [JsonInclude]
    private List<FirestoreEventData?>? _cachedEvents = new();

    [JsonInclude]
    private FirestoreEventScheduleData? _cachedEventSchedule = new();

    private Dictionary<string, FirestoreEventData> _cachedEventsById = new(StringComparer.Ordinal);
    private Dictionary<string, FirestoreEventActionData> _cachedEventActionsById = new(StringComparer.Ordinal);
    private List<EventSchedule> _scheduledEvents = new();
    private bool _initialized;

    [JsonIgnore]
    public override int LatestVersion => CURRENT_VERSION;

    [JsonIgnore]
    public DateTimeOffset ClientLastDownloadedUpdatesAt => new(_clientLastDownloadedUpdatesAtTicks, TimeSpan.Zero);

    [JsonIgnore]
    public IReadOnlyList<FirestoreEventActionData?> CachedEventActions => _cachedEventActions ?? [];

    [JsonIgnore]
    public IReadOnlyList<FirestoreEventData?> CachedEvents => _cachedEvents ?? [];

    [JsonIgnore]
    public FirestoreEventScheduleData CachedEventSchedule => _cachedEventSchedule ??= new FirestoreEventScheduleData();

    [JsonIgnore]
    public IReadOnlyDictionary<string, FirestoreEventData> CachedEventsById
    {
        get
        {
            TryInitialize();
            return _cachedEventsById;
        }
    }

    [JsonIgnore]
    public IReadOnlyDictionary<string, FirestoreEventActionData> CachedEventActionsById
    {
        get
        {
            TryInitialize();
            return _cachedEventActionsById;
        }
    }

    /// <summary>The event windows in schedule order.</summary>
    [JsonIgnore]
    public IReadOnlyList<EventSchedule> ScheduledEvents
    {
        get
        {
            TryInitialize();
            return _scheduledEvents;
        }
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _clientLastDownloadedUpdatesAtTicks = 0;
        _cachedEventActions = new List<FirestoreEventActionData?>();
        _cachedEvents = new List<FirestoreEventData?>();
        _cachedEventSchedule = new FirestoreEventScheduleData();
    }

    public void UpdateCache(FirestoreTopUIEventsData data, DateTimeOffset updatedAt)
    {
        ArgumentNullException.ThrowIfNull(data);
        UpdateCache(data.EventActions, data.Events, data.EventSchedule, updatedAt);
    }

    /// <summary>
    /// Replaces the content and rebuilds the lookups and windows. When the windows cannot be generated the record
    /// keeps the new content and its earlier windows, and the generator's exception is thrown on, so a download
    /// with such a schedule fails and the copy on disk stays as it was.
    /// </summary>
    public void UpdateCache(IEnumerable<FirestoreEventActionData?>? actions, IEnumerable<FirestoreEventData?>? events,
        FirestoreEventScheduleData? schedule, DateTimeOffset updatedAt)
    {
        _initialized = true;
        _cachedEventActions = actions?.ToList() ?? new List<FirestoreEventActionData?>();
        _cachedEvents = events?.ToList() ?? new List<FirestoreEventData?>();
        _cachedEventSchedule = schedule ?? new FirestoreEventScheduleData();
        _clientLastDownloadedUpdatesAtTicks = updatedAt.UtcTicks;
        _cachedEventsById = ById(_cachedEvents);
        _cachedEventActionsById = ById(_cachedEventActions);
        _scheduledEvents = new EventScheduleGenerator(_cachedEventSchedule, _cachedEvents).Generate();
    }

    /// <summary>Builds the derived fields from the stored content, once per loaded record; a schedule that no longer generates leaves no windows.</summary>
    private void TryInitialize()
    {
        if (_initialized) return;
        try
        {
            UpdateCache(_cachedEventActions, _cachedEvents, _cachedEventSchedule, ClientLastDownloadedUpdatesAt);
        }
        catch (EventScheduleGeneratorException e)
        {
            Logger.Log("TopUIEventsServerDataCacheDto.TryInitialize: Failed to generate the event windows: " + e.Message, LogLevel.Error);
            Logger.LogException(e);
        }
    }

    /// <summary>Records by "_uI" in list order, a later duplicate replacing an earlier one; records without an id are left out.</summary>
    private static Dictionary<string, T> ById<T>(IEnumerable<T?> records) where T : Firebase.Runtime.FirestoreServerData
    {
        var byId = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            if (record?.EngineId != null) byId[record.EngineId] = record;
        }
        return byId;
    }
}
