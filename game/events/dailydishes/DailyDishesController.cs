using System.Collections;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

public delegate void DailyDishesExpiredDelegate();

public delegate void DailyDishCompletedDelegate(DailyDishLevelConfig dailyDishLevelConfig);

public delegate void DailyDishClaimedDelegate(DailyDishLevelConfig dailyDishLevelConfig);

public delegate void DailyDishFreePlayChangedDelegate();

/// <summary>
/// Owns the daily dishes run: a seven-day window on the local clock from the reset hour of the day it
/// started, the current level, one free play a day bound to the level current at its grant, entry with or
/// without gems, the switch into the level scene and back, completion and reward claims. It lives for the
/// whole run of the app and keeps its data in the game state's daily dishes record.
/// </summary>
public partial class DailyDishesController : SingleInstanceBehaviour<DailyDishesController>
{
    public const float _UPDATE_TIMER_SECONDS = 1.0f;

    public event DailyDishesExpiredDelegate? DailyDishesExpiredEvent;
    public event DailyDishCompletedDelegate? DailyDishCompletedEvent;
    public event DailyDishClaimedDelegate? DailyDishClaimedEvent;
    public event DailyDishFreePlayChangedDelegate? DailyDishFreePlayChangedEvent;

    public string _dailyDishesLevelSceneName = "DailyDishesLevelScene";
    public int _featureUnlockLevel = 6;
    public int _dailyDishesDurationInDays = 7;
    public int _dailyDishesResetHourOffset;
    public List<DailyDishLevelConfig> _dailyDishLevelSequence = new();

    private Routine? _enterDailyDishLevelCoroutine;
    private Routine? _exitDailyDishLevelCoroutine;
    private float _updateTimer = -1f;

    /// <summary>True once the controller found its record after start-up.</summary>
    public bool Initialized { get; private set; }

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    public int RequiredLevelToUnlock => _featureUnlockLevel;

    /// <summary>From the unlock level on, or for good once a run was started.</summary>
    public bool IsFeatureUnlocked =>
        (SaveManager.Instance?.CurrentLevel ?? 0) >= _featureUnlockLevel || (_DailyDishesStateDto?.startDateTimeTicks ?? 0) > 0;

    public DailyDishesStateDto? _DailyDishesStateDto => SaveManager.Instance?.gameState?.dailyDishesState;

    /// <summary>A switch into or out of the level scene runs, or the level scene is the active one.</summary>
    public bool IsPlayingDailyDishLevel => IsLoadingDailyDishLevel || SceneManager.ActiveScene.Name == _dailyDishesLevelSceneName;

    // A routine that ends within its first step is done before its handle is stored; done counts as none.
    public bool IsLoadingDailyDishLevel => _enterDailyDishLevelCoroutine is { IsDone: false } || _exitDailyDishLevelCoroutine is { IsDone: false };

    public IReadOnlyList<DailyDishLevelConfig> DailyDishLevelSequence => _dailyDishLevelSequence;

    public int? CurrentDailyDishLevelIndex => _DailyDishesStateDto?.currentDailyDishLevelIndex;

    /// <summary>The start of the run's current day: run start plus the whole days since, truncated toward zero.</summary>
    public DateTime? _CurrentDailyDishDayStartDateTime
    {
        get
        {
            if (_DailyDishesStateDto is not { } state) return null;
            var start = state.StartDateTime;
            var days = (long)(Clock.LocalNow - start).TotalDays;
            return new DateTime(start.Ticks + days * TimeSpan.TicksPerDay);
        }
    }

    public bool _CanPerformDailyDishActions => IsFeatureUnlocked && _DailyDishesStateDto is { IsExpired: false };

    // ---- life ----

    protected override void Start()
    {
        if (IsDuplicate) return;
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        while (_DailyDishesStateDto == null) yield return null;
        if (IsFeatureUnlocked) Tick(0f);
        Initialized = true;
    }

    protected override void Update()
    {
        if (IsDuplicate) return;
        Tick(GameTime.UnscaledDeltaTime);
    }

    // The check once a second while unlocked; the timer starts at -1, so the first such frame checks at once.
    private void Tick(float deltaTime)
    {
        if (!IsFeatureUnlocked || _DailyDishesStateDto == null) return;
        if (_updateTimer <= 0f)
        {
            _updateTimer = _UPDATE_TIMER_SECONDS;
            UpdateFreePlay();
            ResetDailyDishesState(false);
        }
        _updateTimer -= deltaTime;
    }

    // ---- queries ----

    /// <summary>The position of the level in the run, -1 for a level that is not in it.</summary>
    public int IndexOf(DailyDishLevelConfig? config) => config == null ? -1 : _dailyDishLevelSequence.IndexOf(config);

    public DailyDishLevelConfig? GetCurrentIncompleteDailyDishLevel()
    {
        if (!_CanPerformDailyDishActions || CurrentDailyDishLevelIndex is not { } index) return null;
        return index >= 0 && index < _dailyDishLevelSequence.Count ? _dailyDishLevelSequence[index] : null;
    }

    public bool IsDailyDishLevelUnlocked(DailyDishLevelConfig? config) =>
        _CanPerformDailyDishActions && CurrentDailyDishLevelIndex is { } index && index >= IndexOf(config);

    public bool IsDailyDishLevelCompleted(DailyDishLevelConfig? config) =>
        _CanPerformDailyDishActions && CurrentDailyDishLevelIndex is { } index && IndexOf(config) < index;

    public bool IsDailyDishLevelRewardClaimed(DailyDishLevelConfig? config) =>
        _CanPerformDailyDishActions && _DailyDishesStateDto!.claimedDailyDishLevelIndexes.Contains(IndexOf(config));

    public bool IsDailyDishLevelFreeToPlay(DailyDishLevelConfig? config) =>
        _CanPerformDailyDishActions && _DailyDishesStateDto!.freePlayDto is { } free && IndexOf(config) == free.currentFreePlayLevelIndex;

    public bool HasFreePlayForCurrentLevel() =>
        _CanPerformDailyDishActions && _DailyDishesStateDto!.freePlayDto is { } free && free.currentFreePlayLevelIndex == CurrentDailyDishLevelIndex;

    /// <summary>The saved board of the current level has cells; this holds after the run's end too.</summary>
    public bool IsDailyDishLevelInProgress() => _DailyDishesStateDto?.currentDailyDishGameboardState?.cells is { Count: > 0 };

    public bool HasUnclaimedRewards() =>
        _CanPerformDailyDishActions && CurrentDailyDishLevelIndex is { } index && _DailyDishesStateDto!.claimedDailyDishLevelIndexes.Count < index;

    /// <summary>Time to the next day's free play; none on the run's last day (no next free play) or when not allowed.</summary>
    public TimeSpan? TimeUntilDailyDishFreePlayAvailable()
    {
        if (!_CanPerformDailyDishActions || _CurrentDailyDishDayStartDateTime is not { } dayStart) return null;
        var next = dayStart.AddDays(1);
        if (next.Ticks >= _DailyDishesStateDto!.expiryDateTimeTicks) return null;
        return next - Clock.LocalNow;
    }

    // ---- the run window and the daily free play ----

    /// <summary>A new day of the run grants one free play, bound to the level current now; an unused one is replaced.</summary>
    public void UpdateFreePlay()
    {
        if (!_CanPerformDailyDishActions || _DailyDishesStateDto!.freePlayDto is not { } free) return;
        if (_CurrentDailyDishDayStartDateTime is not { } dayStart) return;
        if (dayStart <= free.LastFreePlayGrantDateTime) return;
        free.lastFreePlayGrantDateTimeTicks = Clock.LocalNow.Ticks;
        free.currentFreePlayLevelIndex = _DailyDishesStateDto.currentDailyDishLevelIndex;
        DailyDishFreePlayChangedEvent?.Invoke();
    }

    /// <summary>
    /// Starts a new run when the old one has expired and no level scene is active or being switched to or
    /// from (or always, with <paramref name="forceReset"/>): everything of the old run is dropped, the run
    /// starts at today's reset hour (a day earlier when that is still ahead) and lasts its days. The record
    /// is written by the game state's periodic and pause saves.
    /// </summary>
    public void ResetDailyDishesState(bool forceReset)
    {
        if (_DailyDishesStateDto is not { } state) return;
        if (IsPlayingDailyDishLevel && !forceReset) return;
        if (!state.IsExpired && !forceReset) return;

        ClearDailyDishLevelState();
        state.currentDailyDishLevelIndex = 0;
        state.claimedDailyDishLevelIndexes.Clear();
        state.freePlayDto = new DailyDishesFreePlayDto();

        var now = Clock.LocalNow;
        var start = now.Date.AddHours(_dailyDishesResetHourOffset);
        if (now < start) start = start.AddDays(-1);
        state.startDateTimeTicks = start.Ticks;
        state.expiryDateTimeTicks = start.Ticks + _dailyDishesDurationInDays * TimeSpan.TicksPerDay;

        LogDailyDishesEventStarted();
        DailyDishesExpiredEvent?.Invoke();
    }

    /// <summary>Drops the level in progress: its order, orders state and board, and the turned-in flag.</summary>
    public void ClearDailyDishLevelState()
    {
        if (_DailyDishesStateDto is not { } state) return;
        state.currentDailyDishOrderItem = null;
        state.currentDailyDishOrderState = null;
        state.currentDailyDishGameboardState = null;
        state.currentDailyDishLevelOrderTurnedIn = false;
    }
}
