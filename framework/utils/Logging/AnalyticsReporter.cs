using Engine.Core;

/// <summary>
/// The one entry for analytics events and user properties: every call goes, in registration order, to
/// each registered sink, unchanged. With no sink registered everything is dropped.
/// </summary>
public static class AnalyticsReporter
{
    private static readonly SinkList<IAnalyticsReporter> Sinks = new();

    static AnalyticsReporter() => StaticState.OnReset(Sinks.Clear);

    public static void Register(IAnalyticsReporter? reporter) => Sinks.Add(reporter);

    public static void Unregister(IAnalyticsReporter? reporter) => Sinks.Remove(reporter);

    /// <summary>Hands the same name and the same array (not copied) to every sink.</summary>
    public static void LogEvent(string? eventName, AnalyticsParameter[]? parameters)
    {
        if (string.IsNullOrWhiteSpace(eventName)) return;
        foreach (var sink in Sinks) sink.LogEvent(eventName, parameters);
    }

    public static void SetUserProperty(string? userProperty, string? value)
    {
        if (string.IsNullOrWhiteSpace(userProperty)) return;
        foreach (var sink in Sinks) sink.SetUserProperty(userProperty, value);
    }
}
