using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Benchmarks.Board;

/// <summary>
/// One headless frame of a board (drawn with a counting renderer) while an item is dragged back and forth across
/// cells; a board benchmark opens its scene in its setup and starts the drag from one of its cells.
/// </summary>
[MemoryDiagnoser]
public abstract class BoardDragFrameBenchmark
{
    private Vector2 _a;
    private Vector2 _b;
    private bool _flip;

    protected HeadlessGame Game { get; private set; } = null!;

    /// <summary>A headless game (<paramref name="create"/>'s, else a plain one) on a 540 x 960 screen, drawn with a counting renderer.</summary>
    protected HeadlessGame NewGame(Func<HeadlessGame>? create = null)
    {
        Game = create?.Invoke() ?? new HeadlessGame();
        Game.SetScreen(540, 960);
        Game.Host.HeadlessRenderer = new CountingRenderer();
        return Game;
    }

    /// <summary>A fresh game's main board scene, built and initialised, drawn with a counting renderer.</summary>
    protected void OpenMainBoard()
    {
        var game = NewGame();
        FreshBoardGame.InstallIfNone();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true);
    }

    /// <summary>Picks up the item at <paramref name="from"/> (world) and drags it over two cells to its right.</summary>
    protected void StartDrag(Vector2 from)
    {
        _a = Game.WorldToScreen(from + new Vector2(1.0f, -0.3f));
        _b = Game.WorldToScreen(from + new Vector2(2.2f, -0.9f));
        Game.Press(Game.WorldToScreen(from));
        Game.MoveTo(_a);
        Game.MoveTo(_b);
        Game.StepFrames(30);
        // A board whose touches are held (a blocker, a popup) would measure idle frames under the drag's name.
        if (!SceneObject.FindObjectsOfType<GameboardItemComponent>().Any(i => i.IsRenderedAboveGameboard))
            throw new InvalidOperationException($"Pressing at {from} and moving dragged no item.");
    }

    [Benchmark]
    public void FrameWithDrag()
    {
        _flip = !_flip;
        Game.MoveTo(_flip ? _a : _b);
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Dispose();
}
