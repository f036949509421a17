/*
 * Measures the running top-bar event at four levels: a plain board frame, a frame with a merge, a
 * scheduler cycle and the generation of event windows. Setup fixes the time inside the event,
 * opens the trusted time and cloud, then creates the save, services and scene, and waits until the
 * event and board are ready. The benchmarks share that one game, controller and scheduler, so
 * state left by one call is there for the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Brewnix.TopUIEvents;
using Engine.Core;
using Engine.Rendering;
using TestSupport;
using Platform.Cloud;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Benchmarks.Events;

/// <summary>
/// The top-bar events on the full main board and the shipped seed, during a Latte Race (trusted time from a loopback
/// server): a frame of the board with the event running, the same frame with a merge reported (recorded, saved, its
/// token flying to the panel), one scheduler cycle over the seeded windows, and generating those windows.
/// </summary>
[MemoryDiagnoser]
public class TopUIEventsBenchmarks
{
    /// <summary>
    /// This instant must fall inside a seeded window, or the wait in Setup never sees a current
    /// event configuration.
    /// </summary>
    private static readonly DateTimeOffset LatteRace = new(2026, 3, 3, 9, 0, 0, TimeSpan.Zero);

    private HeadlessGame _game = null!;
    private TrustedTime _time = null!;
    private CloudApp _app = null!;
    private TopUIEventsController _controller = null!;
    private FeatureScheduler _scheduler = null!;
    private Vector2 _mergeAt;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(LatteRace);
        _game.SetScreen(540, 960);
        _game.Host.HeadlessRenderer = new CountingRenderer();
        // Keeps measured frames from moving the wall clock, so a long run does not carry the time
        // past the end of the event.
        _game.WallClockFollowsFrames = false;
        // Starts from the same instant as the game's clock, so trusted and local time agree.
        _time = new TrustedTime(LatteRace, _game.WallClock);
        _app = CloudContent.OpenShippedCloud(_game.DataPath);
        Run(TrustedTime.Query());
        Run(FirebaseResolver.CheckAndFixFirebaseDependencies());
        var state = FreshBoardGame.NewState();
        state.userState!.level = 8;
        state.userState.lastRewardedLevel = 8;
        SaveManager.CreateLoaded(state).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        SaveManager.Instance!.InitializeFeatureStatesToDefaults();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        _controller = FeatureControllerBase.GetFeatureController<TopUIEventsController>()!;
        _scheduler = FeatureControllerBase.GetFeatureController<FeatureScheduler>()!;
        // The configuration and the board become ready separately, so both are awaited before
        // either is used below.
        _game.StepUntilWithWorkers(() => _controller.CurrentEventConfiguration != null && MainSceneManifest.LastBuilt?.Board.IsInitialized == true,
            TimeSpan.FromSeconds(30));
        // Merges are reported in screen coordinates, so the cell's world position is converted
        // once here, outside the measured code.
        _mergeAt = _game.WorldToScreen(MainSceneManifest.LastBuilt!.Cells[24].Transform.Position);
        Console.WriteLine($"// {_controller.CurrentEventConfiguration!.UniqueEventId}: {_controller.ServerData.ScheduledEvents.Count} seeded windows");
    }

    /// <summary>
    /// Steps the game while waiting instead of blocking, so work that needs a frame can go on.
    /// Returning means the task has ended, which includes a faulted or cancelled one.
    /// </summary>
    private void Run(Task task) => _game.StepUntilWithWorkers(() => task.IsCompleted, TimeSpan.FromSeconds(30));

    [Benchmark(Baseline = true, Description = "board frame, event running")]
    public void Frame() => _game.Host.Step(1.0 / 60);

    /// <summary>
    /// Ends with the same 1/60 step as the baseline, so the difference between the two is the cost
    /// of resetting progress, reporting the merge and handling its effects.
    /// </summary>
    [Benchmark(Description = "board frame with a merge reported")]
    public void FrameWithMerge()
    {
        // Kept in the first level, so every report scores and flies.
        _controller.CurrentEventState!.SetProgress(0, 0);
        new BrewnixTopUIEventActionProcessor().ProcessEventAction(BrewnixTopUIEventActionCategory.MERGE, 6, 1, _mergeAt);
        _game.Host.Step(1.0 / 60);
    }

    [Benchmark(Description = "scheduler cycle over the seeds")]
    public void SchedulerCycle()
    {
        // Zero-length steps let the cycle's pending work continue without advancing game time.
        // These frames count in the result, and a cycle that completes at once needs none.
        var cycle = _scheduler.InternalUpdateAsync();
        while (!cycle.IsCompleted) _game.Host.Step(0);
    }

    [Benchmark(Description = "windows generated from the seed")]
    public int GenerateWindows()
    {
        var data = _controller.ServerData;
        // A new generator on each call repeats the whole generation, and returning the count keeps
        // the result in use.
        return new EventScheduleGenerator(data.CachedEventSchedule, data.CachedEvents).Generate().Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The trusted time uses the game's clock and the cloud was opened on its data path, so
        // both are disposed before the game.
        _time.Dispose();
        _app.Dispose();
        _game.Dispose();
    }
}
