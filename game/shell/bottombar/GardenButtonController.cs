using Brewnix.GameboardEvent;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.Time.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The garden event's button: open from the event's level; between events a tooltip counts down to the next
/// window's start (refreshed on the throttled tick). A press loads the garden board while an event runs; a
/// press while one is being handled is ignored.
/// </summary>
public sealed class GardenButtonController : BottomButtonControllerBase
{
    public const string TUTORIAL_STEP_NAME = "garden_gameboard_btn";
    public const string CurrentEventScheduleId = Quorvanta.GameboardEvent.Runtime.GameboardEventSchedule.CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID;

    /// <summary>Scene settings: the starts-in tooltip and its text.</summary>
    public SceneObject? _startInTooltipObj;
    public Label? _startInTxt;

    private bool _pressed;
    private readonly CountdownText _startsIn = new();

    private static GardenGE_GameboardEventController? Garden => GardenGE_GameboardEventController.Find();

    public bool IsTooltipShown => _startInTooltipObj is { ActiveSelf: true };

    protected override void OnButtonStart() =>
        SetTooltip(Garden is not { CurrentEventConfiguration: not null });

    protected override int? UnlockLevel => Garden?.RequiredLevelToUnlock;

    public override bool IsButtonLocked() => Garden is not { IsFeatureUnlocked: true };

    protected override Task InternalUpdate()
    {
        var garden = Garden;
        if (garden == null || garden.CurrentEventConfiguration != null)
        {
            SetTooltip(false);
            return Task.CompletedTask;
        }
        if (!FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out var scheduler) || scheduler == null)
        {
            ShowStartsIn(null);
            return Task.CompletedTask;
        }
        // Without a task of its own when the answer is known at once: the tooltip is refreshed every second.
        var next = scheduler.FindSoonestItemToScheduleInFuture(garden.SchedulableFeatureId, CurrentEventScheduleId);
        if (!next.IsCompletedSuccessfully) return ShowStartsInAsync(next);
        ShowStartsIn(next.Result);
        return Task.CompletedTask;
    }

    private async Task ShowStartsInAsync(ValueTask<ScheduledItem?> next) => ShowStartsIn(await next);

    private void ShowStartsIn(ScheduledItem? next)
    {
        if (next == null)
        {
            SetTooltip(false);
            return;
        }
        var seconds = SecondsUntil(next.StartDate, TimeUtils.ServerTime ?? Clock.UtcNowOffset);
        SetTooltip(seconds > 0);
        if (seconds > 0 && _startInTxt != null) _startsIn.Show(_startInTxt, seconds, StartsInText);
    }

    /// <summary>"Starts in" and the time to the window's start in its two largest units; none once it has started.</summary>
    internal static string? StartsInText(DateTimeOffset windowStart, DateTimeOffset now)
    {
        var seconds = SecondsUntil(windowStart, now);
        return seconds <= 0 ? null : StartsInText(seconds);
    }

    private static int SecondsUntil(DateTimeOffset windowStart, DateTimeOffset now) => (int)(windowStart - now).TotalSeconds;

    private static string StartsInText(int seconds) =>
        Quorvanta.Localization.Runtime.LocalizationUtils.SafeLocalizeAndFormat(AccountTerms.BarStartsIn, TimeUtils.TimeWithLetters_DH_HM_HS(seconds));

    public override void OnButtonPressed()
    {
        if (_pressed) return;
        _pressed = true;
        try
        {
            BottomBarScenes.PlayPressSound();
            _ = TutorialControllerScript.Instance?.TryCompleteStep(TUTORIAL_STEP_NAME, true);
            if (Garden is { CurrentEventConfiguration: not null }) BottomBarScenes.LoadOnGameController(BottomBarScenes.GardenEventScene);
        }
        finally
        {
            _pressed = false;
        }
    }

    // Switched only when the state changes.
    private void SetTooltip(bool show)
    {
        if (_startInTooltipObj != null && _startInTooltipObj.ActiveSelf != show) _startInTooltipObj.SetActive(show);
    }
}
