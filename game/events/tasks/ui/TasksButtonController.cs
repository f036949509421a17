using Brewnix.LifetimeStatistics;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// The tasks button: locked (with the unlock level) while the task controller is missing or tasks are not
/// unlocked, re-checked at every level-up; its pip shows while the controller has started and a task can be
/// claimed, re-checked every 0.5 to 1 s and at each expiry and claim. A press opens the tasks popup.
/// </summary>
public class TasksButtonController : ButtonWithPipControllerBase, Brewnix.Shell.ILockedButtonHint
{
    private float _pipCheckIn;
    private TaskController? _subscribedTo;

    public override bool IsButtonLocked() => TaskController.Instance is not { IsFeatureUnlocked: true };

    protected override string GetButtonLockText() =>
        LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumber, TaskController.Instance?.RequiredLevelToUnlock ?? 2);

    public string LockedHint => Brewnix.Shell.LockedTooltip.LevelHint(TaskController.Instance?.RequiredLevelToUnlock ?? 2);

    protected override bool IsPipActive() => TaskController.Instance is { Initialized: true } controller && controller.IsAnyTaskClaimable();

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe) LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += OnStatistic;
        else LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent -= OnStatistic;
        if (_subscribedTo != null)
        {
            _subscribedTo.TaskSetExpiredEvent -= OnTaskSetExpired;
            _subscribedTo.TasksClaimedEvent -= OnTasksClaimed;
            _subscribedTo = null;
        }
        if (subscribe && TaskController.Instance is { } controller)
        {
            _subscribedTo = controller;
            controller.TaskSetExpiredEvent += OnTaskSetExpired;
            controller.TasksClaimedEvent += OnTasksClaimed;
        }
    }

    private void OnStatistic(ReportedLifetimeStatisticsChange change)
    {
        if (change.GameActionId != nameof(GameActionIdentifier.GainLevels)) return;
        if (_lockedText != null) _lockedText.Text = GetButtonLockText();
        UpdateButtonLockState();
    }

    private void OnTaskSetExpired(TaskSet set) => UpdatePip();

    private void OnTasksClaimed(List<Task> tasks) => UpdatePip();

    protected override void Update()
    {
        base.Update();
        if (_subscribedTo == null && TaskController.Instance != null) SubscribeForButtonFeatureEvents(true);
        _pipCheckIn -= GameTime.DeltaTime;
        if (_pipCheckIn > 0f) return;
        _pipCheckIn = EngineRandom.Range(0.5f, 1f);
        UpdateButtonLockState();
        UpdatePip();
    }

    public override void OnButtonPressed()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (IsButtonLocked()) return;
        Brewnix.Shell.BottomBarScenes.ShowOnBoard(() => TasksPopup.Instance);
    }
}
