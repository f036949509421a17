using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brewnix;
using Brewnix.Gameboard;
using TestSupport;

namespace Benchmarks.Startup;

/// <summary>
/// Start-up of a returning player (terms accepted) from an empty engine to the first interactive board
/// frame: the start scene, the preloader with its gates and 1.5 s minimum on the manual clock, and the
/// board built and filled from the layout. Each run starts from a fresh data and cloud folder.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 10)]
public class StartupBenchmarks
{
    private HeadlessGame? _game;

    [IterationSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
    }

    [Benchmark]
    public int StartToFirstInteractiveBoardFrame()
    {
        BrewnixGame.Start();
        var first = global::Engine.Core.GameTime.FrameCount;
        // The cloud store answers from the thread pool, so frames leave it a moment of real time.
        _game!.StepUntilWithWorkers(() => LevelDescriptionControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(30));
        return global::Engine.Core.GameTime.FrameCount - first;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }
}
