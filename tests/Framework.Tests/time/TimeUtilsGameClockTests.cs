/*
 * Checks which clock ends a time query whose server is held back. The server answers only once
 * _release completes, so each test starts a query, steps the frame clock and decides whether an
 * answer or a timeout comes first. A timeout gives null and a warning.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Time.Runtime;
using TestSupport;

namespace Framework.Tests.Time;

/// <summary>A server's exchange races 5 s of game time on the frame clock; wall time only bounds it far beyond that.</summary>
public sealed class TimeUtilsGameClockTests : HeadlessFrameworkTest
{
    private static readonly DateTimeOffset Answer = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Continuations run asynchronously, so releasing the server does not run its work inside
    /// SetResult on the test's own thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TrustedTime _time;

    public TimeUtilsGameClockTests()
    {
        _time = new TrustedTime(Answer, gameTimeouts: true) { Hold = _release.Task };
    }

    public override void Dispose()
    {
        // TrySetResult, because one test has already released it and a second SetResult would
        // throw. Releasing before disposal keeps the server from waiting on the hold.
        _release.TrySetResult();
        _time.Dispose();
        base.Dispose();
    }

    private const string TimedOut = "Failed to get UTC time from time.test: Request timed out.";

    [Fact]
    public async Task A_paused_game_clock_does_not_time_out_the_exchange_at_5_seconds_of_wall_time()
    {
        // With a time scale of 0 the stepped seconds add no game time.
        GameTime.TimeScale = 0;
        var query = TrustedTime.Query();

        Game.StepSeconds(6);
        Assert.False(query.IsCompleted);
        Assert.DoesNotContain(TimedOut, Log.At(LogLevel.Warning));

        _release.SetResult();
        Game.StepUntilWithWorkers(() => query.IsCompleted);
        Assert.Equal(Answer, await query);
    }

    [Fact]
    public async Task Five_seconds_of_game_time_time_the_exchange_out()
    {
        var query = TrustedTime.Query();

        Game.StepSeconds(4.9);
        Assert.False(query.IsCompleted);
        // 4.9 + 0.2 passes the 5-second limit, while 4.9 alone does not.
        Game.StepSeconds(0.2);
        Game.StepUntilWithWorkers(() => query.IsCompleted);
        Assert.Null(await query);
        Assert.Contains(TimedOut, Log.At(LogLevel.Warning));
    }

    [Fact]
    public async Task The_wall_clock_guard_ends_an_exchange_the_stopped_game_clock_never_would()
    {
        GameTime.TimeScale = 0;
        var query = TrustedTime.Query();

        // Stops one second short of the guard; the next 1.5 seconds pass it by half a second.
        Game.StepSeconds(TimeUtilsSettings.DEFAULT_SOCKET_GUARD_MILLISECONDS / 1000.0 - 1, 0.25);
        Assert.False(query.IsCompleted);
        Game.StepSeconds(1.5, 0.25);
        Game.StepUntilWithWorkers(() => query.IsCompleted);
        Assert.Null(await query);
        Assert.Contains(TimedOut, Log.At(LogLevel.Warning));
    }
}
