using System.Globalization;
using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// Progress of every top-bar event the player has taken part in, keyed by dated event id
/// ("{event}.{yyyy-MM-dd}.{yyyy-MM-dd}"), and which one runs now.
/// </summary>
public class TopUIEventsStateDto : VersionedStateDtoWithDefault<TopUIEventsStateDto>, IDeepCopyable<TopUIEventsStateDto>
{
    /// <summary>Dated id of the running event; none when no event runs.</summary>
    public string? _currentEventId;

    public Dictionary<string, TopUIEventStateDto>? _eventsByDatedEventId;

    [JsonIgnore]
    public override int LatestVersion => 1;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _currentEventId = null;
        _eventsByDatedEventId = new Dictionary<string, TopUIEventStateDto>(StringComparer.Ordinal);
    }

    /// <summary>The entry of the running event; none when no id is current or it has no entry.</summary>
    public TopUIEventStateDto? GetCurrentEvent() =>
        !string.IsNullOrEmpty(_currentEventId) && _eventsByDatedEventId != null && _eventsByDatedEventId.TryGetValue(_currentEventId, out var entry)
            ? entry
            : null;

    public bool TryGetEventState(string datedEventId, out TopUIEventStateDto? eventState)
    {
        eventState = null;
        return _eventsByDatedEventId != null && _eventsByDatedEventId.TryGetValue(datedEventId, out eventState);
    }

    /// <summary>Makes the configuration's dated id current and answers its entry, created with zeros on first sight.</summary>
    public TopUIEventStateDto SetCurrentEvent(RuntimeEventConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var datedEventId = configuration.UniqueEventId;
        _eventsByDatedEventId ??= new Dictionary<string, TopUIEventStateDto>(StringComparer.Ordinal);
        if (!_eventsByDatedEventId.TryGetValue(datedEventId, out var entry) || entry == null)
            _eventsByDatedEventId[datedEventId] = entry = new TopUIEventStateDto(datedEventId);
        _currentEventId = datedEventId;
        return entry;
    }

    public void ClearCurrentEvent() => _currentEventId = null;

    /// <summary>
    /// Drops the entries that can no longer run: a missing value, an empty key, a key of fewer than three "."
    /// parts, a last part that is not a date, or an end date whose 00:00 UTC lies before <paramref name="utcNow"/>.
    /// Only the last part is read, so an event id that itself holds "." is judged by its end date alone. The current
    /// entry is judged like any other.
    /// </summary>
    public void PruneExpiredEventData(DateTimeOffset utcNow)
    {
        if (_eventsByDatedEventId == null) return;
        var expired = new List<string>();
        foreach (var (key, entry) in _eventsByDatedEventId)
            if (entry == null || IsExpired(key, utcNow)) expired.Add(key);
        foreach (var key in expired) _eventsByDatedEventId.Remove(key);
    }

    private static bool IsExpired(string key, DateTimeOffset utcNow)
    {
        if (string.IsNullOrWhiteSpace(key)) return true;
        var parts = key.Split('.');
        if (parts.Length < 3) return true;
        if (!DateTime.TryParse(parts[^1], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var end))
            return true;
        return utcNow.UtcDateTime > end.Date;
    }

    public TopUIEventsStateDto DeepCopy() => new()
    {
        version = version,
        _currentEventId = _currentEventId,
        _eventsByDatedEventId = _eventsByDatedEventId?.ToDictionary(entry => entry.Key, entry => entry.Value?.DeepCopy()!, StringComparer.Ordinal),
    };
}

/// <summary>One top-bar event's progress: points in the current level, levels completed and levels rewarded.</summary>
public class TopUIEventStateDto : IDeepCopyable<TopUIEventStateDto>, IEventLevelProgress
{
    public string? _datedEventId;

    /// <summary>Points gathered inside the current level.</summary>
    public int _currentXp;

    /// <summary>Completed levels, from 0.</summary>
    public int _currentLevel;

    /// <summary>Completed levels whose reward has been granted; levels from here to the current level wait.</summary>
    public int _currentUnclaimedIndex;

    public TopUIEventStateDto()
    {
    }

    public TopUIEventStateDto(string datedEventId) => _datedEventId = datedEventId;

    [JsonIgnore]
    public string? DatedEventId => _datedEventId;

    [JsonIgnore]
    public int CurrentXp => _currentXp;

    [JsonIgnore]
    public int CurrentLevel => _currentLevel;

    [JsonIgnore]
    public int CurrentUnclaimedIndex => _currentUnclaimedIndex;

    public void SetProgress(int currentXp, int currentLevel)
    {
        _currentXp = currentXp;
        _currentLevel = currentLevel;
    }

    public void SetUnclaimedIndex(int index) => _currentUnclaimedIndex = index;

    public TopUIEventStateDto DeepCopy() => (TopUIEventStateDto)MemberwiseClone();
}
