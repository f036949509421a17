using Brewnix.Tutorial;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>The cafe's way back to the board: never locked, no pip; its highlight shows during the tutorial step that points at it.</summary>
public sealed class KitchenButtonController : BottomButtonControllerBase
{
    public const string TUTORIAL_STEP_NAME = "board_interior_btn";

    /// <summary>Scene setting: the tutorial's highlight on the button.</summary>
    public SceneObject? tutorialTarget;

    public static KitchenButtonController? Instance => SingleInstance<KitchenButtonController>.Instance;

    protected override void Awake() => SingleInstance<KitchenButtonController>.TryClaim(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingleInstance<KitchenButtonController>.Release(this);
    }

    protected override void OnButtonStart() => ShowTutorialTarget(TutorialControllerScript.Instance?.CurrentTutorialStep?.itemId);

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe) TutorialControllerScript.OnBeginTutorialStepCheckEvent += ShowTutorialTarget;
        else TutorialControllerScript.OnBeginTutorialStepCheckEvent -= ShowTutorialTarget;
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        _ = TutorialControllerScript.Instance?.TryCompleteStep(TUTORIAL_STEP_NAME, true);
        BottomBarScenes.LoadOnGameController(BottomBarScenes.MainScene);
    }

    private void ShowTutorialTarget(string? stepId) => tutorialTarget?.SetActive(stepId == TUTORIAL_STEP_NAME);
}
