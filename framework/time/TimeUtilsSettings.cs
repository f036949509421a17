using System.Net;
using Engine.Async;
using Engine.Core;

namespace Quorvanta.Time.Runtime;

/// <summary>
/// What the network time query talks to and how it waits. The defaults are the public servers on the
/// standard port; tests replace them to run against a local server.
/// </summary>
public sealed class TimeUtilsSettings
{
    public const int DEFAULT_SNTP_PORT = 123;
    public const int DEFAULT_SOCKET_GUARD_MILLISECONDS = 30_000;

    /// <summary>Host names tried in order, one after another.</summary>
    public IReadOnlyList<string> TimeServers { get; init; } = TimeUtils.TIME_SERVERS;

    public int Port { get; init; } = DEFAULT_SNTP_PORT;

    /// <summary>Resolves a host name to its addresses; its failures are handled like any other failure of that server.</summary>
    public Func<string, Task<IPAddress[]>> Resolver { get; init; } = host => Dns.GetHostAddressesAsync(host);

    /// <summary>Milliseconds allowed for one server's exchange.</summary>
    public int RequestTimeoutMilliseconds { get; init; } = TimeUtils._SERVER_TIME_REQUEST_TIMEOUT;

    /// <summary>
    /// Milliseconds of wall time after which a socket exchange is abandoned whatever the game clock does: an
    /// outer limit well beyond the request time-out, for when the frame clock stands still (time scale 0).
    /// </summary>
    public int SocketGuardMilliseconds { get; init; } = DEFAULT_SOCKET_GUARD_MILLISECONDS;

    /// <summary>
    /// The wait that a server's exchange races against, and the wait for the next allowed query: game time,
    /// scaled by the time scale and advanced once per frame.
    /// </summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = GameTimeDelay;

    /// <summary>Real seconds since start-up, independent of the time scale.</summary>
    public Func<double> RealtimeSinceStartup { get; init; } = () => GameTime.RealtimeSinceStartup;

    /// <summary>A frame-stepped delay of scaled game time, started on the main thread (the frame waits live there).</summary>
    private static Task GameTimeDelay(TimeSpan span, CancellationToken cancellationToken) =>
        MainThread.IsMainThread
            ? Frames.Delay(span, unscaled: false, cancellationToken)
            : MainThread.Run(() => Frames.Delay(span, unscaled: false, cancellationToken)).Unwrap();
}
