using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Brewnix.VeradezOdoz;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.Utils.Runtime;
using TasksStateDto = Brewnix.Tasks.TasksStateDto;

namespace Brewnix.State;

/// <summary>
/// One batch of the records that change on almost every move: the user, the open scene's board, the pass,
/// the tasks and the top-bar events, written in that order under the shared save lock as one save group. The synchronous
/// batch runs it on the main thread over the save manager's own handles; the background batch runs it on
/// its worker thread over handles that read deep copies.
/// </summary>
public sealed class BatchGameStateSaver
{
    public const string MAIN_SCENE_NAME = "MainScene";
    public const string DAILY_DISHES_SCENE_NAME = "DailyDishesLevelScene";
    public const string GARDEN_EVENT_SCENE_NAME = "GardenEventScene";

    private readonly StateReference<UserStateDto> _userStateReference;
    private readonly StateReference<GameboardStateDto> _gameboardStateReference;
    private readonly StateReference<DailyDishesStateDto> _dailyDishesStateReference;
    private readonly StateReference<TasksStateDto> _tasksStateReference;
    private readonly StateReference<VeradezOdozStateDto> _veradezOdozStateReference;
    private readonly StateReference<TopUIEventsStateDto>? _topUIEventsStateReference;
    private readonly object _sharedSaveLock;

    // A background batch writes copies only: the garden board through the write of a copy made on the main
    // thread (none when the open board offered none), never through the live board controller.
    private bool _writesCopiesOnly;
    private Action? _gardenBoardCopySave;

    /// <summary>A batch over live records, for the main thread.</summary>
    public BatchGameStateSaver(
        StateReference<UserStateDto> userStateReference,
        StateReference<GameboardStateDto> gameboardStateReference,
        StateReference<DailyDishesStateDto> dailyDishesStateReference,
        StateReference<TasksStateDto> tasksStateReference,
        StateReference<VeradezOdozStateDto> veradezOdozStateReference,
        StateReference<TopUIEventsStateDto>? topUIEventsStateReference,
        object sharedSaveLock)
    {
        _userStateReference = userStateReference ?? throw new ArgumentNullException(nameof(userStateReference));
        _gameboardStateReference = gameboardStateReference ?? throw new ArgumentNullException(nameof(gameboardStateReference));
        _dailyDishesStateReference = dailyDishesStateReference ?? throw new ArgumentNullException(nameof(dailyDishesStateReference));
        _tasksStateReference = tasksStateReference ?? throw new ArgumentNullException(nameof(tasksStateReference));
        _veradezOdozStateReference = veradezOdozStateReference ?? throw new ArgumentNullException(nameof(veradezOdozStateReference));
        _topUIEventsStateReference = topUIEventsStateReference;
        _sharedSaveLock = sharedSaveLock ?? throw new ArgumentNullException(nameof(sharedSaveLock));
    }

    /// <summary>This batch reads copies only: the garden board is written through <paramref name="gardenBoardCopySave"/> when there is one.</summary>
    internal BatchGameStateSaver OverCopies(Action? gardenBoardCopySave)
    {
        _writesCopiesOnly = true;
        _gardenBoardCopySave = gardenBoardCopySave;
        return this;
    }

    /// <summary>
    /// Writes the batch's records that changed since their keys' last writes under the shared save lock
    /// (re-entrant) as one save group, so a crash leaves all of it or none (a skip paid with gems never loses the
    /// gems without the skip); a failed write is logged and each record tries its file again at its next save.
    /// </summary>
    public void BatchSave()
    {
        lock (_sharedSaveLock)
        // Only what changed since its key's last write: an unchanged record's newest file holds it already.
        using (RecordFingerprint.WriteOnlyChanged())
        {
            SaveGroup.WriteTogether(() =>
            {
                _userStateReference.Save();
                SaveCurrentOpenSceneState();
                _veradezOdozStateReference.Save();
                _tasksStateReference.Save();
                _topUIEventsStateReference?.Save();
            });
        }
    }

    /// <summary>Writes the board of the scene now open (read once); other scenes have no board of their own here.</summary>
    public void SaveCurrentOpenSceneState()
    {
        switch (SceneManagerHelper.CurrentSceneName)
        {
            case MAIN_SCENE_NAME:
                _gameboardStateReference.Save();
                break;
            case DAILY_DISHES_SCENE_NAME:
                _dailyDishesStateReference.Save();
                break;
            case GARDEN_EVENT_SCENE_NAME:
                if (_writesCopiesOnly) _gardenBoardCopySave?.Invoke();
                else LevelDescriptionControllerScript.Instance?.SaveCurrentGameboardState();
                break;
        }
    }
}
