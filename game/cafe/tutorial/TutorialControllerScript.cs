using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tutorial;

/// <summary>
/// Stand-in until the tutorial is built. It exists in the scenes that ask for it (the preloader, the board)
/// so that their checks find it: it has no steps (no overlay, no scripted outputs, no scene of its own) and
/// completes nothing; a test may give it a current step, read the steps reported to it and queue scripted
/// generator outputs.
/// </summary>
[StandIn("the tutorial's step machine")]
public class TutorialControllerScript : SingleInstanceBehaviour<TutorialControllerScript>
{
    static TutorialControllerScript() => StaticState.OnReset(() => OnBeginTutorialStepCheckEvent = null);

    /// <summary>Raised with the step id when the check of a step begins (the stand-in raises it only when a test asks).</summary>
    public static event Action<string>? OnBeginTutorialStepCheckEvent;

    internal static void RaiseBeginTutorialStepCheck(string stepId) => OnBeginTutorialStepCheckEvent?.Invoke(stepId);

    /// <summary>The current step; none (the stand-in has no steps) unless a test sets one.</summary>
    public TutorialStepConfig? CurrentTutorialStep { get; set; }

    public bool IsInitialized => true;

    /// <summary>Whether a tutorial still runs (the saved step below the number of steps); none runs unless a test says so.</summary>
    public bool IsTutorialActive { get; set; }

    public bool IsShowingOverlayTutorialStep => CurrentTutorialStep?.isNeedOverlay ?? false;

    /// <summary>Waits, a frame at a time, until the saved game is loaded; then the current step's scene, or none.</summary>
    public async Task<string?> GetCurrentStepScene()
    {
        await Frames.WaitUntil(() => SaveManager.Instance is { IsSaveLoaded: true });
        return CurrentTutorialStep?.scene;
    }

    /// <summary>The steps reported through <see cref="TryCompleteStep"/>, in order (none is completed).</summary>
    public List<(string StepId, bool IsClick)> ReportedSteps { get; } = new();

    /// <summary>Item ids handed out, one per ask, as scripted generator outputs (none unless a test queues them).</summary>
    public Queue<string> ScriptedNewItems { get; } = new();

    public Task TryCompleteStep(string stepId, bool isClick)
    {
        ReportedSteps.Add((stepId, isClick));
        return Task.CompletedTask;
    }

    public GameboardItemDto? GetTutorialNewItemConfig(SpawnItemConfig spawnItemConfig) =>
        ScriptedNewItems.TryDequeue(out var id) ? new GameboardItemDto(id) : null;
}
