/*
 * Shows whether tasks are unlocked and claimable, polling on a countdown in Update and rechecking
 * the pip when task sets expire or tasks are claimed.
 */
using Brewnix.Tasks;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The tasks' button: open from their level, with a pip while a task can be claimed (checked every 0.5 to 1 s and on task events).</summary>
public sealed class TasksButtonController : BottomButtonControllerBase
{
    private float _timeToUpdate = 1f;

    /// <summary>
    /// UnlockLevel stays null here, so the inherited LockedHint falls back to this same text.
    /// </summary>
    protected override string GetButtonLockText() =>
        TaskController.Instance is { } tasks ? GetButtonLockTextForLevel(tasks.requiredLevelToUnlock) : base.GetButtonLockText();

    public override bool IsButtonLocked() => TaskController.Instance is not { IsFeatureUnlocked: true };

    protected override bool IsPipActive() => TaskController.Instance is { Initialized: true } tasks && tasks.IsAnyTaskClaimable();

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe)
        {
            // These events are static and outlive the button, so each call with true needs one
            // with false, or the handlers stay attached.
            TaskController.TaskSetExpiredEvent += OnTaskSetsExpired;
            TaskController.TasksClaimedEvent += OnTasksClaimed;
        }
        else
        {
            TaskController.TaskSetExpiredEvent -= OnTaskSetsExpired;
            TaskController.TasksClaimedEvent -= OnTasksClaimed;
        }
    }

    protected override void Update()
    {
        base.Update();
        _timeToUpdate -= GameTime.DeltaTime;
        if (_timeToUpdate >= 0) return;
        // The countdown is set afresh, not added to, so a long frame causes one check. With 0.7
        // drawn and 0.25 s frames it runs 0.45, 0.2, -0.05 and checks on the third.
        _timeToUpdate = EngineRandom.Range(0.5f, 1f);
        UpdatePip();
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(TasksPopup.Instance, true);
    }

    private void OnTaskSetsExpired(IReadOnlyList<TaskSet> sets) => UpdatePip();

    private void OnTasksClaimed(IReadOnlyList<string> tasks) => UpdatePip();
}
