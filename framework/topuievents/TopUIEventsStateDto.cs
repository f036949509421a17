using Quorvanta.Save.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>Progress of every top-bar event the player has taken part in, and which one runs now.</summary>
public class TopUIEventsStateDto : VersionedStateDtoWithDefault<TopUIEventsStateDto>, IDeepCopyable<TopUIEventsStateDto>
{
    /// <summary>Dated id of the running event; none when no event runs.</summary>
    public string? _currentEventId;

    public Dictionary<string, TopUIEventStateDto>? _eventsByDatedEventId;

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

    public void ClearCurrentEvent() => _currentEventId = null;

    public TopUIEventsStateDto DeepCopy() => new()
    {
        version = version,
        _currentEventId = _currentEventId,
        _eventsByDatedEventId = _eventsByDatedEventId?.ToDictionary(entry => entry.Key, entry => entry.Value?.DeepCopy()!, StringComparer.Ordinal),
    };
}

/// <summary>One top-bar event's progress.</summary>
public class TopUIEventStateDto : IDeepCopyable<TopUIEventStateDto>
{
    public string? _datedEventId;

    /// <summary>Points gathered inside the current level.</summary>
    public int _currentXp;

    /// <summary>Completed levels, from 0.</summary>
    public int _currentLevel;

    /// <summary>Completed levels whose reward has been granted.</summary>
    public int _currentUnclaimedIndex;

    public TopUIEventStateDto DeepCopy() => (TopUIEventStateDto)MemberwiseClone();
}
