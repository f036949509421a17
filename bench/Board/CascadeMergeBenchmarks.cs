using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Engine.Input;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Benchmarks.Board;

/// <summary>
/// One merge on a full main board, as a release of a dragged item on its equal: both items leave, the next
/// level is made, the smart-bubble chance is worked out (the draw never bubbles, so the board stays as it
/// is), the cascade records the merge (climbing a line, for a player whose thresholds are still locked, so
/// no reward flies), and the two items of the next merge are placed again; a frame runs every 64 merges.
/// </summary>
[MemoryDiagnoser]
public class CascadeMergeBenchmarks
{
    private const int From = 10;
    private const int To = 11;

    private HeadlessGame _game = null!;
    private MergeHolderControllerScript _from = null!;
    private MergeHolderControllerScript _to = null!;
    private readonly PointerEventData _pointer = new(0);
    private int _level = 1;
    private int _merges;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        var state = FreshBoardGame.NewState();
        state.userState!.level = state.userState.lastRewardedLevel = 4;
        state.bubblesState = BubblesStateDto.Default;
        SaveManager.CreateLoaded(state).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        _game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true);
        var cells = MainSceneManifest.LastBuilt!.Cells;
        foreach (var cell in cells.Where(c => c.IsEmpty())) Place(cell, "hc_coffee_10");
        _from = cells[From];
        _to = cells[To];
        Clear(_from);
        Clear(_to);
        EngineRandomSource.Range = (_, max) => max;
        Prepare();
        _game.StepFrames(5);
    }

    [Benchmark]
    public string? MergeOnFullBoard()
    {
        var drag = _from.GameboardItem!.DragItemComponent!;
        drag.OnBeginDrag(_pointer);
        drag.OnTriggerEnter2D(_to.Collider!);
        drag.OnEndDrag(_pointer);
        var merged = _to.GameboardItem?.ItemId;
        _level = _level % 8 + 1;
        Clear(_from);
        Clear(_to);
        Prepare();
        // The removed items go at the end of a frame: one frame every 64 merges clears them away.
        if (++_merges % 64 == 0) _game.Step();
        return merged;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    // Two equal tea items; each merge climbs the line, then it starts again at level 1.
    private void Prepare()
    {
        Place(_from, $"te_tea_{_level}");
        Place(_to, $"te_tea_{_level}");
    }

    private static void Place(MergeHolderControllerScript cell, string id) =>
        ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(id), cell);

    private static void Clear(MergeHolderControllerScript cell)
    {
        if (cell.GameboardItem is not { } item) return;
        item.RemoveCellConfig();
        cell.GameboardItem = null;
        SceneObject.Destroy(item.SceneObject);
    }
}
