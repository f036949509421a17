using Brewnix.Core;
using Brewnix.FeatureFlags;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// The weekly order event and its popup. Every week, from Tuesday 00:00 to the next Tuesday 00:00 of the
/// local clock, one theme runs with an easy and a hard order at a time, each taken in turn from the theme's
/// lists. The popup shows the two orders, the level, the points bar, the next level's reward and the time
/// left; the board's orders line shows the same two orders as cards. Board items are reserved for the
/// orders while they wait on the board; a completed order pays, adds event points, and each level reached
/// pays its reward. Open from player level 8 (and for anyone who ever started a week); the per-board
/// feature flag can switch it off.
/// </summary>
public partial class WeeklyEventsPopupController : PopupControllerBase
{
    /// <summary>Sent with every weekly event analytics event.</summary>
    public static string VERSION = "2023042101";

    public SceneObject? content;
    public Label? timeLeftTxt;
    public Label? eventNameTxt;
    public Label? currentLevelTxt;
    public Label? progressTxt;
    public ProgressBar? progressSlider;
    public Label? rewardCountTxt;
    public Image? rewardImage;
    public WeeklyEventsConfig? eventConfigs;
    public WeeklyEventsOrderItemController? order1;
    public WeeklyEventsOrderItemController? order2;
    public Sprite? cashIcon;
    public Sprite? zestcoinIcon;
    public Image? avatarImage;
    public Image? progressFillImage;
    public Image? eventProgressImage;
    public Image? timerBackgroundImage;
    public SceneObject? completePanel;
    public SceneObject? rewardPanel;
    public const int DefaultRequiredLevelToUnlock = 8;

    public int _requiredLevelToUnlock = DefaultRequiredLevelToUnlock;
    public GenericInfoPopupButton? _genericInfoPopup;

    private TimeSpan _timeRemaining;
    private readonly FadingPopupContent _fade = new();

    static WeeklyEventsPopupController() => StaticState.OnReset(() => OnWeeklyEventReset = delegate { });

    /// <summary>Raised after a new week's record was created.</summary>
    public static event Action OnWeeklyEventReset = delegate { };

    public static WeeklyEventsPopupController? Instance => SingleInstance<WeeklyEventsPopupController>.Instance;

    /// <summary>The game state's weekly record; none without a save manager or game state.</summary>
    public static WeeklyEventsStateDto? WeeklyEventsState => SaveManager.Instance?.gameState?.weeklyEventsState;

    /// <summary>The board's feature flag (on unless the board switches it off).</summary>
    public static bool IsFeatureEnabled => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.WeeklyEvents, true) ?? true;

    /// <summary>The player has reached the unlock level, or has started a week before.</summary>
    public bool IsFeatureUnlocked => IsUnlockedFor(_requiredLevelToUnlock);

    /// <summary>The unlock rule for <paramref name="requiredLevel"/>, for screens of scenes without the event's controller.</summary>
    public static bool IsUnlockedFor(int requiredLevel) =>
        (SaveManager.Instance?.CurrentLevel ?? 0) >= requiredLevel || WeeklyEventsState is { } state && state.startDate != DateTime.MinValue;

    public int RequiredLevelToUnlock => _requiredLevelToUnlock;

    /// <summary>This week's theme; none without a record, a configuration or a theme of that index.</summary>
    public WeeklyEventsEventConfig? CurrentConfig =>
        WeeklyEventsState is { } state && eventConfigs?.eventConfigs is { } themes && state.eventIndex >= 0 && state.eventIndex < themes.Length
            ? themes[state.eventIndex]
            : null;

    /// <summary>The current easy order (the last one once the list is done); none without a theme or orders.</summary>
    public WeeklyEventsOrderConfig? EasyOrderConfig => OrderAt(CurrentConfig?.easyOrders, WeeklyEventsState?.easyCurrent ?? 0);

    public WeeklyEventsOrderConfig? HardOrderConfig => OrderAt(CurrentConfig?.hardOrders, WeeklyEventsState?.hardCurrent ?? 0);

    /// <summary>Either order of the popup has its items reserved on the board.</summary>
    public bool IsAnyOrderReady => order1 is { IsOrderReady: true } || order2 is { IsOrderReady: true };

    /// <summary>The time left of the week as last shown.</summary>
    public TimeSpan TimeRemaining => _timeRemaining;

    public bool IsShowing => content is { ActiveSelf: true };

    protected override void Awake() => SingleInstance<WeeklyEventsPopupController>.TryClaim(this);

    protected override void OnDestroy()
    {
        KillProgressAnimation();
        SingleInstance<WeeklyEventsPopupController>.Release(this);
    }

    public override bool CanBeShownOverPopup() => true;

    // ---- the week ----

    /// <summary>
    /// Starts a new week when none runs (the first one, or the last one has ended): from the Tuesday 00:00 on or
    /// before today to the next, with the theme of today's day of the year; answers whether one started.
    /// Nothing while the feature flag is off.
    /// </summary>
    public bool ResetStateIfNeeded()
    {
        if (!IsFeatureEnabled) return false;
        var now = Clock.LocalNow;
        var current = WeeklyEventsState;
        if (current != null && current.endDate != DateTime.MinValue && current.endDate >= now) return false;
        if (SaveManager.Instance?.gameState is not { } game) return false;
        var themes = eventConfigs?.eventConfigs?.Length ?? 0;
        if (themes == 0)
        {
            Logger.Log("WeeklyEventsPopupController.ResetStateIfNeeded: the configuration has no theme; no week starts.", LogLevel.Error);
            return false;
        }
        var record = new WeeklyEventsStateDto();
        record.ApplyDefaultValues();
        record.endDate = GetNextWeekday(now, DayOfWeek.Tuesday);
        record.startDate = record.endDate.AddDays(-7);
        record.eventIndex = now.DayOfYear / 7 % themes;
        record.currentLevel = 1;
        game.weeklyEventsState = record;
        Analytics.LogEventWithStartDate(AnalyticsEventName.WeeklyEventStarted, record.startDate,
            new AnalyticsParameter(AnalyticsParameterName.Version, VERSION));
        OnWeeklyEventReset();
        return true;
    }

    /// <summary>00:00 of the first <paramref name="day"/> strictly after the date of <paramref name="now"/>.</summary>
    public static DateTime GetNextWeekday(DateTime now, DayOfWeek day)
    {
        var tomorrow = now.Date.AddDays(1);
        return tomorrow.AddDays(((int)day - (int)tomorrow.DayOfWeek + 7) % 7);
    }

    // The popup's 1 s tick: a new week when due, then the countdown of a showing popup (which closes when the week is over).
    protected override Task InternalUpdate()
    {
        if (IsFeatureUnlocked && ResetStateIfNeeded()) SetupPopup();
        if (IsShowing && WeeklyEventsState is { } state)
        {
            var now = Clock.LocalNow;
            if (state.endDate > now) UpdateTimeLeft(state.endDate - now);
            else ClosePopup();
        }
        return Task.CompletedTask;
    }

    private void UpdateTimeLeft(TimeSpan left)
    {
        _timeRemaining = left;
        if (timeLeftTxt != null) timeLeftTxt.Text = TimeUtils.TimeWithLetters((int)Math.Max(0, left.TotalSeconds));
    }

    // ---- showing ----

    /// <summary>Shows the content, fills it and fades it in; the week's information follows the first showing of each week.</summary>
    public override void ShowPopup()
    {
        content?.SetActive(true);
        SetupPopup();
        if (WeeklyEventsState is { } state && state.endDate > Clock.LocalNow) UpdateTimeLeft(state.endDate - Clock.LocalNow);
        _fade.Show(content, ShowInfoOnce);
    }

    private void ShowInfoOnce()
    {
        if (WeeklyEventsState is not { isInfo: false } state) return;
        state.isInfo = true;
        _genericInfoPopup?.OnClick();
        SaveManager.Instance?.SaveWeeklyEventsState();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    private static WeeklyEventsOrderConfig? OrderAt(WeeklyEventsOrderConfig[]? orders, int index) =>
        orders is { Length: > 0 } ? orders[Math.Clamp(index, 0, orders.Length - 1)] : null;
}
