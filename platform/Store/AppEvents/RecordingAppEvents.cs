namespace Platform.Store.AppEvents;

/// <summary>One app event as it was logged.</summary>
public sealed record AppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object> Parameters);

/// <summary>Test double: keeps every event the network would accept, in order.</summary>
public sealed class RecordingAppEvents : IAppEventsService
{
    private readonly List<AppEvent> _events = new();

    public IReadOnlyList<AppEvent> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var kept = AppEventRules.Accept(name, parameters);
        if (kept == null) return;
        lock (_events) _events.Add(new AppEvent(name, valueToSum, new Dictionary<string, object>(kept, StringComparer.Ordinal)));
    }
}
