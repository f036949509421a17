using Brewnix.GeneratorsUp;
using Brewnix.Gifts;
using Brewnix.VeradezOdoz;
using Brewnix.Vip;
using Engine.Async;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;
using TaskRelationshipCache = Brewnix.Tasks.TaskRelationshipCache;
using TaskStateMigrator = Brewnix.Tasks.TaskStateMigrator;

namespace Brewnix.State;

public partial class SaveManager
{
    /// <summary>
    /// The start-up load: the fresh game or every key from its files, energy raised to 0, the cloud
    /// reconciliation, the migrations, the buffs and pass checks, the daily login count, the app version and
    /// one write of everything. A failure is logged (with the exception) and leaves the save unloaded; the
    /// task itself ends normally, since its starter does not await it.
    /// </summary>
    public async Task LoadState()
    {
        try
        {
            await LoadStateInternal();
        }
        catch (Exception e)
        {
            Logger.Log("SaveManager.LoadState: loading the saved game failed; the save stays unloaded.", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    private async Task LoadStateInternal()
    {
        if (resetSave) CreateFreshGame();
        else await LoadSavedGameReadingEveryFile();

        gameState!.userState!.RaiseNegativeEnergyToZero();

        var firestoreManager = FirestoreManager.Instance;
        if (firestoreManager != null)
        {
            await firestoreManager.LoadState(this, null);
            await Frames.WaitWhile(() => firestoreManager.IsUpdateInProcess);
        }
        else
        {
            Logger.Log("SaveManager.LoadState: there is no FirestoreManager; the cloud copy is not reconciled.", LogLevel.Warning);
        }

        await MigrateDataChanges();
        PermanentBuffsController.Instance.LoadState();
        VeradezOdozController.Instance?.ResetPassOnStartupIfNoRewardsForClaim();
        RecalculateConsecutiveLogin();
        gameState!.userState!.lastAppVersion = Application.Version;
        _experienceOfEarlierRun = gameState.userState.pendingExp;
        SaveAllStatesAfterLoad();
        _saveLoaded = true;
    }

    /// <summary>The load's write of everything, when it was started; it writes on a worker thread.</summary>
    internal Task? LoadSaveTask { get; private set; }

    /// <summary>
    /// The load's write of every key and feature, none of it blocking the main thread on the disk: the keys'
    /// records are copied here and written on a worker, each only when it differs from what its newest file
    /// holds (a returning player's start writes little more than the login) and never after a main-thread save
    /// of its key; the features' records are written here, each only when it changed since it was read.
    /// </summary>
    private void SaveAllStatesAfterLoad()
    {
        var slots = LiveSlots;
        var saves = SavedKeys.All.OrderBy(k => k.SaveAllPosition)
            .Select(k => (k.TakesSaveLock, Save: k.CopiedSave(slots)))
            .Where(s => s.Save != null)
            .ToList();
        using (RecordFingerprint.WriteOnlyChanged()) SaveFeatureStates();
        LoadSaveTask = WorkerTasks.Run(() =>
        {
            var stopwatch = System.Diagnostics.Stopwatch.StartNew();
            foreach (var (takesSaveLock, save) in saves)
            {
                if (!takesSaveLock) save!();
                else lock (_backgroundSaveLock) save!();
            }
            Logger.Log(string.Format("Saved all states in {0}ms", stopwatch.ElapsedMilliseconds), LogLevel.Info);
        });
    }

    // Experience an earlier run paid while its flight was still in the air when that run ended.
    private int _experienceOfEarlierRun;

    /// <summary>
    /// The experience that an earlier run paid but did not see land (<see cref="UserStateDto.pendingExp"/> at
    /// the load), handed out once: the first balance bar of the run adds it.
    /// </summary>
    public int TakeExperienceOfEarlierRun()
    {
        var exp = _experienceOfEarlierRun;
        _experienceOfEarlierRun = 0;
        return exp;
    }

    private void CreateFreshGame()
    {
        var slots = new SavedSlots(new GameState { appInfo = NewApplicationInfo() }, null);
        foreach (var key in SavedKeys.All) Handle(key.Key).SetDefault(slots);
        gameState = slots.Game;
        tutorialState = slots.Tutorial;
        SaveTutorialState();
        SaveStorageState();
        InitializeFeatureStatesToDefaults();
    }

    /// <summary>Load attempts while some save file cannot be read, and the seconds between two.</summary>
    public const int LOAD_ATTEMPTS_WHILE_UNREADABLE = 3;
    public const float SECONDS_BETWEEN_LOAD_ATTEMPTS = 1f;

    /// <summary>
    /// Loads the saved game; while a save file exists but cannot be read (a sharing violation, a scanner, a
    /// flaky disk), the load is tried again a little later, and when it still fails the start-up ends with
    /// the files named in the report: the game never takes defaults for a record it could not read, so
    /// nothing writes over the files that hold it.
    /// </summary>
    private async Task LoadSavedGameReadingEveryFile()
    {
        for (var attempt = 1; ; attempt++)
        {
            LoadSavedGame();
            var unreadable = SaveFileLedger.UnreadableFiles;
            if (unreadable.Count == 0) return;
            var names = string.Join(", ", unreadable.Select(Path.GetFileName));
            if (attempt >= LOAD_ATTEMPTS_WHILE_UNREADABLE)
                throw new SaveManagerException("The save files " + names + " could not be read after " + attempt
                    + " attempts; they are kept as they are and the saved game is not loaded.");
            Logger.Log(string.Format("SaveManager.LoadState: the save files {0} could not be read; trying again in {1} s (attempt {2} of {3}).",
                names, SECONDS_BETWEEN_LOAD_ATTEMPTS, attempt, LOAD_ATTEMPTS_WHILE_UNREADABLE), LogLevel.Warning);
            await Frames.Delay(SECONDS_BETWEEN_LOAD_ATTEMPTS, unscaled: true, DestroyCancellationToken);
        }
    }

    private void LoadSavedGame()
    {
        // Every record type the game keeps is known before any file is read, so an entry tagged with another
        // record's type is never taken for one whose type was renamed (and migrated into this key).
        foreach (var key in SavedKeys.All) Engine.Storage.ScrivoTypes.NameOf(key.RecordType);
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers()) feature.RegisterStateRecordType();
        // Every key of the table in its order (the game state's records, then the tutorial record beside it),
        // then the features' own records.
        var slots = new SavedSlots(new GameState { appInfo = NewApplicationInfo() }, null);
        foreach (var key in SavedKeys.All.Where(k => k != SavedKeys.Tutorial)) Handle(key.Key).LoadInto(slots);
        gameState = slots.Game;
        Handle(SavedKeys.Tutorial.Key).LoadInto(slots);
        tutorialState = slots.Tutorial;
        LoadFeatureStates();
    }

    private static ApplicationInfoConfig NewApplicationInfo() =>
        new(ApplicationInfoConfig._NO_VERSION_AVAILABLE, ApplicationInfoConfig._NO_VERSION_AVAILABLE);

    /// <summary>Sets every registered feature's state to its default in memory, in registry order.</summary>
    public void InitializeFeatureStatesToDefaults()
    {
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers().ToList()) feature.InitializeDataToDefaultInMemory();
    }

    /// <summary>Loads every registered feature's state from its files, in registry order; a failure ends the pass.</summary>
    public void LoadFeatureStates()
    {
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers().ToList()) feature.LoadPersistentData();
    }

    /// <summary>Writes every registered feature's state, in registry order; a failure ends the pass.</summary>
    public void SaveFeatureStates()
    {
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers().ToList()) feature.SavePersistentData();
    }

    /// <summary>
    /// Brings an older save up to date in memory: missing collections, the orders' earlier format, the old
    /// gifts and generators (when their owners exist; they write what they change) and the tasks record.
    /// Also run by the sign-in flow after a cloud copy was taken or found not needed.
    /// </summary>
    public async Task MigrateDataChanges()
    {
        var state = gameState ?? throw new InvalidOperationException("There is no game state to migrate.");
        if (state.unlockedState != null) state.unlockedState.unlockedItems ??= new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (state.personalOffersState is { } offers)
        {
            offers.boughtOffers ??= new List<string>();
            offers.boughtOutOfEnergyOffers ??= new List<string>();
            offers.supplyOffers ??= new List<SupplyOfferStateDto>();
        }
        if (state.cafeState != null) state.cafeState.unlockItems ??= new List<CafeUnlockDto>();

        MigrateOrderIdConfigsToActiveOrders();
        BrewnixOpenGiftPopup.Instance?.MigrateOldGiftsToInstant();
        GeneratorsUpController.Instance?.MigrateGenerators();

        await Frames.WaitUntil(() => TaskRelationshipCache.Instance != null);
        var current = gameState ?? throw new InvalidOperationException("The game state went away during the migration.");
        TaskStateMigrator.MigrateTasksState_V0_to_V1(TaskRelationshipCache.Instance!, ref current.tasksState);
    }

    public void MigrateOrderIdConfigsToActiveOrders()
    {
        MigrateOrdersState(gameState?.ordersState, ORDERS_STATE_KEY);
        MigrateOrdersState(gameState?.dailyDishesState?.currentDailyDishOrderState, DAILY_DISHES_STATE_KEY);
    }

    /// <summary>Moves one orders record from the earlier format: the three old counters and the plain order ids.</summary>
    public void MigrateOrdersState(OrdersStateDto? ordersState, string subsystem)
    {
        if (ordersState == null) return;
        var oldCompleted = ordersState.simpleCompleted + ordersState.mediumCompleted + ordersState.extraSimpleCompleted;
        if (oldCompleted > 0)
        {
            ordersState.simpleCompleted = 0;
            ordersState.mediumCompleted = 0;
            ordersState.extraSimpleCompleted = 0;
            ordersState.IncrementOrdersCompletedForCategory(ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID, oldCompleted);
        }
        var orderConfigIds = ordersState.orderConfigIds;
        if (orderConfigIds == null || orderConfigIds.Count == 0) return;
        foreach (var orderId in orderConfigIds)
        {
            ordersState.ActiveOrders.Add(new ActiveOrderState
            {
                orderId = orderId,
                orderCategoryId = ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID,
                avatarIndex = -1,
            });
        }
        var migrated = orderConfigIds.Count;
        orderConfigIds.Clear();
        Logger.Log(string.Format("Migrated {0} order config IDs to new active orders format for {1}.", migrated, subsystem), LogLevel.Debug);
    }

    /// <summary>
    /// Counts today's login on local calendar days: one or two days after the last login the streak grows
    /// (one missed day keeps it), later it starts again at 1, the same day (or a last login in the future)
    /// leaves it. The last login becomes now; <see cref="PreviousLoginDateTime"/> keeps the first one seen.
    /// </summary>
    public void RecalculateConsecutiveLogin()
    {
        var user = gameState?.userState;
        if (user == null) return;
        PreviousLoginDateTime ??= user.lastLogin;
        var now = Clock.LocalNow;
        var daysSinceLastLogin = (now.Date - user.lastLogin.Date).Days;
        if (daysSinceLastLogin is 1 or 2) user.consecutiveLoginDays++;
        else if (daysSinceLastLogin > 2) user.consecutiveLoginDays = 1;
        user.lastLogin = now;
    }

    /// <summary>
    /// Installs a taken cloud copy as one step under the shared save lock: the generation is raised (so no
    /// background batch copied before writes after this), the other parts of the take are installed, the game
    /// state is replaced and everything is written.
    /// </summary>
    internal void InstallReplacementState(GameState loadedState, Action? installOtherParts)
    {
        ArgumentNullException.ThrowIfNull(loadedState);
        lock (_backgroundSaveLock)
        {
            Interlocked.Increment(ref _stateGeneration);
            installOtherParts?.Invoke();
            gameState = loadedState;
            SaveAllStates();
        }
    }
}
