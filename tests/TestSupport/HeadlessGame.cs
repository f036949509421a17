using Engine.Async;
using Engine.Core;
using Engine.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace TestSupport;

/// <summary>
/// A headless game for tests: engine statics reset, a fresh data folder, a fake wall clock and a host
/// stepped on a manual clock. Dispose it at the end of the test.
/// </summary>
public sealed partial class HeadlessGame : IDisposable
{
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    /// <summary>The seed of the engine's random source in every test: each random draw of the product comes from it.</summary>
    public const int RandomSeed = 20261227;

    private readonly List<(ConsoleLevel Level, string Text)> _console = new();

    /// <summary>A new game; <paramref name="dataPath"/> reuses a data folder kept from an earlier game (a restart).</summary>
    public HeadlessGame(DateTimeOffset? start = null, string? dataPath = null)
    {
        StaticState.ResetAll();
        // No test reaches a real name server: the public time servers fail to resolve at once, as on a machine
        // without network (a real look-up would fail later, on a thread of its own, after its test has ended).
        Quorvanta.Time.Runtime.TimeUtils.Settings = new Quorvanta.Time.Runtime.TimeUtilsSettings
        {
            Resolver = _ => Task.FromException<System.Net.IPAddress[]>(new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostNotFound)),
        };
        EngineRandom.InitState(RandomSeed); // jittered timings, weighted picks, shuffles and orders repeat from run to run
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "brewnix-tests", Guid.NewGuid().ToString("N"));
        DataFolder.Path = DataPath;
        WallClock = new FakeTimeProvider(start ?? DefaultStart);
        WallClock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Clock.Provider = WallClock;
        EngineConsole.Echo = Environment.GetEnvironmentVariable("BREWNIX_TEST_ECHO") == "1";
        EngineConsole.LineWritten += (level, text) => { lock (_console) _console.Add((level, text)); };
        Host = new GameHost(headless: true);
        // The frames below move the engine clock much faster than the cloud store's worker threads run, and
        // scenarios jump the clock by minutes or days while a read may still be on its way: here reads never
        // time out. A test of the read time-out sets it back.
        Platform.Cloud.Store.DocumentStore.ReadTimeout = Timeout.InfiniteTimeSpan;
        Engine.Async.Frames.TraceOrigins = true;
        if (CloudReadDelays.SeedFromEnvironment() is { } readDelaySeed) CloudReadDelays.Install(readDelaySeed, FrameClock);
        InstallPresentation();
    }

    public GameHost Host { get; }

    public FakeTimeProvider WallClock { get; }

    /// <summary>A clock that moves by the time of each stepped frame and nothing else, also while the wall clock stands still.</summary>
    public FakeTimeProvider FrameClock { get; } = new();

    public string DataPath { get; }

    /// <summary>Whether stepping frames also moves the wall clock by the same time (default true).</summary>
    public bool WallClockFollowsFrames { get; set; } = true;

    /// <summary>How long the end of the test waits for the game's workers (real time): far beyond any read or save of a test.</summary>
    public TimeSpan WorkerWaitLimit { get; set; } = TimeSpan.FromSeconds(5);

    public IReadOnlyList<(ConsoleLevel Level, string Text)> ConsoleLines
    {
        get { lock (_console) return _console.ToArray(); }
    }

    public void Step(double seconds = 1.0 / 60)
    {
        Host.Step(seconds);
        if (seconds <= 0) return;
        if (WallClockFollowsFrames) WallClock.Advance(TimeSpan.FromSeconds(seconds));
        FrameClock.Advance(TimeSpan.FromSeconds(seconds));
    }

    public void StepFrames(int frames, double secondsPerFrame = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) Step(secondsPerFrame);
    }

    public void StepSeconds(double seconds, double secondsPerFrame = 1.0 / 60)
    {
        var frames = (int)Math.Ceiling(seconds / secondsPerFrame - 1e-9);
        StepFrames(frames, secondsPerFrame);
    }

    /// <summary>Steps until the condition holds; fails the test when it does not within <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, double secondsPerFrame = 1.0 / 60, string? because = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step(secondsPerFrame);
        }
        if (!condition())
            throw new Xunit.Sdk.XunitException($"Condition not met within {maxFrames} frames{(because == null ? "" : ": " + because)}.{WaitingChains()}");
    }

    /// <summary>
    /// Steps frames until the condition holds, giving other threads real time between frames; for
    /// work that hops to the thread pool. Fails the test after <paramref name="timeout"/>.
    /// </summary>
    public void StepUntilWithWorkers(Func<bool> condition, TimeSpan? timeout = null, string? because = null)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (deadline.Elapsed > limit)
                throw new Xunit.Sdk.XunitException($"Condition not met within {limit.TotalSeconds} s{(because == null ? "" : ": " + because)}.{WaitingChains()}");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs a task to completion by stepping frames and returns its result.</summary>
    public T Run<T>(Task<T> task, int maxFrames = 600)
    {
        StepUntil(() => task.IsCompleted, maxFrames, because: "task did not complete");
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, int maxFrames = 600)
    {
        StepUntil(() => task.IsCompleted, maxFrames, because: "task did not complete");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Copies the data folder, for a later game to start from it. The temporary files of writes still under
    /// way (a background save's ".name.….tmp") are no saved state and are left out. The cloud's database may still
    /// be in use by a worker: its write-ahead log is copied before the database (what a checkpoint moves out of the
    /// log is then in the database), a file gone since the listing is not there now, and its shared-memory index is
    /// rebuilt by the next open.
    /// </summary>
    public string KeepDataFolder()
    {
        var copy = Path.Combine(Path.GetTempPath(), "brewnix-tests", Guid.NewGuid().ToString("N"));
        var files = Directory.GetFiles(DataPath, "*", SearchOption.AllDirectories).OrderBy(file => IsDatabaseLog(file) ? 0 : 1);
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            if (name.EndsWith("-shm", StringComparison.Ordinal)) continue;
            var target = Path.Combine(copy, Path.GetRelativePath(DataPath, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            try
            {
                File.Copy(file, target);
            }
            catch (FileNotFoundException)
            {
                // Gone since the listing (a log the database checkpointed and removed as it closed): not there now.
            }
        }
        return copy;
    }

    private static bool IsDatabaseLog(string file) =>
        file.EndsWith("-wal", StringComparison.Ordinal) || file.EndsWith("-journal", StringComparison.Ordinal);

    private bool _disposed;

    // The chains now waiting on the frame loop, for a failure message.
    private static string WaitingChains()
    {
        var chains = Engine.Async.Frames.DescribePending(Engine.Async.Frames.PendingWaits());
        return chains.Count == 0 ? "" : " Waiting: " + string.Join("; ", chains.Distinct()) + ".";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var orphans = EndGameChains();
        Host.Dispose();
        // Work still on the pool belongs to this run: fenced first, so what it finishes is dropped, then waited for,
        // so it never writes into the statics (the data folder) of the next run or the fallback folder of no run.
        // The services that statics own (a socket's accept loop) end with the reset, and are waited for after it.
        StaticState.AdvanceGeneration();
        var stuck = WorkerTasks.WaitForRunning(WorkerWaitLimit, services: false).ToList();
        StaticState.ResetAll();
        stuck.AddRange(WorkerTasks.WaitForRunning(WorkerWaitLimit));
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (orphans.Count > 0)
            throw new Xunit.Sdk.XunitException(
                "A game chain still waits on the frame loop at the end of the test, so it would never finish: "
                + string.Join("; ", orphans)
                + ". Tie the wait to its owner's cancellation token (DestroyCancellationToken), or let the test step until it is done."
                + " (Any assertion failure of the test itself is reported in place of this one once the chain is fixed.)");
        if (stuck.Count > 0)
            throw new Xunit.Sdk.XunitException(
                $"A worker of the game still runs {WorkerWaitLimit.TotalSeconds:0} s after the end of the test: "
                + string.Join("; ", stuck)
                + ". End it with its owner (dispose what started it), or let the test wait until it is done.");
    }

    // Closes the game as quitting does (every object destroyed, so the chains they own are cancelled), runs one
    // more frame for the cancellations to land, and returns the waits that are still pending: chains that
    // wait on the frame loop with nothing left to end them.
    private IReadOnlyList<string> EndGameChains()
    {
        try
        {
            // Waits that closing the game starts itself (an OnDestroy that unregisters) are not the test's.
            var waiting = Engine.Async.Frames.PendingWaits();
            SceneManager.DestroyAllObjects();
            Host.Step(0);
            // Failed tasks nobody awaited are reported when they are collected; collect now, so a test's
            // leftovers are reported in its own run and never as an error line of the next test.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return Engine.Async.Frames.DescribePending(waiting);
        }
        catch (Exception e)
        {
            return ["(the game could not be closed: " + e.Message + ")"];
        }
    }
}
