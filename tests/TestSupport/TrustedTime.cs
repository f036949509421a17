using System.Net;
using Quorvanta.Time.Runtime;

namespace TestSupport;

/// <summary>
/// Trusted network time for a test, from a fake time server on the loopback address. The real time that
/// carries the server time on is the test's own: it moves only through <see cref="Advance"/>, so server time
/// stands still between steps and every comparison is exact. The device clock moves with it when given.
/// </summary>
public sealed class TrustedTime : IDisposable
{
    private static readonly DateTimeOffset NtpEpoch = new(1900, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly FakeSntpServer _server = FakeSntpServer.Start(IPAddress.Loopback);
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider? _deviceClock;
    private double _realtime = 1000;
    private readonly bool _gameTimeouts;

    /// <param name="gameTimeouts">
    /// Keep the query's own time-outs (5 s of game time, the 30 s guard). Otherwise they are ten minutes: a test's
    /// frames move the game and engine clocks much faster than the loopback exchange's threads run, so on a busy
    /// machine a query that is merely slow would time out.
    /// </param>
    public TrustedTime(DateTimeOffset answer, Microsoft.Extensions.Time.Testing.FakeTimeProvider? deviceClock = null, bool gameTimeouts = false)
    {
        Answer = answer;
        _deviceClock = deviceClock;
        _gameTimeouts = gameTimeouts;
        _server.Reply = _ => Reply(Answer);
        Online();
    }

    /// <summary>When set, the server holds its replies until the task completes.</summary>
    public Task? Hold
    {
        get => _server.Hold;
        set => _server.Hold = value;
    }

    /// <summary>What the server answers to the next query.</summary>
    public DateTimeOffset Answer { get; set; }

    /// <summary>Lets queries reach the server; the time is known only after one answered (<see cref="Query"/>).</summary>
    public void Online() => TimeUtils.Settings = new TimeUtilsSettings
    {
        TimeServers = ["time.test"],
        Port = _server.Port,
        Resolver = _ => Task.FromResult(new[] { IPAddress.Loopback }),
        RealtimeSinceStartup = () => _realtime,
        RequestTimeoutMilliseconds = _gameTimeouts ? new TimeUtilsSettings().RequestTimeoutMilliseconds : TestTimeoutMilliseconds,
        SocketGuardMilliseconds = _gameTimeouts ? TimeUtilsSettings.DEFAULT_SOCKET_GUARD_MILLISECONDS : TestTimeoutMilliseconds,
    };

    private const int TestTimeoutMilliseconds = 600_000;

    /// <summary>Forgets the known time and answers no query: no network time at all.</summary>
    public void Offline()
    {
        TimeUtils.ClearServerTimeCache();
        TimeUtils.Settings = new TimeUtilsSettings { TimeServers = [], RealtimeSinceStartup = () => _realtime };
    }

    /// <summary>Moves real time (and so the known server time) and the device clock on.</summary>
    public void Advance(TimeSpan span)
    {
        _realtime += span.TotalSeconds;
        _deviceClock?.Advance(span);
        Answer += span;
    }

    /// <summary>A query that bypasses the cache; run it to completion through the test's stepping.</summary>
    public static Task<DateTimeOffset?> Query() => TimeUtils.GetUtcTimeAsync(false);

    private static byte[] Reply(DateTimeOffset time)
    {
        var since = time - NtpEpoch;
        var seconds = (uint)Math.Floor(since.TotalSeconds);
        var fraction = (uint)((ulong)(since.Ticks % TimeSpan.TicksPerSecond) * 0x1_0000_0000UL / TimeSpan.TicksPerSecond);
        return FakeSntpServer.ReplyAt(seconds, fraction);
    }

    public void Dispose() => _server.Dispose();
}
