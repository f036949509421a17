using Brewnix.DailyDishes;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.Storage;
using Quorvanta.Features.Runtime;
using Quorvanta.Ratings.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Utils.Runtime;
using TasksStateDto = Brewnix.Tasks.TasksStateDto;

namespace Brewnix.State;

/// <summary>
/// The one long-lived owner of the player's saved game: the <see cref="GameState"/> with its sub-state
/// records and the tutorial record beside it, one state-store handle per key, the start-up load (with the
/// cloud reconciliation, the migrations and the daily login count), one save call per key, the batches of
/// the busiest keys (at pause, focus loss, quit, scene change and every 15 s in the background) and a few
/// queries about the loaded game. Main thread only, except the background batch's worker.
/// </summary>
public partial class SaveManager : SingleInstanceBehaviour<SaveManager>
{
    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    static SaveManager() => Engine.Core.StaticState.OnReset(ResetPreparingFinalSave);

    public const string _ACCEPTED_TERMS_AND_PRIVACY_POLICY_PREFS_KEY = "com.quorvanta.brewnix.accepted_terms_and_privacy_policy";

    public const string USER_STATE_KEY = "userState";
    public const string VIP_STATE_KEY = "vipState";
    public const string GAMEBOARD_STATE_KEY = "gameboardState";
    public const string ORDERS_STATE_KEY = "ordersState";
    public const string UNLOCKED_STATE_KEY = "unlockedState";
    public const string GIFTS_STATE_KEY = "giftsState";
    public const string STORAGE_STATE_KEY = "storageState";
    public const string BUBBLES_STATE_KEY = "bubblesState";
    public const string PERSONAL_OFFERS_STATE_KEY = "personalOffersState";
    public const string SHOP_STATE_KEY = "shopState";
    public const string CAFE_STATE_KEY = "cafeState";
    public const string TASKS_STATE_KEY = "tasksState";
    public const string DAILY_DISHES_STATE_KEY = "dailyDishesState";
    public const string VERADEZ_PASS_STATE_KEY = "veradezOdozState";
    public const string WEEKLY_EVENTS_STATE_KEY = "weeklyEventsState";
    public const string TUTORIAL_STATE_KEY = "tutorialState";
    public const string GENERATORS_UP_STATE_KEY = "generatorsUpState";

    /// <summary>Seconds between two background batches, the first that long after the manager's first frame.</summary>
    public const float BACKGROUND_SAVE_INTERVAL_SECONDS = 15f;

    /// <summary>A <see cref="SaveAllStates"/> of this many milliseconds or more is reported as slow.</summary>
    public const long SLOW_SAVE_ALL_STATES_MILLIS = 3000;

    /// <summary>Scene setting: lowest player level for the rate-the-app popup.</summary>
    public int _rateAppLevelRequirement = 5;

    /// <summary>Scene setting: levels since the last prompt before the popup may show again.</summary>
    public int _rateAppPopupLevelDifferenceThreshold = 4;

    /// <summary>Scene setting: levels since the last prompt before the store's review prompt may show.</summary>
    public int _rateAppNativeRequestLevelDifferenceThreshold = 1;

    /// <summary>Development switch set on the scene object: start with a fresh game instead of loading.</summary>
    public bool resetSave;

    public GameState? gameState;
    public TutorialStateDto? tutorialState;

    // Re-entrant (a monitor): the background batch's worker holds it for its whole write and takes it again
    // inside its batch; the main-thread saves of the five batch keys wait on it.
    private readonly object _backgroundSaveLock = new();
    private Task? _backgroundSaveTask;
    private bool _saveLoaded;
    private bool _mainThreadSaveInProcess;
    private bool _justSaved;

    // Raised (under the save lock) whenever the game state is replaced as a whole, so a background batch
    // whose copies were made before cannot write them after the newer records.
    private int _stateGeneration;

    // One state-store handle per row of the saved-key table, created in table order; each reads the record
    // of the current game state at the moment it saves, so a replaced game state is saved through the same handles.
    private readonly Dictionary<string, SavedKeyHandle> _handles;

    public SaveManager()
    {
        _handles = SavedKeys.All.ToDictionary(key => key.Key, key => key.CreateHandle(() => LiveSlots));
    }

    // The live records as the handles read them; an absent game state reads as one without records.
    private SavedSlots LiveSlots => new(gameState ?? new GameState(), tutorialState);

    private SavedKeyHandle Handle(string key) => _handles[key];

    /// <summary>The state-store handle of a fixed key (the batches write through these).</summary>
    internal StateReference<T> Reference<T>(SavedKey<T> key) where T : StateDtoWithDefault<T>, new() =>
        ((SavedKeyHandle<T>)_handles[key.Key]).Reference;

    public bool IsSaveLoaded => _saveLoaded;

    /// <summary>Counts the game this manager holds as loaded (a new game made in memory has nothing to load).</summary>
    internal void MarkLoaded() => _saveLoaded = true;

    /// <summary>
    /// A save manager on its own persistent object holding <paramref name="state"/> as already loaded,
    /// without reading any file: for demo scenes, tools and tests that start from a prepared game.
    /// </summary>
    public static SaveManager CreateLoaded(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var manager = new Engine.Core.SceneObject(nameof(SaveManager)).AddComponent<SaveManager>(m => m.gameState = state);
        manager._saveLoaded = true;
        return manager;
    }

    /// <summary>The last login before this run of the application; none until the first login count.</summary>
    public DateTime? PreviousLoginDateTime { get; private set; }

    /// <summary>The integer preference under the terms key is not 0 (absent counts as 0).</summary>
    public bool AcceptedTermsAndPrivacyPolicy => Preferences.GetInt(_ACCEPTED_TERMS_AND_PRIVACY_POLICY_PREFS_KEY, 0) != 0;

    /// <summary>The player's level; 0 before a game state with a user state is loaded.</summary>
    public int CurrentLevel => gameState?.userState?.level ?? 0;

    public int CurrentVipTier => gameState?.vipState?.vipTier ?? 0;

    public int ConsecutiveLoginDays => gameState?.userState?.consecutiveLoginDays ?? 0;

    public bool CanClaimVipDailyBonus => gameState?.vipState is { } vip && vip.dailyBonusClaimDate < Clock.LocalNow;

    public bool CanClaimVipDailyGift =>
        gameState?.vipState is { } vip && (vip.dailyGiftClaimDate < Clock.LocalNow || vip.levelGiftsIds is { Count: > 0 });

    public bool ShouldShowRateAppPopup =>
        gameState?.userState is { } user
        && FeatureControllerBase.TryGetFeatureController<RateAppController>(out var rateApp)
        && CurrentLevel >= _rateAppLevelRequirement
        && CurrentLevel >= user.lastRateAppPromptLevel + _rateAppPopupLevelDifferenceThreshold
        && rateApp!.TimesPromptRequested == 0;

    public bool ShouldShowNativeRatingRequest =>
        gameState?.userState is { } user
        && FeatureControllerBase.TryGetFeatureController<RateAppController>(out var rateApp)
        && rateApp!.ShouldPromptRating
        && CurrentLevel >= user.lastRateAppPromptLevel + _rateAppNativeRequestLevelDifferenceThreshold;

    /// <summary>The generation of the installed game state; raised each time a cloud copy replaces it.</summary>
    internal int StateGeneration => Volatile.Read(ref _stateGeneration);

    /// <summary>Stores 1 under the terms key and flushes the preference store.</summary>
    public void AcceptTermsAndPrivacyPolicy()
    {
        Preferences.SetInt(_ACCEPTED_TERMS_AND_PRIVACY_POLICY_PREFS_KEY, 1);
        Preferences.Save();
    }

    public void SetLastRateAppPromptLevel()
    {
        var user = gameState?.userState;
        if (user == null) return;
        user.lastRateAppPromptLevel = CurrentLevel;
        SaveUserState();
    }

    protected override void AwakeInstance()
    {
        SaveGroup.SetOperationRecords(SaveProgressRecords);
        Application.Paused += OnApplicationPause;
        Application.FocusChanged += OnApplicationFocus;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        StartBackgroundSaves();
        Quorvanta.Utils.Runtime.SceneManagerHelper.OnLoadSceneAsync += OnLoadSceneAsync;
    }

    protected override void Update()
    {
        if (IsDuplicate) return;
        TickBackgroundSaves();
    }

    protected override void DestroyInstance()
    {
        SaveGroup.SetOperationRecords(null);
        Application.Paused -= OnApplicationPause;
        Application.FocusChanged -= OnApplicationFocus;
        Application.Quitting -= OnApplicationQuit;
        Quorvanta.Utils.Runtime.SceneManagerHelper.OnLoadSceneAsync -= OnLoadSceneAsync;
    }
}
