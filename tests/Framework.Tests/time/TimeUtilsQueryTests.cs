/*
 * Drives `TimeUtils` end to end against fake SNTP servers on loopback addresses. `Serve` starts a
 * server and maps a host name to it, then `Configure` installs settings that resolve those names,
 * read a hand-moved real-time clock and, on request, use delays that the test ends itself. A test
 * then queries and checks the answer, the requests the servers counted and the log. `Serve` has to
 * come before `Configure`, because the port is copied into the settings at that moment, while the
 * host map and the clock are read live. Several tests hold a reply back with a task, to fix the
 * order of events without sleeping.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Framework.Tests.Support;
using TestSupport;
using Microsoft.Extensions.Time.Testing;
using Quorvanta.Time.Runtime;

namespace Framework.Tests.Time;

public sealed class TimeUtilsQueryTests : FrameworkTest
{
    /// <summary>
    /// Seconds from 1900-01-01 to 2024-01-01 UTC, the epoch NTP timestamps count from:
    /// 2,208,988,800 up to 1970 plus 1,704,067,200 from there to 2024.
    /// </summary>
    private const uint NewYear2024Seconds = 3_913_056_000;
    /// <summary>
    /// The fraction field of an NTP timestamp counts in units of 1/2^32 second, so 2^31 is exactly
    /// 500 ms and survives the conversion to milliseconds without rounding.
    /// </summary>
    private const uint HalfSecond = 1u << 31;
    private static readonly DateTimeOffset NewYear2024AndAHalf = new(2024, 1, 1, 0, 0, 0, 500, TimeSpan.Zero);

    private readonly List<FakeSntpServer> _servers = new();
    private readonly Dictionary<string, IPAddress[]> _hosts = new();
    /// <summary>
    /// Filled by `ControlledDelay`, possibly on another thread than the test's, so adding takes the
    /// list's own lock.
    /// </summary>
    private readonly List<(TimeSpan Span, TaskCompletionSource Done)> _delays = new();
    /// <summary>
    /// Completes when the first controlled delay has been recorded, so a test can wait for the code
    /// under test to reach its time-out race.
    /// </summary>
    private readonly TaskCompletionSource _firstDelay = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Seconds, as the injected `RealtimeSinceStartup` returns them. Time stands still until a test
    /// raises this, which makes the 4-second limit exact to test.
    /// </summary>
    private double _realtime = 100;
    private int _port;

    /// <summary>Starts a server on <paramref name="address"/> under <paramref name="host"/>; every server shares one port.</summary>
    private FakeSntpServer Serve(string host, string address, Func<byte[], byte[]?>? reply = null)
    {
        var server = FakeSntpServer.Start(IPAddress.Parse(address), _port);
        _port = server.Port;
        // Without a reply function of its own, a server answers half past the first second of
        // 2024, which is what `NewYear2024AndAHalf` expects.
        server.Reply = reply ?? (_ => FakeSntpServer.ReplyAt(NewYear2024Seconds, HalfSecond));
        _servers.Add(server);
        _hosts[host] = new[] { IPAddress.Parse(address) };
        return server;
    }

    /// <summary>
    /// Replaces the settings as a whole, so a test can call it again to query other hosts. A host
    /// that was never served fails with `HostNotFound`, as a real lookup would. Without controlled
    /// delays the default delay of a fresh `TimeUtilsSettings` applies.
    /// </summary>
    private void Configure(bool controlledDelays = false, params string[] servers) => TimeUtils.Settings = new TimeUtilsSettings
    {
        TimeServers = servers,
        Port = _port,
        Resolver = host => _hosts.TryGetValue(host, out var addresses)
            ? Task.FromResult(addresses)
            : Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)),
        RealtimeSinceStartup = () => _realtime,
        Delay = controlledDelays ? ControlledDelay : new TimeUtilsSettings().Delay,
    };

    /// <summary>A delay that ends only when the test says so (or when it is cancelled).</summary>
    private Task ControlledDelay(TimeSpan span, CancellationToken cancellationToken)
    {
        // Continuations run asynchronously so that `SetResult` in a test returns at once instead
        // of running the waiting query inside that call.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancelling ends the delay too, so a caller that cancels it is not left with a task that
        // never completes.
        cancellationToken.Register(() => done.TrySetCanceled());
        // The entry is added before `_firstDelay` is signalled. In the other order a test woken by
        // the signal could find the list still empty.
        lock (_delays) _delays.Add((span, done));
        _firstDelay.TrySetResult();
        return done.Task;
    }

    public override void Dispose()
    {
        // The servers stop before the base class cleans up.
        foreach (var server in _servers) server.Dispose();
        base.Dispose();
    }

    [Fact]
    public async Task The_transmit_timestamp_is_read_as_milliseconds_since_1900_utc()
    {
        var server = Serve("alpha", "127.0.0.1");
        Configure(false, "alpha");

        Assert.Equal(NewYear2024AndAHalf, await TimeUtils.GetUtcTimeAsync(false));

        var request = Assert.Single(server.Requests);
        // An SNTP request is 48 bytes. The first, 0x1B, is 00 011 011 in bits: leap indicator 0,
        // version 3, mode 3 (client). The remaining 47 bytes are zero.
        Assert.Equal(48, request.Length);
        Assert.Equal(0x1B, request[0]);
        Assert.All(request.Skip(1), b => Assert.Equal(0, b));
        Assert.Contains((LogLevel.Debug, $"Got UTC time from alpha: {NewYear2024AndAHalf}"), Log.Lines);
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public async Task The_server_time_runs_on_with_the_real_time_clock_and_cached_reads_stay_off_the_network()
    {
        var server = Serve("alpha", "127.0.0.1");
        Configure(false, "alpha");
        Assert.Null(TimeUtils.ServerTime);
        await TimeUtils.GetUtcTimeAsync(false);

        // The clock moves but no request is sent, so the expected time is the server's answer plus
        // the 10 seconds elapsed since.
        _realtime += 10;
        Assert.Equal(NewYear2024AndAHalf.AddSeconds(10), TimeUtils.ServerTime);
        Assert.Equal(NewYear2024AndAHalf.AddSeconds(10), await TimeUtils.GetUtcTimeAsync(true));
        Assert.Single(server.Requests);

        // Clearing forgets the known time, so the next query has to go to the network and the
        // server counts a second request.
        TimeUtils.ClearServerTimeCache();
        Assert.Null(TimeUtils.ServerTime);
        Assert.NotNull(await TimeUtils.GetUtcTimeAsync(false));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public async Task Callers_that_ask_while_a_query_runs_share_its_one_exchange()
    {
        // The server keeps its reply back until this completes, which guarantees that the second
        // call arrives while the first query is still running.
        var release = new TaskCompletionSource();
        var server = Serve("alpha", "127.0.0.1");
        server.Hold = release.Task;
        Configure(false, "alpha");

        var first = TimeUtils.GetUtcTimeAsync(false);
        // Asking with the cache allowed makes no difference here: nothing is cached yet, so this
        // caller joins the running query.
        var second = TimeUtils.GetUtcTimeAsync(true);
        // Waiting for the request proves the exchange is under way before the reply is let go.
        await server.FirstRequest.Task;
        release.SetResult();

        Assert.Equal(NewYear2024AndAHalf, await first);
        Assert.Equal(NewYear2024AndAHalf, await second);
        Assert.Single(server.Requests);

        // The shared slot is cleared afterwards: a later caller starts its own query.
        _realtime += 5;
        Assert.NotNull(await TimeUtils.GetUtcTimeAsync(false));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public async Task The_per_tick_form_answers_at_once_what_a_query_would_and_shares_a_running_one()
    {
        var release = new TaskCompletionSource();
        var server = Serve("alpha", "127.0.0.1");
        Configure(false, "alpha");

        // Nothing known and no query started yet: it starts the query.
        var first = TimeUtils.GetUtcTimeValueAsync(true);
        // `first` is awaited only once, as a `ValueTask` must be, and so are the others below.
        Assert.Equal(NewYear2024AndAHalf, await first);

        // Known: the cached time at once, moved on by the real time since; without the cache, none within 4 s.
        _realtime += 2;
        var cached = TimeUtils.GetUtcTimeValueAsync(true);
        var uncached = TimeUtils.GetUtcTimeValueAsync(false);
        // Both have to be complete before they are awaited, which shows the answer came without
        // any waiting.
        Assert.True(cached.IsCompletedSuccessfully && uncached.IsCompletedSuccessfully);
        Assert.Equal(NewYear2024AndAHalf.AddSeconds(2), await cached);
        Assert.Null(await uncached);
        Assert.Single(server.Requests);

        // While a query runs, even a known time waits for it, as every caller shares it.
        _realtime += 3;
        // 2 + 3 = 5 seconds have passed since the first query started, so the 4-second limit no
        // longer blocks a new one.
        server.Hold = release.Task;
        var running = TimeUtils.GetUtcTimeAsync(false);
        var sharing = TimeUtils.GetUtcTimeValueAsync(true);
        Assert.False(sharing.IsCompleted);
        release.SetResult();
        Assert.Equal(NewYear2024AndAHalf, await running);
        // The sharing caller gets the fresh reply, `NewYear2024AndAHalf`, and not the cached time,
        // which would have been 5 seconds later.
        Assert.Equal(NewYear2024AndAHalf, await sharing);
        Assert.Equal(2, server.Requests.Count);
    }

    // A query of a test that has ended answers on a pool thread while the next test runs: it must not hand that
    // test a trusted time it never asked for, nor report a failure into its log.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_that_arrives_after_a_reset_is_dropped(bool serverAnswers)
    {
        var release = new TaskCompletionSource();
        // The false case replies with a valid header but a zero transmit time, which fails the
        // checks, so the late result is a failure report instead of a time.
        var server = Serve("alpha", "127.0.0.1", serverAnswers ? null : _ => FakeSntpServer.ReplyAt(0, 0, firstByte: 0x1C));
        server.Hold = release.Task;
        Configure(false, "alpha");
        var query = TimeUtils.GetUtcTimeAsync(false);
        // The reset has to fall between request and reply. Without this wait it could come before
        // the query had reached the server.
        await server.FirstRequest.Task;

        StaticState.ResetAll();
        var next = new RecordingLogger();
        // Registered after the reset, so this logger stands for the next test's log and would
        // catch an exception leaking into it.
        Logger.Register(next);
        var console = new List<(ConsoleLevel Level, string Text)>();
        // The line may be written from a pool thread, so the list is locked both here and where it
        // is read.
        EngineConsole.LineWritten += (level, line) => { lock (console) console.Add((level, line)); };
        release.SetResult();
        // Once the query has finished, its late result has been handled and the checks below
        // cannot run too early.
        await query;

        Assert.Null(TimeUtils.ServerTime);
        Assert.Empty(next.Exceptions);
        var dropped = serverAnswers ? "the trusted time from alpha" : "the failure report of a trusted-time query";
        lock (console) Assert.Contains((ConsoleLevel.Debug, $"Dropped {dropped}: it was made in a run that has since been reset."), console);
    }

    [Fact]
    public async Task A_query_within_4_seconds_of_the_last_start_returns_none_without_the_network()
    {
        var server = Serve("alpha", "127.0.0.1");
        Configure(false, "alpha");
        await TimeUtils.GetUtcTimeAsync(false);

        // 3 seconds after the start is still inside the limit: asking for a fresh time gives null,
        // while the cached time remains available.
        _realtime += 3;
        Assert.Null(await TimeUtils.GetUtcTimeAsync(false));
        Assert.Equal(NewYear2024AndAHalf.AddSeconds(3), await TimeUtils.GetUtcTimeAsync(true));
        Assert.Single(server.Requests);

        // The total is now exactly 4 seconds, and that already counts as allowed.
        _realtime += 1;
        Assert.Equal(NewYear2024AndAHalf, await TimeUtils.GetUtcTimeAsync(false));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public async Task A_silent_server_times_out_and_the_next_one_answers()
    {
        Clock.Provider = new FakeTimeProvider(); // the socket's own time-out never fires: only the race decides
        // A null reply means the server records the request but sends nothing back.
        var silent = Serve("silent", "127.0.0.1", _ => null);
        var answering = Serve("answering", "127.0.0.2");
        Configure(true, "silent", "answering");

        var query = TimeUtils.GetUtcTimeAsync(false);
        // Both signals are needed: the request shows the silent server was asked, and the delay
        // shows the time-out race has begun, so exactly one entry is in `_delays`.
        await Task.WhenAll(silent.FirstRequest.Task, _firstDelay.Task);
        var (span, done) = _delays.Single();
        Assert.Equal(TimeSpan.FromMilliseconds(5000), span);
        // Ending the delay by hand makes the time-out win the race at once, without waiting 5 real
        // seconds.
        done.SetResult();

        Assert.Equal(NewYear2024AndAHalf, await query);
        Assert.Single(answering.Requests);
        Assert.Contains((LogLevel.Warning, "Failed to get UTC time from silent: Request timed out."), Log.Lines);
        Assert.Empty(Log.Exceptions);
    }

    /// <summary>
    /// Each reply breaks one rule. The first byte holds 2 bits of leap indicator, 3 of version and
    /// 3 of mode: 0x23 is version 4 in mode 3 (client), 0x14 is version 2 in mode 4 (server) and
    /// 0x2C is version 5 in mode 4. The length of 47 is one byte short of a full packet, and strata
    /// 0 and 16 lie just outside the accepted range.
    /// </summary>
    public static TheoryData<string, byte[]> BadReplies => new()
    {
        { "short", FakeSntpServer.ReplyAt(NewYear2024Seconds, 0, length: 47) },
        { "client mode", FakeSntpServer.ReplyAt(NewYear2024Seconds, 0, firstByte: 0x23) },
        { "version 2", FakeSntpServer.ReplyAt(NewYear2024Seconds, 0, firstByte: 0x14) },
        { "version 5", FakeSntpServer.ReplyAt(NewYear2024Seconds, 0, firstByte: 0x2C) },
        { "unsynchronised", FakeSntpServer.ReplyAt(NewYear2024Seconds, 0, stratum: 0) },
        { "stratum 16", FakeSntpServer.ReplyAt(NewYear2024Seconds, 0, stratum: 16) },
        { "no transmit time", FakeSntpServer.ReplyAt(0, 0) },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public async Task A_reply_that_fails_the_checks_counts_as_a_failed_server(string kind, byte[] reply)
    {
        Serve("bad", "127.0.0.1", _ => reply);
        // The good server answers 0x1C, version 3 in mode 4, with 68 bytes: a reply longer than 48
        // bytes is accepted.
        Serve("good", "127.0.0.2", _ => FakeSntpServer.ReplyAt(NewYear2024Seconds, HalfSecond, firstByte: 0x1C, length: 68));
        Configure(false, "bad", "good");

        Assert.Equal(NewYear2024AndAHalf, await TimeUtils.GetUtcTimeAsync(false));
        Assert.Single(Log.At(LogLevel.Warning), line => line!.StartsWith("Failed to get UTC time from bad: ", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, line => line.Message!.StartsWith("Got UTC time from bad", StringComparison.Ordinal));

        // The clock has not moved, so without clearing the cache the next query would fall under
        // the 4-second limit and return null without asking the bad server.
        TimeUtils.ClearServerTimeCache();
        Configure(false, "bad");
        Assert.Null(await TimeUtils.GetUtcTimeAsync(false));
        // One failing server is only a warning. The exception is logged once, when no server is
        // left to try.
        var report = Assert.IsType<TimeUtilsException>(Assert.Single(Log.Exceptions));
        Assert.Equal("Failed to get UTC time from any time server.", report.Message);
        // `kind` only labels the case in the test run, and this check keeps the parameter in use.
        Assert.NotEmpty(kind);
    }

    [Fact]
    public async Task Addresses_prefer_ipv4_fall_back_to_ipv6_and_none_is_a_reported_failure()
    {
        var v6 = Serve("six", "::1");
        Serve("four", "127.0.0.1");
        // The IPv6 address comes first and no server listens on it, so an answer can only come
        // from choosing the IPv4 address despite the order.
        _hosts["both"] = new[] { IPAddress.Parse("::2"), IPAddress.Parse("127.0.0.1") };
        _hosts["nowhere"] = Array.Empty<IPAddress>();

        Configure(false, "six");
        Assert.Equal(NewYear2024AndAHalf, await TimeUtils.GetUtcTimeAsync(false));
        Assert.Single(v6.Requests);

        // Clearing also lifts the 4-second limit, which the unmoved clock would otherwise enforce
        // on the next query.
        TimeUtils.ClearServerTimeCache();
        Configure(false, "both");
        Assert.Equal(NewYear2024AndAHalf, await TimeUtils.GetUtcTimeAsync(false));

        TimeUtils.ClearServerTimeCache();
        Configure(false, "nowhere");
        Assert.Null(await TimeUtils.GetUtcTimeAsync(false));
        Assert.Contains((LogLevel.Warning, "Failed to get UTC time from nowhere: Failed to find an IP address for nowhere; found addresses: "), Log.Lines);
        Assert.Single(Log.Exceptions);
    }

    /// <summary>
    /// The flag says whether the error counts as lack of connectivity. Such errors leave one debug
    /// line per server and no exception. Another error, such as `AccessDenied`, gives one warning
    /// per server and a single exception for the query.
    /// </summary>
    [Theory]
    [InlineData(SocketError.HostNotFound, true)]
    [InlineData(SocketError.TryAgain, true)]
    [InlineData(SocketError.NetworkDown, true)]
    [InlineData(SocketError.NetworkUnreachable, true)]
    [InlineData(SocketError.AccessDenied, false)]
    public async Task Offline_failures_are_quiet_and_other_socket_errors_are_reported(SocketError error, bool connectivity)
    {
        // The resolver fails before any address is known, so no server or port is needed.
        TimeUtils.Settings = new TimeUtilsSettings
        {
            TimeServers = new[] { "one", "two" },
            Resolver = _ => Task.FromException<IPAddress[]>(new SocketException((int)error)),
            RealtimeSinceStartup = () => _realtime,
        };

        Assert.Null(await TimeUtils.GetUtcTimeAsync(false));

        if (connectivity)
        {
            Assert.Equal(
                Enumerable.Repeat($"SocketException with error code {error} is connectivity-related.", 2),
                Log.At(LogLevel.Debug));
            Assert.Empty(Log.Exceptions);
        }
        else
        {
            Assert.Equal(2, Log.At(LogLevel.Warning).Count(line => line!.StartsWith("Failed to get UTC time from ", StringComparison.Ordinal)));
            Assert.Single(Log.Exceptions);
        }
    }

    [Fact]
    public async Task Waiting_for_the_next_allowed_query_waits_the_rest_of_the_4_seconds()
    {
        Serve("alpha", "127.0.0.1");
        Configure(true, "alpha");
        // No query has started yet, so there is nothing to wait for and no delay is requested.
        await TimeUtils.WaitUntilAllowedToQueryServerTimeAsync();
        Assert.Empty(_delays);

        var query = TimeUtils.GetUtcTimeAsync(false);
        Assert.NotNull(await query);
        _realtime += 1.5;
        var wait = TimeUtils.WaitUntilAllowedToQueryServerTimeAsync();
        // The last entry is the one wanted, because the query above has already requested a delay
        // for its own time-out.
        var (span, done) = _delays.Last();
        // The limit of 4 seconds less the 1.5 that have passed leaves 2.5.
        Assert.Equal(2.5, span.TotalSeconds, 6);
        Assert.False(wait.IsCompleted);
        done.SetResult();
        await wait;
    }
}
