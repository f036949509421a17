using Platform.Cloud;
using Platform.Cloud.Telemetry;

/// <summary>
/// The analytics sink of the running game: events with their typed parameters (same order, same names) and
/// user properties go to the analytics service. Silent while the cloud is unavailable.
/// </summary>
public sealed class FirebaseAnalyticsReporter : IAnalyticsReporter
{
    public void LogEvent(string eventName, AnalyticsParameter[]? parameters)
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        var source = parameters ?? [];
        var converted = new AnalyticsEventParameter[source.Length];
        for (var i = 0; i < source.Length; i++) converted[i] = Convert(source[i]);
        CloudApp.DefaultInstance.Analytics.LogEvent(eventName, converted);
    }

    public void SetUserProperty(string userProperty, string? value)
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        CloudApp.DefaultInstance.Analytics.SetUserProperty(userProperty, value);
    }

    private static AnalyticsEventParameter Convert(AnalyticsParameter parameter)
    {
        var value = parameter.Value;
        if (value.TryGetLong(out var integer)) return AnalyticsEventParameter.Integer(parameter.Key, integer);
        if (value.TryGetDouble(out var number)) return AnalyticsEventParameter.Number(parameter.Key, number);
        value.TryGetString(out var text);
        return AnalyticsEventParameter.Text(parameter.Key, text ?? "");
    }
}
