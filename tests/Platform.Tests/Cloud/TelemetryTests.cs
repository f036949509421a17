/*
 * Tests the two report files an app writes, analytics events and crash reports, by logging through
 * the app's services and reading the files back while the app is still open. Both hold one JSON
 * object per line, in the order of the calls, which ReadLines turns into elements the tests
 * address by position. The last test logs a credential and the error carrying one, then searches
 * both files for the secret parts.
 */
using System.Text.Json;
using Platform.Cloud.Auth;
using Platform.Cloud.Telemetry;

namespace Platform.Tests.Cloud;

public sealed class TelemetryTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public async Task EventsKeepTheirTypedParametersInOrderAndSessionsEndAfterTheTimeout()
    {
        var app = await _env.StartAppAsync();
        var analytics = app.Analytics;
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));

        analytics.LogEvent("level_up",
            AnalyticsEventParameter.Integer("level", 7),
            AnalyticsEventParameter.Number("ratio", 2.5),
            AnalyticsEventParameter.Text("from", "x"));
        analytics.SetUserProperty("vip", "gold");
        // One minute past the time-out ends the session, so the next event is preceded by a new
        // session_start line.
        _env.Time.Advance(TimeSpan.FromMinutes(31));
        analytics.LogEvent("after_break");
        analytics.SetAnalyticsCollectionEnabled(false);
        analytics.LogEvent("dropped");

        var lines = ReadLines(analytics.FilePath);
        // The null is the user property, whose line has no event name. The event logged after
        // collection was switched off must leave no line.
        Assert.Equal(["session_start", "level_up", null, "session_start", "after_break"], lines.Select(l => l.TryGetProperty("event", out var e) ? e.GetString() : null));
        var parameters = lines[1].GetProperty("parameters").EnumerateArray().ToList();
        Assert.Equal(7, parameters[0].GetProperty("integer").GetInt64());
        Assert.Equal(2.5, parameters[1].GetProperty("number").GetDouble());
        Assert.Equal("x", parameters[2].GetProperty("text").GetString());
        Assert.Equal(["level", "ratio", "from"], parameters.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal("gold", lines[2].GetProperty("value").GetString());
        Assert.Equal(lines[1].GetProperty("session").GetString(), lines[2].GetProperty("session").GetString());
        Assert.NotEqual(lines[1].GetProperty("session").GetString(), lines[4].GetProperty("session").GetString());
    }

    [Fact]
    public async Task CrashReportsTakeLinesFromManyThreadsWithoutLosingOrTearingAny()
    {
        var app = await _env.StartAppAsync();
        var crash = app.CrashReports;

        await Task.WhenAll(Enumerable.Range(0, 8).Select(worker => Task.Run(() =>
        {
            for (var i = 0; i < 50; i++) crash.Log($"worker {worker} line {i}");
        })));
        crash.SetCustomKey("level", "3");
        crash.SetUserId("");
        crash.LogException(new InvalidOperationException("boom"));

        // Parsing is the check against torn lines, because a line mixed from two threads would not
        // be valid JSON. Eight workers with 50 lines each give 400 log lines.
        var lines = ReadLines(crash.FilePath);
        Assert.Equal(400, lines.Count(l => l.TryGetProperty("log", out _)));
        // The three calls after the workers ended are the last three lines, so they are read from
        // the end. An empty user id is still written, as an empty string.
        Assert.Equal("3", lines[^3].GetProperty("value").GetString());
        Assert.Equal("", lines[^2].GetProperty("userId").GetString());
        Assert.Equal("boom", lines[^1].GetProperty("exception").GetProperty("message").GetString());
    }

    [Fact]
    public async Task ACredentialNeverReachesTheReportsWhenItOrItsErrorIsLogged()
    {
        var app = await _env.StartAppAsync("device2");
        // Signing in on device2 first ties the account to another user. That makes the link on
        // device1 fail with an error that carries a second credential, UpdatedCredential.
        await app.Auth.SignInWithCredentialAsync(app.CredentialIssuer.Issue(AuthProvider.Google, "secret-account"));
        var phone = await _env.StartAppAsync("device1");
        var user = (await phone.Auth.SignInAnonymouslyAsync()).User;
        var credential = phone.CredentialIssuer.Issue(AuthProvider.Google, "secret-account");
        var error = await Assert.ThrowsAsync<CloudAccountLinkException>(() => user.LinkWithCredentialAsync(credential));

        phone.CrashReports.Log($"linking {credential} failed");
        phone.CrashReports.LogException(error);
        phone.Analytics.LogEvent("sign_in", AnalyticsEventParameter.Text("credential", credential.ToString()));

        var written = File.ReadAllText(phone.CrashReports.FilePath) + File.ReadAllText(phone.Analytics.FilePath);
        foreach (var secret in new[] { credential, error.UpdatedCredential })
        {
            // The signature is raw bytes, so it is searched for in the usual text forms, Base64
            // and hexadecimal in either case, for both credentials.
            Assert.DoesNotContain(Convert.ToBase64String(secret.Signature), written);
            Assert.DoesNotContain(Convert.ToHexString(secret.Signature), written, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(secret.Nonce, written);
        }
        Assert.DoesNotContain("secret-account", written);
    }

    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement).ToList();
}
