using System.Net;
using Engine.Core;

namespace Quorvanta.Time.Runtime;

/// <summary>
/// What the network time query talks to and how it waits. The defaults are the public servers on the
/// standard port; tests replace them to run against a local server.
/// </summary>
public sealed class TimeUtilsSettings
{
    public const int DEFAULT_SNTP_PORT = 123;

    /// <summary>Host names tried in order, one after another.</summary>
    public IReadOnlyList<string> TimeServers { get; init; } = TimeUtils.TIME_SERVERS;

    public int Port { get; init; } = DEFAULT_SNTP_PORT;

    /// <summary>Resolves a host name to its addresses; its failures are handled like any other failure of that server.</summary>
    public Func<string, Task<IPAddress[]>> Resolver { get; init; } = host => Dns.GetHostAddressesAsync(host);

    /// <summary>Milliseconds allowed for one server's exchange.</summary>
    public int RequestTimeoutMilliseconds { get; init; } = TimeUtils._SERVER_TIME_REQUEST_TIMEOUT;

    /// <summary>
    /// The wait that a server's exchange races against, and the wait for the next allowed query. It is
    /// meant to run on the game's scaled frame clock; by default it waits on the engine's clock.
    /// </summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } =
        (span, cancellationToken) => Task.Delay(span, Clock.Provider, cancellationToken);

    /// <summary>Real seconds since start-up, independent of the time scale.</summary>
    public Func<double> RealtimeSinceStartup { get; init; } = () => GameTime.RealtimeSinceStartup;
}
