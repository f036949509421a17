using Brewnix.Tutorial;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tools.PacingBot;

/// <summary>
/// Plays the tutorial as a new player does: wherever the hand points, tap or drag there; press the continue button
/// when it shows. A popup in the way of a board step is closed as a player closes it.
/// </summary>
internal sealed class TutorialPlayer
{
    private readonly Hands _hands;
    private readonly PopupCloser _popups;
    private readonly PacingLog _log;

    public TutorialPlayer(Hands hands, PopupCloser popups, PacingLog log)
    {
        _hands = hands;
        _popups = popups;
        _log = log;
    }

    private static TutorialControllerScript? Tutorial => TutorialControllerScript.Instance;

    public static bool IsActive => Tutorial is { IsTutorialActive: true };

    /// <summary>Plays the current step until the tutorial moves on; false when the step could not be played.</summary>
    public bool PlayStep()
    {
        var tutorial = Tutorial!;
        var step = tutorial.CurrentTutorialStep;
        if (step == null) return true;
        for (var attempt = 0; attempt < 20; attempt++)
        {
            if (!_hands.WaitUntil(() => Tutorial?.CurrentTutorialStep != step || IsPresented(step), 15))
                break;
            var live = Tutorial!;
            if (live.CurrentTutorialStep != step) return AfterStep();
            if (step.isNeedContinueBtn) _hands.Tap(live.tapContinueBtn!);
            else if (live.HandAnimationType == TutorialHandAnimationType.MoveItem)
            {
                var (from, to) = live.HandAnimationTargets;
                _hands.DragWorld(from!.Position, to!.Position);
                _log.Merges++;
            }
            else
            {
                var target = live.HandAnimationTargets.From!;
                if (step.isCanvas) _hands.Tap(target.SceneObject);
                else _hands.TapWorld(target.Position);
            }
            _hands.WaitUntil(() => Tutorial?.CurrentTutorialStep != step, 1.5);
            if (Tutorial?.CurrentTutorialStep != step) return AfterStep();
        }
        _log.Blocked("the tutorial step " + step.itemId + " could not be played", _hands.Now);
        return false;
    }

    // A step that changes the scene is followed there.
    private bool AfterStep()
    {
        _hands.WaitUntil(() => !SceneManagerHelper.SceneChangeInProgress && Tutorial is { IsInitialized: true }, 20);
        return true;
    }

    // The step's hand plays (or its continue button shows) with no step check running; a popup in a board step's way is closed.
    private bool IsPresented(TutorialStepConfig step)
    {
        var tutorial = Tutorial;
        if (tutorial == null || tutorial.CurrentTutorialStep != step || tutorial.IsCheckingForTutorial && !step.isPopup) return false;
        if (!step.isPopup && PopupManagerController.Instance is { CurrentlyShownPopup: { } popup } && popup is not InitializablePopupControllerBase { IsDestroyed: true })
        {
            _popups.CloseTop();
            return false;
        }
        if (step.isNeedContinueBtn) return tutorial.tapContinueBtn!.ActiveInHierarchy;
        return tutorial.HandAnimation != null && tutorial.handImage!.Alpha > 0.5f;
    }
}
