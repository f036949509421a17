using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Quorvanta.Time.Runtime;

/// <summary>
/// Trusted network time: asks public time servers for UTC over SNTP, remembers the answer with the real
/// time since start-up at that moment, and from then on tells the answer plus the real time elapsed.
/// Callers fall back to the device clock themselves when no network time is known.
/// </summary>
public static partial class TimeUtils
{
    public const int MIN_DELAY_BETWEEN_SERVER_TIME_QUERIES_SECONDS = 4;
    public const int _SERVER_TIME_REQUEST_TIMEOUT = 5000;

    /// <summary>Big enough for replies that carry extension fields or a key and digest after the 48 bytes.</summary>
    private const int ReceiveBufferLength = 512;

    public static readonly IReadOnlyList<string> TIME_SERVERS = new[]
    {
        "time.google.com",
        "time.cloudflare.com",
        "time.apple.com",
        "time.windows.com",
        "time.facebook.com",
        "time.nist.gov",
        "time-a-g.nist.gov",
        "ptbtime1.ptb.de",
        "ptbtime2.ptb.de",
        "ntp.nict.jp",
        "0.pool.ntp.org",
        "1.pool.ntp.org",
        "2.pool.ntp.org",
    };

    private static readonly object Gate = new();
    private static TimeUtilsSettings _settings = new();
    private static DateTimeOffset? _serverTime;
    private static double? _serverTimeRetrievedAtTimeSinceStartupSeconds;
    private static double? _lastServerTimeQueryTimeSinceStartupSeconds;
    private static Task<DateTimeOffset?>? _getUtcTimeAsyncLazy;

    static TimeUtils() => StaticState.OnReset(() =>
    {
        ClearServerTimeCache();
        _settings = new TimeUtilsSettings();
    });

    public static TimeUtilsSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The last server answer plus the real time elapsed since it arrived; null before any query succeeded.</summary>
    public static DateTimeOffset? ServerTime
    {
        get
        {
            lock (Gate)
            {
                if (_serverTime is not { } time || _serverTimeRetrievedAtTimeSinceStartupSeconds is not { } stamp) return null;
                return time.AddSeconds(_settings.RealtimeSinceStartup() - stamp);
            }
        }
    }

    /// <summary>
    /// The current UTC time from the network. Callers that ask while a query runs share it (their own flag
    /// is not used). With <paramref name="useCachedServerTime"/> a known <see cref="ServerTime"/> is returned
    /// without network traffic. Null when no server answered, or when the last query started less than 4 s ago.
    /// </summary>
    public static async Task<DateTimeOffset?> GetUtcTimeAsync(bool useCachedServerTime)
    {
        if (TryGetUtcTimeAtOnce(useCachedServerTime, out var known)) return known;
        var shared = new TaskCompletionSource<DateTimeOffset?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<DateTimeOffset?>? pending;
        lock (Gate)
        {
            pending = _getUtcTimeAsyncLazy;
            if (pending == null) _getUtcTimeAsyncLazy = shared.Task;
        }
        if (pending != null) return await pending;
        try
        {
            var result = await GetUtcTimeAsyncInternal(useCachedServerTime);
            shared.SetResult(result);
            return result;
        }
        catch (Exception e)
        {
            shared.SetException(e);
            _ = shared.Task.Exception;
            throw;
        }
        finally
        {
            lock (Gate)
            {
                if (_getUtcTimeAsyncLazy == shared.Task) _getUtcTimeAsyncLazy = null;
            }
        }
    }

    /// <summary>
    /// <see cref="GetUtcTimeAsync"/> for the callers of periodic work: when the answer is known at once (no query
    /// running, and the cached time asked for and known, or the last query started less than 4 s ago) it is
    /// returned without a task, so a countdown that asks every second makes no garbage; otherwise it is the
    /// shared query.
    /// </summary>
    public static ValueTask<DateTimeOffset?> GetUtcTimeValueAsync(bool useCachedServerTime) =>
        TryGetUtcTimeAtOnce(useCachedServerTime, out var known)
            ? new ValueTask<DateTimeOffset?>(known)
            : new ValueTask<DateTimeOffset?>(GetUtcTimeAsync(useCachedServerTime));

    /// <summary>What a query started now would answer without starting one; false while a query runs (it is shared).</summary>
    private static bool TryGetUtcTimeAtOnce(bool useCachedServerTime, out DateTimeOffset? now)
    {
        now = null;
        lock (Gate)
        {
            if (_getUtcTimeAsyncLazy != null) return false;
            var realtime = _settings.RealtimeSinceStartup();
            if (useCachedServerTime && _serverTime is { } time && _serverTimeRetrievedAtTimeSinceStartupSeconds is { } stamp)
            {
                now = time.AddSeconds(realtime - stamp);
                return true;
            }
            return _lastServerTimeQueryTimeSinceStartupSeconds is { } lastStart
                && realtime - lastStart < MIN_DELAY_BETWEEN_SERVER_TIME_QUERIES_SECONDS;
        }
    }

    /// <summary>Completes when a new query is allowed: after the rest of the 4 s since the last start, or at once.</summary>
    public static async Task WaitUntilAllowedToQueryServerTimeAsync()
    {
        var settings = _settings;
        double? last;
        lock (Gate) last = _lastServerTimeQueryTimeSinceStartupSeconds;
        if (last is not { } lastStart) return;
        double remaining = MIN_DELAY_BETWEEN_SERVER_TIME_QUERIES_SECONDS - (settings.RealtimeSinceStartup() - lastStart);
        if (remaining > 0) await settings.Delay(TimeSpan.FromSeconds(remaining), CancellationToken.None);
    }

    /// <summary>Forgets the server time, its stamp, the pending query and the last query start.</summary>
    public static void ClearServerTimeCache()
    {
        lock (Gate)
        {
            _serverTime = null;
            _serverTimeRetrievedAtTimeSinceStartupSeconds = null;
            _getUtcTimeAsyncLazy = null;
            _lastServerTimeQueryTimeSinceStartupSeconds = null;
        }
    }

    private static async Task<DateTimeOffset?> GetUtcTimeAsyncInternal(bool useCachedServerTime)
    {
        var settings = _settings;
        // The answer may come on a pool thread after the statics were reset: it is then no answer of this run.
        var run = StaticRun.Current;
        if (useCachedServerTime && ServerTime is { } cached) return cached;
        lock (Gate)
        {
            double now = settings.RealtimeSinceStartup();
            if (_lastServerTimeQueryTimeSinceStartupSeconds is { } lastStart
                && now - lastStart < MIN_DELAY_BETWEEN_SERVER_TIME_QUERIES_SECONDS)
            {
                return null;
            }
            _lastServerTimeQueryTimeSinceStartupSeconds = now;
        }
        bool shouldReport = false;
        foreach (var server in settings.TimeServers)
        {
            var (time, report) = await TryGetTimeFromTimeServerAsync(server);
            shouldReport |= report;
            if (time is not { } received) continue;
            lock (Gate)
            {
                // Checked under the lock that a reset's clearing takes too, so no answer slips in after it.
                if (!run.Admits("the trusted time from " + server)) return null;
                _serverTime = received;
                _serverTimeRetrievedAtTimeSinceStartupSeconds = settings.RealtimeSinceStartup();
            }
            return received;
        }
        if (shouldReport && run.Admits("the failure report of a trusted-time query"))
            Logger.LogException(new TimeUtilsException("Failed to get UTC time from any time server."));
        return null;
    }

    /// <summary>
    /// One SNTP exchange with one server, raced against the request time-out. Returns the time received, or
    /// none and whether the failure is worth reporting (time-outs and connectivity problems are not).
    /// </summary>
    public static async Task<(DateTimeOffset? Time, bool ShouldReport)> TryGetTimeFromTimeServerAsync(string timeServer)
    {
        var settings = _settings;
        try
        {
            var address = PickAddress(timeServer, await settings.Resolver(timeServer));
            var reply = await ExchangeWithTimeoutAsync(address, settings);
            if (reply == null)
            {
                Logger.Log("Failed to get UTC time from " + timeServer + ": Request timed out.", LogLevel.Warning);
                return (null, false);
            }
            var time = SntpPacket.ReadTransmitTime(reply.Value.Span);
            Logger.Log(string.Format("Got UTC time from {0}: {1}", timeServer, time), LogLevel.Debug);
            return (time, false);
        }
        catch (SocketException e) when (IsConnectivityProblem(e.SocketErrorCode))
        {
            Logger.Log(string.Format("SocketException with error code {0} is connectivity-related.", e.SocketErrorCode), LogLevel.Debug);
            return (null, false);
        }
        catch (Exception e)
        {
            Logger.Log("Failed to get UTC time from " + timeServer + ": " + e.Message, LogLevel.Warning);
            return (null, true);
        }
    }

    /// <summary>
    /// Sends the request and waits for the reply, racing the configured delay of game time. Asynchronous
    /// socket calls ignore the socket time-out options, so a wall-clock guard far beyond the request time-out
    /// ends an exchange that the game clock, standing still, would never end. Returns the bytes received, or
    /// null when the time ran out first.
    /// </summary>
    private static async Task<ReadOnlyMemory<byte>?> ExchangeWithTimeoutAsync(IPAddress address, TimeUtilsSettings settings)
    {
        int timeout = settings.RequestTimeoutMilliseconds;
        var buffer = new byte[ReceiveBufferLength];
        Task<int> exchange;
        Task delay;
        Task winner;
        using (var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp))
        using (var raceOver = new CancellationTokenSource())
        using (var socketTimeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(settings.SocketGuardMilliseconds), Clock.Provider))
        using (var exchangeCancel = CancellationTokenSource.CreateLinkedTokenSource(raceOver.Token, socketTimeout.Token))
        {
            socket.SendTimeout = timeout;
            socket.ReceiveTimeout = timeout;
            exchange = ExchangeAsync(socket, new IPEndPoint(address, settings.Port), SntpPacket.CreateRequest(), buffer, exchangeCancel.Token);
            Observe(exchange);
            delay = settings.Delay(TimeSpan.FromMilliseconds(timeout), raceOver.Token);
            Observe(delay);
            winner = await Task.WhenAny(exchange, delay);
            raceOver.Cancel();
            socket.Close();
        }
        if (winner == delay && delay.IsFaulted) await delay;
        if (winner == delay || exchange.IsCanceled) return null;
        int received = await exchange;
        return buffer.AsMemory(0, received);
    }

    /// <summary>The first IPv4 address, else the first IPv6 address.</summary>
    private static IPAddress PickAddress(string host, IPAddress[] addresses) =>
        addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
        ?? addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6)
        ?? throw new TimeUtilsException(
            "Failed to find an IP address for " + host + "; found addresses: " + string.Join(",", addresses.Select(a => a.ToString())));

    private static async Task<int> ExchangeAsync(Socket socket, IPEndPoint endpoint, byte[] request, byte[] buffer, CancellationToken cancellationToken)
    {
        await socket.ConnectAsync(endpoint, cancellationToken);
        await socket.SendAsync(request, SocketFlags.None, cancellationToken);
        return await socket.ReceiveAsync(buffer, SocketFlags.None, cancellationToken);
    }

    private static bool IsConnectivityProblem(SocketError error) =>
        error is SocketError.HostNotFound or SocketError.TryAgain or SocketError.NetworkDown or SocketError.NetworkUnreachable;

    /// <summary>The losing side of the race ends later with an error nobody awaits; read it so it is not reported as unobserved.</summary>
    private static void Observe(Task task) =>
        task.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
