using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Benchmarks.Board;

/// <summary>
/// An idle frame of the main board scene (drawn with a counting renderer) against how many cells hold an item
/// and how many distinct pictures those items show (items of eight lines, four levels each).
/// </summary>
[MemoryDiagnoser]
public class BoardScalingBenchmarks
{
    private static readonly string[] Lines = ["hc_coffee", "te_tea", "co_cookie", "ic_iced", "rd_drink", "cc_choco", "hs_planter", "he_herb"];

    private HeadlessGame _game = null!;

    [Params(8, 32, 63)]
    public int Items { get; set; }

    [Params(1, 8, 32)]
    public int DistinctPictures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        var pictures = Enumerable.Range(0, DistinctPictures).Select(i => $"{Lines[i % Lines.Length]}_{1 + i / Lines.Length}").ToArray();
        var layout = GameboardLayoutAsset.Load();
        var cells = layout.levelDescriptionConfig.gameboardItems;
        // The layout's blocked and locked cells stay as they are; the items change.
        for (var i = 0; i < cells.Length; i++)
            cells[i] = new GameboardItemDto(i < Items ? pictures[i % pictures.Length] : null, cells[i]?.blocked ?? false, cells[i]?.locked ?? false);
        MainSceneManifest.Layout = () => layout;
        FreshBoardGame.InstallIfNone();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        _game.Host.HeadlessRenderer = new CountingRenderer();
        _game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true);
        _game.StepSeconds(5);
    }

    [Benchmark]
    public void IdleFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
