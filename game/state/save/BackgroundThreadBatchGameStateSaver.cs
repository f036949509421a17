using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Brewnix.VeradezOdoz;
using Engine.Async;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.Utils.Runtime;
using TasksStateDto = Brewnix.Tasks.TasksStateDto;

namespace Brewnix.State;

/// <summary>
/// One background batch: deep copies of the busy records made on the main thread, written on a worker
/// thread under the shared save lock, so the worker never reads a record the main thread changes. A batch
/// whose copies predate a replacement of the game state (a cloud copy taken after a sign-in) writes nothing,
/// and a key saved on the main thread after the copies were made (focus loss, pause, quit, a scene change,
/// an owner's own save) is skipped, so the older copy never becomes the newest file.
/// Failures are logged; the task always ends normally, back on the main thread.
/// </summary>
public sealed class BackgroundThreadBatchGameStateSaver
{
    private readonly GameboardStateDto? _gameboardStateToCopy;
    private GameboardStateDto? _gameboardStateCopy;
    private readonly DailyDishesStateDto? _dailyDishesStateToCopy;
    private DailyDishesStateDto? _dailyDishesStateCopy;
    private readonly TasksStateDto? _tasksStateToCopy;
    private TasksStateDto? _tasksStateCopy;
    private readonly VeradezOdozStateDto? _veradezOdozStateToCopy;
    private VeradezOdozStateDto? _veradezOdozStateCopy;
    private readonly UserStateDto? _userStateToCopy;
    private UserStateDto? _userStateCopy;
    private readonly TopUIEventsStateDto? _topUiEventsStateToCopy;
    private TopUIEventsStateDto? _topUIEventsStateCopy;

    private StateReference<GameboardStateDto>? _gameboardStateRef;
    private StateReference<DailyDishesStateDto>? _dailyDishesStateRef;
    private StateReference<TasksStateDto>? _tasksStateRef;
    private StateReference<VeradezOdozStateDto>? _veradezOdozStateRef;
    private UserStateReference? _userStateRef;
    private StateReference<TopUIEventsStateDto>? _topUIEventsStateRef;
    private Action? _gardenBoardCopySave;

    private readonly object _sharedSaveLock;
    private readonly Func<int>? _currentGeneration;
    private int _copiedGeneration;
    private readonly StaticRun _run = StaticRun.Current;

    /// <param name="currentGeneration">The save manager's state generation; the batch writes only while it
    /// still equals the value read when the copies were made. None writes unconditionally.</param>
    public BackgroundThreadBatchGameStateSaver(
        GameboardStateDto? gameboardState,
        DailyDishesStateDto? dailyDishesState,
        TasksStateDto? tasksState,
        VeradezOdozStateDto? veradezOdozState,
        UserStateDto? userState,
        TopUIEventsStateDto? topUIEventsState,
        object sharedSaveLock,
        Func<int>? currentGeneration = null)
    {
        _gameboardStateToCopy = gameboardState;
        _dailyDishesStateToCopy = dailyDishesState;
        _tasksStateToCopy = tasksState;
        _veradezOdozStateToCopy = veradezOdozState;
        _userStateToCopy = userState;
        _topUiEventsStateToCopy = topUIEventsState;
        _sharedSaveLock = sharedSaveLock ?? throw new ArgumentNullException(nameof(sharedSaveLock));
        _currentGeneration = currentGeneration;
    }

    public async Task SaveGameStateInternalAsync()
    {
        var lockTaken = false;
        try
        {
            await Threads.ToMainThread();
            MakeStateCopies();
            await Threads.ToWorker();
            Monitor.Enter(_sharedSaveLock, ref lockTaken);
            if (IsOutdated())
            {
                Logger.Log("SaveGameStateInternalAsync skipped: the game state was replaced after its copies were made.", LogLevel.Debug);
            }
            else if (_run.Admits("a background save batch"))
            {
                SaveGameStateInternalBackups();
            }
            lockTaken = false;
            Monitor.Exit(_sharedSaveLock);
            await Threads.ToMainThread();
        }
        catch (Exception e)
        {
            Logger.Log("SaveGameStateInternalAsync faulted.", LogLevel.Debug);
            Logger.LogException(e);
        }
        finally
        {
            if (lockTaken) Monitor.Exit(_sharedSaveLock);
        }
    }

    /// <summary>Main thread: copies every record and makes the handles that will write the copies.</summary>
    public void MakeStateCopies()
    {
        _copiedGeneration = _currentGeneration?.Invoke() ?? 0;
        _gameboardStateCopy = Required(_gameboardStateToCopy, SaveManager.GAMEBOARD_STATE_KEY).DeepCopy();
        _dailyDishesStateCopy = Required(_dailyDishesStateToCopy, SaveManager.DAILY_DISHES_STATE_KEY).DeepCopy();
        _tasksStateCopy = Required(_tasksStateToCopy, SaveManager.TASKS_STATE_KEY).DeepCopy();
        _veradezOdozStateCopy = Required(_veradezOdozStateToCopy, SaveManager.VERADEZ_PASS_STATE_KEY).DeepCopy();
        _userStateCopy = Required(_userStateToCopy, SaveManager.USER_STATE_KEY).DeepCopy();
        _topUIEventsStateCopy = _topUiEventsStateToCopy?.DeepCopy();

        var gameboardCopy = _gameboardStateCopy;
        var dailyDishesCopy = _dailyDishesStateCopy;
        var tasksCopy = _tasksStateCopy;
        var veradezOdozCopy = _veradezOdozStateCopy;
        var userCopy = _userStateCopy;
        _gameboardStateRef = new StateReference<GameboardStateDto>(SaveManager.GAMEBOARD_STATE_KEY, () => gameboardCopy);
        _dailyDishesStateRef = new StateReference<DailyDishesStateDto>(SaveManager.DAILY_DISHES_STATE_KEY, () => dailyDishesCopy);
        _tasksStateRef = new StateReference<TasksStateDto>(SaveManager.TASKS_STATE_KEY, () => tasksCopy);
        _veradezOdozStateRef = new StateReference<VeradezOdozStateDto>(SaveManager.VERADEZ_PASS_STATE_KEY, () => veradezOdozCopy);
        _userStateRef = new UserStateReference(SaveManager.USER_STATE_KEY, () => userCopy);
        _topUIEventsStateRef = null;
        if (_topUIEventsStateCopy is { } topUIEventsCopy
            && FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var topUIEvents))
        {
            _topUIEventsStateRef = new StateReference<TopUIEventsStateDto>(topUIEvents!.FeaturePersistentStateKey, () => topUIEventsCopy);
        }
        // A key that the main thread saves after these copies keeps that newer save: the copy's write is skipped.
        SkipIfSavedAfterCopy(_gameboardStateRef);
        SkipIfSavedAfterCopy(_dailyDishesStateRef);
        SkipIfSavedAfterCopy(_tasksStateRef);
        SkipIfSavedAfterCopy(_veradezOdozStateRef);
        SkipIfSavedAfterCopy(_userStateRef);
        if (_topUIEventsStateRef != null) SkipIfSavedAfterCopy(_topUIEventsStateRef);

        // The garden board lives in its event's feature state, which only the board controller can copy.
        _gardenBoardCopySave = SceneManagerHelper.CurrentSceneName == BatchGameStateSaver.GARDEN_EVENT_SCENE_NAME
            ? LevelDescriptionControllerScript.Instance?.MakeGameboardStateCopySave()
            : null;
    }

    /// <summary>Writes the copies as one batch; the caller holds the shared save lock.</summary>
    public void SaveGameStateInternalBackups()
    {
        if (_userStateRef == null) throw new InvalidOperationException("The state copies have not been made.");
        new BatchGameStateSaver(_userStateRef, _gameboardStateRef!, _dailyDishesStateRef!, _tasksStateRef!,
            _veradezOdozStateRef!, _topUIEventsStateRef, _sharedSaveLock).OverCopies(_gardenBoardCopySave).BatchSave();
    }

    private static void SkipIfSavedAfterCopy<T>(StateReference<T> reference) where T : StateDtoWithDefault<T>, new() =>
        reference.SkipIfSavedSince(StateReference<T>.WriteGenerationOf(reference.StateKey));

    private bool IsOutdated() => _currentGeneration != null && _currentGeneration() != _copiedGeneration;

    private static T Required<T>(T? record, string stateKey) where T : class =>
        record ?? throw new InvalidOperationException("There is no " + stateKey + " record to copy.");
}
