using BenchmarkDotNet.Attributes;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using TestSupport;

namespace Benchmarks.State;

/// <summary>
/// One background save batch against the size of the main board (up to full: 63 occupied cells, every fifth
/// a generator with its timer): the deep copies the main thread pays for, the writes the worker does, and the
/// whole batch from the tick until it is back on the main thread; and the save group of an order's turn-in.
/// </summary>
[MemoryDiagnoser]
public class SaveBatchBenchmarks
{
    [Params(0, 21, 42, 63)]
    public int BoardCells { get; set; }

    private HeadlessGame _game = null!;
    private SaveManager _manager = null!;
    private BackgroundThreadBatchGameStateSaver _preparedBatch = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The game as the app starts it (persistent services, sign-in and load included), on the main board.
        _game = OfflineStart.Create();
        Benchmarks.Board.WholeGameFrameBenchmarks.StartWholeGame(_game);
        _manager = SaveManager.Instance!;
        // The game's own batch of the start is over before the board is refilled.
        while (_manager.BackgroundSaveTask != null) _game.Host.Step(1.0 / 60);
        FillMainBoard(_manager.gameState!);
        _preparedBatch = NewBatch();
    }

    [Benchmark(Description = "copies on the main thread")]
    public void CopyOnTheMainThread() => NewBatch().MakeStateCopies();

    // Fresh copies each time: copies older than the last write of their key would be skipped. The worker's
    // writes alone are this less the copies above.
    [Benchmark(Description = "copies, then the writes of the worker")]
    public void WriteOnTheWorker()
    {
        _preparedBatch.MakeStateCopies();
        lock (_manager.SharedSaveLock) _preparedBatch.SaveGameStateInternalBackups();
    }

    [Benchmark(Description = "whole background batch")]
    public void WholeBatch()
    {
        _manager.SaveGameStateInternalInBackground();
        while (_manager.BackgroundSaveTask != null) _game.Host.Step(1.0 / 60);
    }

    // An order's turn-in as it reaches the disk: the orders and the gifts with the progress records every
    // operation's group carries, one journal and one folder flush for all of them; beside it the same records
    // written one by one, as without a group.
    [Benchmark(Description = "a turn-in's save group")]
    public void TurnInGroup()
    {
        using (SaveGroup.Begin())
        {
            _manager.SaveOrdersState();
            _manager.SaveGiftsState();
        }
    }

    [Benchmark(Description = "the same records one by one")]
    public void TurnInRecordsOneByOne()
    {
        _manager.SaveOrdersState();
        _manager.SaveGiftsState();
        _manager.SaveProgressRecords();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private BackgroundThreadBatchGameStateSaver NewBatch()
    {
        var state = _manager.gameState!;
        var topUIEvents = Quorvanta.Features.Runtime.FeatureControllerBase.GetFeatureController<TopUIEventsController>()!.FeatureState;
        return new BackgroundThreadBatchGameStateSaver(state.gameboard, state.dailyDishesState, state.tasksState,
            state.veradezOdozStateDto, state.userState, topUIEvents, _manager.SharedSaveLock, () => _manager.StateGeneration);
    }

    private void FillMainBoard(GameState state)
    {
        var cells = state.gameboard!.cells!;
        cells.Clear();
        for (var index = 0; index < BoardCells; index++)
        {
            var generator = index % 5 == 0;
            cells.Add(new GameboardCellDto
            {
                index = index,
                gameboardDto = new GameboardItemDto(generator ? "gc_grinder_" + (1 + index % 5) : "hc_coffee_" + (1 + index % 8), locked: index % 7 == 0),
                spawnDto = generator
                    ? new SpawnItemDto { availableCount = 12, currentSpawnIndex = index, startSpawn = Clock.LocalNow, activated = true, xp = index }
                    : null,
            });
        }
    }
}
