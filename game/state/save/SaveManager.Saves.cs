using System.Diagnostics;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Brewnix.State;

public partial class SaveManager
{
    private double _nextBackgroundSaveTime = double.PositiveInfinity;
    private bool _backgroundBatchWaitsForGroup;

    // The keys the background batch writes from its worker take the shared save lock (the table says which),
    // so a main-thread write of one of them waits for the worker and never interleaves with it.
    public void SaveUserState() => SaveKey(SavedKeys.User);

    public void SaveVipState() => SaveKey(SavedKeys.Vip);

    public void SaveGameboardState() => SaveKey(SavedKeys.Gameboard);

    public void SaveOrdersState() => SaveKey(SavedKeys.Orders);

    public void SaveUnlockedState() => SaveKey(SavedKeys.Unlocked);

    public void SaveGiftsState() => SaveKey(SavedKeys.Gifts);

    public void SaveStorageState() => SaveKey(SavedKeys.Storage);

    public void SaveBubblesState() => SaveKey(SavedKeys.Bubbles);

    public void SavePersonalOffersState() => SaveKey(SavedKeys.PersonalOffers);

    public void SaveShopState() => SaveKey(SavedKeys.Shop);

    public void SaveCafeState() => SaveKey(SavedKeys.Cafe);

    public void SaveTasksState() => SaveKey(SavedKeys.Tasks);

    public void SaveDailyDishesState() => SaveKey(SavedKeys.DailyDishes);

    public void SaveVeradezOdozState() => SaveKey(SavedKeys.VeradezOdoz);

    public void SaveWeeklyEventsState() => SaveKey(SavedKeys.WeeklyEvents);

    public void SaveTutorialState() => SaveKey(SavedKeys.Tutorial);

    public void SaveGeneratorsUpState() => SaveKey(SavedKeys.GeneratorsUp);

    /// <summary>Writes one fixed key now, under the shared save lock where the table says so.</summary>
    public void SaveKey(SavedKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = Handle(key.Key);
        if (!key.TakesSaveLock)
        {
            handle.Save();
            return;
        }
        lock (_backgroundSaveLock) handle.Save();
    }

    /// <summary>
    /// Writes the records that the game otherwise changes in memory only and leaves to the batches: the user
    /// record (balances, experience, statistics), the pass, the tasks, the board of the open scene and the
    /// top-bar events, each where the game holds it. Every save group carries them (<see cref="SaveGroup.SetOperationRecords"/>):
    /// inside one they are held and land with the operation's own records. Nothing before the load has finished.
    /// </summary>
    public void SaveProgressRecords()
    {
        if (!_saveLoaded || gameState == null) return;
        var slots = LiveSlots;
        lock (_backgroundSaveLock)
        {
            foreach (var key in new SavedKey[] { SavedKeys.User, SavedKeys.VeradezOdoz, SavedKeys.Tasks })
                if (key.HasRecord(slots)) Handle(key.Key).Save();
            var openBoard = Quorvanta.Utils.Runtime.SceneManagerHelper.CurrentSceneName switch
            {
                BatchGameStateSaver.MAIN_SCENE_NAME => (SavedKey)SavedKeys.Gameboard,
                BatchGameStateSaver.DAILY_DISHES_SCENE_NAME => SavedKeys.DailyDishes,
                _ => null,
            };
            if (openBoard?.HasRecord(slots) ?? true) CreateBatchSaver().SaveCurrentOpenSceneState();
            if (FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var topUIEvents)) topUIEvents!.SavePersistentData();
        }
    }

    /// <summary>Writes every key (in the table's save-all order) and then every registered feature's state; a slow run is reported.</summary>
    public void SaveAllStates()
    {
        var stopwatch = Stopwatch.StartNew();
        foreach (var key in SavedKeys.All.OrderBy(k => k.SaveAllPosition)) SaveKey(key);
        SaveFeatureStates();
        var elapsed = stopwatch.ElapsedMilliseconds;
        Logger.Log(string.Format("Saved all states in {0}ms", elapsed), LogLevel.Info);
        if (elapsed >= SLOW_SAVE_ALL_STATES_MILLIS) Logger.LogException(new SaveManagerException("Slow SaveAllStates"));
    }

    /// <summary>
    /// The synchronous batch of pause, focus loss and quit: at most one until the application comes back,
    /// none before the load has finished or while one runs.
    /// </summary>
    public void SaveGameStateInternal()
    {
        if (!_saveLoaded || _mainThreadSaveInProcess || _justSaved) return;
        _mainThreadSaveInProcess = true;
        try
        {
            CreateBatchSaver().BatchSave();
        }
        finally
        {
            _mainThreadSaveInProcess = false;
        }
    }

    /// <summary>
    /// Saves the board of the scene being left (the scene loader raises its event before it records the new
    /// name). Under the shared save lock, so the live board lands after any older copy a worker is writing.
    /// </summary>
    public void SaveCurrentOpenSceneState()
    {
        lock (_backgroundSaveLock) CreateBatchSaver().SaveCurrentOpenSceneState();
    }

    /// <summary>
    /// The 15-second tick: starts a background batch once the save is loaded and none is pending. While an
    /// operation's save group is open the batch waits (its copies would hold half of the operation) and starts
    /// on the first frame after the group has closed, or once the group has been open for a whole interval
    /// (then what it holds is written first).
    /// </summary>
    public void SaveGameStateInternalInBackground()
    {
        if (!IsSaveLoaded || _backgroundSaveTask != null) return;
        // An operation open for a whole interval is not waited for any longer: what it holds is written.
        SaveGroup.CommitGroupsOpenLongerThan(BACKGROUND_SAVE_INTERVAL_SECONDS);
        _backgroundBatchWaitsForGroup = SaveGroup.IsAnyOpenWithin(BACKGROUND_SAVE_INTERVAL_SECONDS);
        if (_backgroundBatchWaitsForGroup) return;
        var state = gameState;
        if (state == null) return;
        var topUIEventsState = FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var topUIEvents)
            ? topUIEvents!.FeatureState
            : null;
        var saver = new BackgroundThreadBatchGameStateSaver(state.gameboard, state.dailyDishesState, state.tasksState,
            state.veradezOdozStateDto, state.userState, topUIEventsState, _backgroundSaveLock, () => StateGeneration);
        BackgroundBatchesStarted++;
        var batch = RunBackgroundBatch(saver);
        // A batch that failed while copying has ended (and cleared itself) before it could be stored.
        _backgroundSaveTask = batch.IsCompleted ? null : batch;
    }

    /// <summary>Forgets the finished background batch, so the next tick may start one.</summary>
    public void ClearBackgroundSaveTask() => _backgroundSaveTask = null;

    /// <summary>How many background batches this manager started (each copies the records it saves).</summary>
    internal int BackgroundBatchesStarted { get; private set; }

    /// <summary>The running background batch, none between batches.</summary>
    internal Task? BackgroundSaveTask => _backgroundSaveTask;

    /// <summary>The shared save lock, for tests that hold a worker back.</summary>
    internal object SharedSaveLock => _backgroundSaveLock;

    private async Task RunBackgroundBatch(BackgroundThreadBatchGameStateSaver saver)
    {
        // The batch catches its own failures and ends on the main thread.
        await saver.SaveGameStateInternalAsync();
        ClearBackgroundSaveTask();
    }

    private BatchGameStateSaver CreateBatchSaver()
    {
        var topUIEventsReference = FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var topUIEvents)
            ? topUIEvents!.StateReference
            : null;
        return new BatchGameStateSaver(Reference(SavedKeys.User), Reference(SavedKeys.Gameboard), Reference(SavedKeys.DailyDishes),
            Reference(SavedKeys.Tasks), Reference(SavedKeys.VeradezOdoz), topUIEventsReference, _backgroundSaveLock);
    }

    private void StartBackgroundSaves() => _nextBackgroundSaveTime = GameTime.UnscaledTime + BACKGROUND_SAVE_INTERVAL_SECONDS;

    private void TickBackgroundSaves()
    {
        if (_backgroundBatchWaitsForGroup && !SaveGroup.IsAnyOpenWithin(BACKGROUND_SAVE_INTERVAL_SECONDS)) SaveGameStateInternalInBackground();
        if (GameTime.UnscaledTime + 1e-6 < _nextBackgroundSaveTime) return;
        _nextBackgroundSaveTime += BACKGROUND_SAVE_INTERVAL_SECONDS;
        SaveGameStateInternalInBackground();
    }

    private void OnApplicationPause(bool pauseStatus)
    {
        Logger.Log(string.Format("OnApplicationPause pauseStatus:{0} already saved:{1}", pauseStatus, _justSaved), LogLevel.Debug);
        if (!pauseStatus)
        {
            _justSaved = false;
            return;
        }
        SaveGameStateInternal();
        _justSaved = true;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        Logger.Log(string.Format("OnApplicationFocus hasFocus:{0} already saved:{1}", hasFocus, _justSaved), LogLevel.Debug);
        if (hasFocus)
        {
            _justSaved = false;
            return;
        }
        SaveGameStateInternal();
        _justSaved = true;
    }

    /// <summary>
    /// Raised on quit just before the final save, so that work still in flight (a reward flying to its
    /// counter) lands in the records that are about to be written.
    /// </summary>
    public static event Action? PreparingFinalSave;

    /// <summary>
    /// The quit save (closing the window, or SIGINT, SIGTERM or SIGHUP through the host's quit). Skipped after
    /// a pause or focus-loss save, unless rewards were still in flight: they are credited now, after that
    /// save, and would otherwise be lost (on the desktop the game runs on while it has no focus). What open
    /// save groups hold is written first, so the batch that follows writes its keys too.
    /// </summary>
    private void OnApplicationQuit()
    {
        Logger.Log(string.Format("OnApplicationQuit: already saved:{0}", _justSaved), LogLevel.Debug);
        var creditsInFlight = PreparingFinalSave != null;
        try { PreparingFinalSave?.Invoke(); }
        catch (Exception e) { Logger.LogException(e); }
        if (creditsInFlight) _justSaved = false;
        if (SaveGroup.IsAnyOpen)
        {
            SaveGroup.CommitAllOpen();
            _justSaved = false;
        }
        SaveGameStateInternal();
    }

    internal static void ResetPreparingFinalSave() => PreparingFinalSave = null;

    private void OnLoadSceneAsync(string sceneName) => SaveCurrentOpenSceneState();
}
