using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Benchmarks.Board;

/// <summary>
/// One headless frame of the full main board (drawn with a counting renderer) while an item is being
/// dragged back and forth across cells; the memory diagnoser reports what a frame allocates.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private HeadlessGame _game = null!;
    private Vector2 _a;
    private Vector2 _b;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        _game.Host.HeadlessRenderer = new CountingRenderer();
        FreshBoardGame.InstallIfNone();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        _game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true);
        var from = MainSceneManifest.LastBuilt!.Cells[8].Transform.Position;
        _a = _game.WorldToScreen(from + new Vector2(1.0f, -0.3f));
        _b = _game.WorldToScreen(from + new Vector2(2.2f, -0.9f));
        _game.Press(_game.WorldToScreen(from));
        _game.MoveTo(_a);
        _game.MoveTo(_b);
        _game.StepFrames(30);
    }

    [Benchmark]
    public void FrameWithDrag()
    {
        _flip = !_flip;
        _game.MoveTo(_flip ? _a : _b);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
