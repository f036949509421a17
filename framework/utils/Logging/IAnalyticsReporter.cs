/// <summary>An analytics sink: receives every event and user property.</summary>
public interface IAnalyticsReporter
{
    void LogEvent(string eventName, AnalyticsParameter[]? parameters);

    void SetUserProperty(string userProperty, string? value);
}
