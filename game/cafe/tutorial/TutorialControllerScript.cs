using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.Tutorial;

/// <summary>
/// Stand-in until the tutorial is built. It exists in the board scene so that the board's checks find it:
/// it has no steps (no overlay, no scripted outputs) and completes nothing.
/// </summary>
public class TutorialControllerScript : SingleSceneInstance<TutorialControllerScript>
{
    /// <summary>The current step; none (the stand-in has no steps) unless a test sets one.</summary>
    public TutorialStepConfig? CurrentTutorialStep { get; set; }

    public bool IsInitialized => true;

    public bool IsShowingOverlayTutorialStep => CurrentTutorialStep?.isNeedOverlay ?? false;

    public Task TryCompleteStep(string stepId, bool isClick) => Task.CompletedTask;

    public GameboardItemDto? GetTutorialNewItemConfig(SpawnItemConfig spawnItemConfig) => null;
}
