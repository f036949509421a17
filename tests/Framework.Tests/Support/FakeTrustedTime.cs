using System.Net;
using TestSupport;
using Quorvanta.Time.Runtime;

namespace Framework.Tests.Support;

/// <summary>Network time for a test: a loopback time server that answers one fixed instant, or no server at all.</summary>
internal sealed class FakeTrustedTime : IDisposable
{
    private static readonly DateTimeOffset NtpEpoch = new(1900, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly FakeSntpServer _server;

    private FakeTrustedTime(DateTimeOffset now)
    {
        _server = FakeSntpServer.Start(IPAddress.Loopback);
        var seconds = (uint)(now - NtpEpoch).TotalSeconds;
        _server.Reply = _ => FakeSntpServer.ReplyAt(seconds, 0);
        TimeUtils.Settings = new TimeUtilsSettings
        {
            TimeServers = ["time.test"],
            Port = _server.Port,
            Resolver = _ => Task.FromResult(new[] { IPAddress.Loopback }),
            RealtimeSinceStartup = () => 0,
        };
    }

    /// <summary>Every server-time query answers <paramref name="now"/> (whole seconds).</summary>
    public static FakeTrustedTime At(DateTimeOffset now) => new(now);

    /// <summary>No time server: every query answers none at once.</summary>
    public static void Unavailable() => TimeUtils.Settings = new TimeUtilsSettings { TimeServers = [] };

    public void Dispose() => _server.Dispose();
}
