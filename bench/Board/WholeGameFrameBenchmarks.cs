using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Benchmarks.Board;

/// <summary>
/// A frame of the whole running game on the main board, started as the app starts it (every persistent
/// service, the notification check, the feature ticks), offline, drawn with a counting renderer, with an item
/// dragged back and forth. The memory diagnoser reports what a frame allocates on average (the throttled ticks
/// of the services included).
/// </summary>
public class WholeGameFrameBenchmarks : BoardDragFrameBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        StartWholeGame(NewGame(() => OfflineStart.Create()));
        StartDrag(Brewnix.Scenes.MainSceneManifest.LastBuilt!.Cells[8].Transform.Position);
    }

    /// <summary>The whole game started offline up to the board, its launch popups gone and its caches warm.</summary>
    internal static void StartWholeGame(HeadlessGame game)
    {
        OfflineStart.SaveFinishedTutorial();
        BrewnixGame.Start();
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromSeconds(30));
        game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 300);
        game.StepSeconds(20);
    }
}

/// <summary>An idle frame of the whole running game on the main board (as <see cref="WholeGameFrameBenchmarks"/>, nothing touched).</summary>
[MemoryDiagnoser]
public class WholeGameIdleFrameBenchmarks
{
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = OfflineStart.Create();
        _game.Host.HeadlessRenderer = new CountingRenderer();
        WholeGameFrameBenchmarks.StartWholeGame(_game);
    }

    [Benchmark]
    public void IdleFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
