/*
 * Checks what analytics and crash report calls leave in the files of the cloud app, and that a
 * reporter which throws does not break its caller. A test starts the cloud, calls Analytics,
 * AnalyticsReporter or CrashlyticsLogger, and then reads the app's files back as one JSON element
 * per line. The order of lines and parameters is compared as well as their values.
 */
using System.Text.Json;
using Platform.Cloud.Telemetry;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

public sealed class TelemetrySinkTests : CloudTest
{
    /// <summary>
    /// Swallows events and throws only for user properties, so an exception in the log can come
    /// only from the property call under test.
    /// </summary>
    private sealed class FailingReporter : IAnalyticsReporter
    {
        public void LogEvent(string eventName, AnalyticsParameter[]? parameters)
        {
        }

        public void SetUserProperty(string userProperty, string? value) => throw new InvalidOperationException("property refused");
    }

    /// <summary>
    /// A parameter object has its name and a property whose key tells the type, so the first
    /// property not called "name" gives both kind and value. The count of 7 is read as ("count",
    /// "integer", "7").
    /// </summary>
    private static List<(string? Name, string Kind, string Value)> Parameters(JsonElement line) =>
        line.GetProperty("parameters").EnumerateArray().Select(p =>
        {
            var kind = p.EnumerateObject().First(property => property.Name != "name");
            return (p.GetProperty("name").GetString(), kind.Name, kind.Value.ToString());
        }).ToList();

    /// <summary>
    /// Drops lines without an "event" property, such as user properties, and the session start
    /// event, so a test sees only the events it logged itself.
    /// </summary>
    private List<JsonElement> Events(Platform.Cloud.CloudApp app) =>
        ReadLines(app.Analytics.FilePath).Where(l => l.TryGetProperty("event", out var e) && e.GetString() != AnalyticsService.SessionStartEvent).ToList();

    [Fact]
    public void Typed_parameters_arrive_in_order_and_the_start_date_comes_last()
    {
        var app = StartCloud();

        AnalyticsReporter.LogEvent("level_up", [new("count", 7L), new("ratio", 2.5), new("from", "x")]);
        AnalyticsReporter.LogEvent("bare", []);
        // The time of 23:30 must not reach the parameter: only the date, 2025-03-05, is expected.
        // The int 2 is expected under the same "integer" kind as the long 7 above.
        Analytics.LogEventWithStartDate("pass_claim", new DateTime(2025, 3, 5, 23, 30, 0), new AnalyticsParameter("tier", 2));

        var events = Events(app);
        Assert.Equal(["level_up", "bare", "pass_claim"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal([("count", "integer", "7"), ("ratio", "number", "2.5"), ("from", "text", "x")], Parameters(events[0]));
        Assert.Empty(Parameters(events[1]));
        Assert.Equal([("tier", "integer", "2"), (AnalyticsService.StartDateParameter, "text", "2025-03-05")], Parameters(events[2]));
    }

    [Fact]
    public void User_properties_are_mirrored_to_crash_report_keys_and_a_missing_user_id_is_empty()
    {
        var app = StartCloud();

        Analytics.SetUserProperty("vip_level", null);
        // Unlike the call before it, this one goes to AnalyticsReporter directly and is not
        // mirrored, which is why a single custom key is expected below.
        AnalyticsReporter.SetUserProperty("player_level", "12");
        new CrashlyticsLogger().SetUserId(null!);

        var lines = ReadLines(app.CrashReports.FilePath);
        var key = Assert.Single(lines, l => l.TryGetProperty("customKey", out _));
        // The null value becomes an empty text in the crash report key, while the analytics file
        // keeps it as a JSON null.
        Assert.Equal(("vip_level", ""), (key.GetProperty("customKey").GetString(), key.GetProperty("value").GetString()));
        // Reading the last line works because SetUserId is the last call made before the file is
        // read.
        Assert.Equal("", lines[^1].GetProperty("userId").GetString());
        var properties = ReadLines(app.Analytics.FilePath).Where(l => l.TryGetProperty("userProperty", out _)).ToList();
        Assert.Equal([("vip_level", JsonValueKind.Null), ("player_level", JsonValueKind.String)],
            properties.Select(p => (p.GetProperty("userProperty").GetString(), p.GetProperty("value").ValueKind)));
    }

    [Fact]
    public void A_failing_user_property_is_logged_and_not_thrown()
    {
        StartCloud();
        AnalyticsReporter.Register(new FailingReporter());

        // Returning normally is part of the check, since an exception that escaped here would fail
        // the test.
        Analytics.SetUserProperty("vip_level", "3");

        Assert.Contains("Failed to set user property: vip_level to value: 3", Log.At(LogLevel.Debug));
        Assert.Equal("property refused", Assert.Single(Log.Exceptions).Message);
    }
}
