/*
 * Checks how pool work is tied to the run that started it, a run being marked by
 * StaticState.Generation. Work that ends in its own generation completes its task; work that ends
 * later is dropped and its task stays incomplete. HeadlessGame.Dispose moves the generation on,
 * waits for workers, then resets the statics. Gates and tokens hold the workers, so the tests
 * decide the order of events.
 */
using Engine.Async;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Async;

/// <summary>Workers on the pool are tracked by name, and what they finish after the run has ended is dropped.</summary>
public sealed class WorkerTasksTests
{
    /// <summary>
    /// Upper limit for waits that normally end as soon as the worker does; it only keeps a hang
    /// from lasting.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_result_reaches_its_caller_in_its_own_run_and_is_dropped_once_the_run_has_ended()
    {
        using var game = new HeadlessGame();
        using var gate = new ManualResetEventSlim();
        var current = WorkerTasks.Run(() => 7);
        var failing = WorkerTasks.Run(() => throw new InvalidOperationException("in its run"));
        var late = WorkerTasks.Run(() => { gate.Wait(); return 8; });
        var lateFailure = WorkerTasks.Run(() => { gate.Wait(); throw new InvalidOperationException("too late"); });

        game.StepUntilWithWorkers(() => current.IsCompleted && failing.IsCompleted);
        Assert.Equal(7, await current);
        Assert.Equal("in its run", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);

        // Must come before the gate opens, or the two held workers could finish in their own run
        // and deliver their results.
        StaticState.AdvanceGeneration();
        gate.Set();
        // An empty list means that both workers have ended, so the incomplete tasks below were
        // dropped and are not just slow.
        Assert.Empty(WorkerTasks.WaitForRunning(Bound));

        Assert.False(late.IsCompleted);
        Assert.False(lateFailure.IsCompleted);
        var dropped = game.ConsoleLines.Where(l => l.Level == ConsoleLevel.Debug).Select(l => l.Text).ToList();
        // One line for the value and one for the exception: a late failure is dropped with the
        // same message as a late result.
        Assert.Equal(2, dropped.Count(l => l == "Dropped the result of WorkerTasksTests."
            + nameof(A_result_reaches_its_caller_in_its_own_run_and_is_dropped_once_the_run_has_ended)
            + ": it was made in a run that has since been reset."));
    }

    /// <summary>
    /// Reaches the pool through the thread hop instead of WorkerTasks.Run, to show that such a step
    /// is tracked under its method's name too.
    /// </summary>
    private static async Task HoldOnWorker(ManualResetEventSlim gate)
    {
        await Threads.ToWorker();
        gate.Wait();
    }

    [Fact]
    public void Running_workers_are_named_by_their_method_and_a_stuck_one_is_named_once()
    {
        using var game = new HeadlessGame();
        using var gate = new ManualResetEventSlim();
        var worker = WorkerTasks.Run(() => gate.Wait());
        var step = HoldOnWorker(gate);

        var stuck = WorkerTasks.WaitForRunning(TimeSpan.Zero);
        Assert.Contains("WorkerTasksTests." + nameof(Running_workers_are_named_by_their_method_and_a_stuck_one_is_named_once), stuck);
        Assert.Contains("WorkerTasksTests." + nameof(HoldOnWorker), stuck);
        // Both workers are still held by the gate, but a worker that has been reported once is
        // left out of later reports.
        Assert.Empty(WorkerTasks.WaitForRunning(TimeSpan.Zero));

        // Lets the workers end before the gate is disposed; they would otherwise stay blocked on
        // their pool threads.
        gate.Set();
        game.StepUntilWithWorkers(() => worker.IsCompletedSuccessfully && step.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_end_of_a_test_fences_its_workers_and_waits_for_them_before_the_statics_are_reset()
    {
        var game = new HeadlessGame();
        var start = StaticState.Generation;
        string? folderSeen = null;
        var worker = WorkerTasks.Run(() =>
        {
            // Busy until the test ends, then it touches a static as a late save would.
            SpinWait.SpinUntil(() => StaticState.Generation != start, Bound);
            folderSeen = DataFolder.Path;
            return folderSeen;
        });

        game.Dispose();

        // Seeing this game's folder shows that Dispose changed the generation, which frees the
        // worker, and then waited for it before resetting DataFolder.
        Assert.Equal(game.DataPath, folderSeen);
        Assert.False(worker.IsCompleted);
    }

    // A service that statics own, stopped by their reset (as the link socket's accept loop is).
    private static CancellationTokenSource? _serviceStop;

    /// <summary>
    /// Registered once for the type. The handler reads the field when the reset runs, so it cancels
    /// whichever source is set then and does nothing on null.
    /// </summary>
    static WorkerTasksTests() => StaticState.OnReset(() => _serviceStop?.Cancel());

    [Fact]
    public void A_service_that_the_reset_stops_is_waited_for_after_the_reset()
    {
        var game = new HeadlessGame();
        using var stop = new CancellationTokenSource();
        _serviceStop = stop;
        // Only the reset cancels this loop, so waiting for it before the reset, as for ordinary
        // workers, could not succeed.
        var service = WorkerTasks.RunService(async () =>
        {
            try { await Task.Delay(Timeout.Infinite, stop.Token); }
            catch (OperationCanceledException) { }
        });

        game.Dispose();
        // The source is disposed when the test ends, and a later reset would throw if it called
        // Cancel on it.
        _serviceStop = null;

        Assert.DoesNotContain("WorkerTasksTests." + nameof(A_service_that_the_reset_stops_is_waited_for_after_the_reset), WorkerTasks.RunningNames);
        Assert.False(service.IsCompleted);
    }

    [Fact]
    public void The_end_of_a_test_fails_naming_a_worker_still_running()
    {
        using var gate = new ManualResetEventSlim();
        var game = new HeadlessGame { WorkerWaitLimit = TimeSpan.Zero };
        _ = WorkerTasks.Run(() => gate.Wait());

        var error = Assert.ThrowsAny<Exception>(game.Dispose);
        // Opened only after Dispose has thrown, so the worker is sure to be running when the zero
        // limit is checked.
        gate.Set();
        Assert.Contains("still runs", error.Message);
        Assert.Contains("WorkerTasksTests." + nameof(The_end_of_a_test_fails_naming_a_worker_still_running), error.Message);
    }
}
