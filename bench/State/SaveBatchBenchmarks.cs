using BenchmarkDotNet.Attributes;
using Brewnix.State;
using Engine.Core;
using Engine.Storage;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using TestSupport;

namespace Benchmarks.State;

/// <summary>
/// One background save batch against the size of the main board (21 and 63 occupied cells, every fifth a
/// generator with its timer) and against what changed since the batch before (nothing, the board, or every
/// record the batch writes: the user, the board, the pass, the tasks and the top-bar events): the deep copies
/// the main thread pays for, the writes the worker does (only the records that changed), the whole batch from
/// the tick until it is back on the main thread, and beside them one durable write of the changed records'
/// JSON as one file (a temporary file flushed to the disk, its rename and the folder's flush): the floor; and the
/// save group of an order's turn-in.
/// </summary>
[MemoryDiagnoser]
public class SaveBatchBenchmarks
{
    [Params(21, 63)]
    public int BoardCells { get; set; }

    [Params(0, 1, 5)]
    public int ChangedRecords { get; set; }

    private HeadlessGame _game = null!;
    private SaveManager _manager = null!;
    private BackgroundThreadBatchGameStateSaver _preparedBatch = null!;
    private string _floorPath = null!;
    private int _move;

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
        _floorPath = Path.Combine(_game.DataPath, "floor.json");
        // The filled board is written once, so each measured batch starts from what it has written.
        _manager.SaveGameStateInternalInBackground();
        while (_manager.BackgroundSaveTask != null) _game.Host.Step(1.0 / 60);
    }

    // What the player changes between two batches: a move on the board, and with five records also a coin, a
    // pass point, a task step and a top-bar event's points.
    private void Change()
    {
        if (ChangedRecords == 0) return;
        var state = _manager.gameState!;
        _move++;
        var cell = state.gameboard!.cells![_move % state.gameboard.cells.Count];
        cell.gameboardDto = new GameboardItemDto(cell.gameboardDto!.itemConfigId == "hc_coffee_2" ? "hc_coffee_3" : "hc_coffee_2");
        if (ChangedRecords < 5) return;
        state.userState!.coins++;
        state.veradezOdozStateDto!.currentPoints++;
        state.tasksState!.version++;
        TopUIEvents.FeatureState!._currentEventId = "bench-" + _move;
    }

    private byte[] ChangedRecordsJson()
    {
        var state = _manager.gameState!;
        object[] records = ChangedRecords < 5
            ? [state.gameboard!]
            : [state.userState!, state.gameboard!, state.veradezOdozStateDto!, state.tasksState!, TopUIEvents.FeatureState!];
        return System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(records, global::Engine.Serialization.JsonOptions.Default);
    }

    private static TopUIEventsController TopUIEvents =>
        Quorvanta.Features.Runtime.FeatureControllerBase.GetFeatureController<TopUIEventsController>()!;

    [Benchmark(Description = "copies on the main thread")]
    public void CopyOnTheMainThread() => NewBatch().MakeStateCopies();

    // Fresh copies each time: copies older than the last write of their key would be skipped. The worker's
    // writes alone are this less the copies above.
    [Benchmark(Description = "copies, then the writes of the worker")]
    public void WriteOnTheWorker()
    {
        Change();
        _preparedBatch.MakeStateCopies();
        lock (_manager.SharedSaveLock) _preparedBatch.SaveGameStateInternalBackups();
    }

    [Benchmark(Description = "whole background batch")]
    public void WholeBatch()
    {
        Change();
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

    [Benchmark(Description = "one durable write of the changed records")]
    public void DurableWriteFloor()
    {
        Change();
        if (ChangedRecords > 0) AtomicFile.Write(_floorPath, ChangedRecordsJson());
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private BackgroundThreadBatchGameStateSaver NewBatch()
    {
        var state = _manager.gameState!;
        var topUIEvents = TopUIEvents.FeatureState;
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
