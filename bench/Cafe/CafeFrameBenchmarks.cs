using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Cafe;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Benchmarks.Cafe;

/// <summary>
/// One headless frame of the whole "CafeScene" (drawn with a counting renderer), zoomed out over the whole
/// picture: every room, fog, parallax layer and tap decoration, the next item's button and every zone's
/// button, all ready (bouncing pips, jumping cards, zoom-following scale); the memory diagnoser reports what
/// a frame allocates.
/// </summary>
[MemoryDiagnoser]
public class CafeFrameBenchmarks
{
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        _game.Host.HeadlessRenderer = new CountingRenderer();
        var state = FreshBoardGame.NewState();
        state.userState!.level = 12;
        state.userState.zestcoin = 5000;
        state.userState.zestgold = 5000;
        state.cafeState = CafeStateDto.Default;
        SaveManager.CreateLoaded(state).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        SceneManager.LoadScene(CafeSceneManifest.SceneName);
        _game.StepUntil(() => CafeSceneManifest.LastBuilt?.Cafe.IsStarted == true);
        var camera = CafeSceneManifest.LastBuilt!.Camera.Camera!;
        camera.OrthographicSize = camera.MaxOrthographicSize;
        _game.StepFrames(30);
    }

    [Benchmark]
    public void Frame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
