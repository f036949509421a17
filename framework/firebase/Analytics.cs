using System.Globalization;
using Platform.Cloud.Telemetry;

namespace Quorvanta.Firebase.Runtime;

/// <summary>Analytics helpers of the live features: events stamped with their period's start date, mirrored user properties.</summary>
public static class Analytics
{
    /// <summary>Sends the event with the given parameters followed, always last, by the start date as "yyyy-MM-dd".</summary>
    public static void LogEventWithStartDate(string eventName, DateTime startDate, params AnalyticsParameter[] parameters)
    {
        var source = parameters ?? [];
        var all = new AnalyticsParameter[source.Length + 1];
        Array.Copy(source, all, source.Length);
        all[^1] = new AnalyticsParameter(AnalyticsService.StartDateParameter, startDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        AnalyticsReporter.LogEvent(eventName, all);
    }

    /// <summary>Sets the user property and the crash-report key of the same name; a failure is logged, never thrown.</summary>
    public static void SetUserProperty(string userProperty, string? value)
    {
        try
        {
            AnalyticsReporter.SetUserProperty(userProperty, value);
            Logger.SetCustomKey(userProperty, value ?? "");
        }
        catch (Exception e)
        {
            Logger.Log("Failed to set user property: " + userProperty + " to value: " + value, LogLevel.Debug);
            Logger.LogException(e);
        }
    }
}
