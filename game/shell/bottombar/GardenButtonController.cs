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

    private static GardenGE_GameboardEventController? Garden => GardenGE_GameboardEventController.Find();

    public bool IsTooltipShown => _startInTooltipObj is { ActiveSelf: true };

    protected override void OnButtonStart() =>
        SetTooltip(Garden is not { CurrentEventConfiguration: not null });

    protected override string GetButtonLockText() =>
        Garden is { } garden ? GetButtonLockTextForLevel(garden.RequiredLevelToUnlock) : base.GetButtonLockText();

    public override bool IsButtonLocked() => Garden is not { IsFeatureUnlocked: true };

    protected override async Task InternalUpdate()
    {
        var garden = Garden;
        if (garden == null || garden.CurrentEventConfiguration != null)
        {
            SetTooltip(false);
            return;
        }
        FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out var scheduler);
        var next = scheduler == null ? null : await scheduler.GetSoonestItemToScheduleInFuture(garden.SchedulableFeatureId, CurrentEventScheduleId);
        if (next == null)
        {
            SetTooltip(false);
            return;
        }
        var text = StartsInText(next.StartDate, TimeUtils.ServerTime ?? Clock.UtcNowOffset);
        SetTooltip(text != null);
        if (text != null && _startInTxt != null) _startInTxt.Text = text;
    }

    /// <summary>"Starts in" and the time to the window's start in its two largest units; none once it has started.</summary>
    internal static string? StartsInText(DateTimeOffset windowStart, DateTimeOffset now)
    {
        var seconds = (int)(windowStart - now).TotalSeconds;
        return seconds <= 0
            ? null
            : Quorvanta.Localization.Runtime.LocalizationUtils.SafeLocalizeAndFormat(AccountTerms.BarStartsIn, TimeUtils.TimeWithLetters_DH_HM_HS(seconds));
    }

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
