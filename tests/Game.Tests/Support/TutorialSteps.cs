using Brewnix.State;
using Brewnix.Tutorial;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Support;

/// <summary>Puts a scene's tutorial on a step of a test's own, through the step list and the saved record it reads.</summary>
internal static class TutorialSteps
{
    /// <summary>
    /// Makes <paramref name="step"/> the tutorial's only step and the saved position its own (with none, an
    /// empty list: the tutorial is over). The record is the save manager's, which the controller shares.
    /// </summary>
    public static TutorialControllerScript Show(TutorialStepConfig? step, TutorialControllerScript? tutorial = null) =>
        Use(step == null ? [] : [step], tutorial);

    /// <summary>Makes <paramref name="steps"/> the tutorial and its first step the current one.</summary>
    public static TutorialControllerScript Use(TutorialStepConfig[] steps, TutorialControllerScript? tutorial = null)
    {
        var live = tutorial ?? TutorialControllerScript.Instance ?? throw new InvalidOperationException("No tutorial controller.");
        live.steps = steps;
        var save = SaveManager.Instance ?? throw new InvalidOperationException("No save manager.");
        save.tutorialState ??= TutorialStateDto.Default;
        save.tutorialState.tutorialIndex = 0;
        return live;
    }

    /// <summary>Stores a finished tutorial in the data folder, for a game started from it that is about something else.</summary>
    public static void SaveFinishedRecord() =>
        new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, TutorialControllerScript.FinishedRecord).Save();
}
