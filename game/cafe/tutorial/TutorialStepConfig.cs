using System.Text.Json.Serialization;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.UI;

namespace Brewnix.Tutorial;

/// <summary>What kind of action a tutorial step waits for.</summary>
public enum TutorialStepType
{
    None = 0,
    Merge = 1,
    Click = 2,
    DoubleClick = 3,
    /// <summary>Opens its target's information and completes itself.</summary>
    ShowInfo = 4,
    Generate = 5,
}

/// <summary>
/// One step of the tutorial: the report that completes it (step id and click flag, <see cref="clickCount"/>
/// times), the scene it is shown in, and how it is presented (overlay, cut-out, continue button, hand,
/// usable cells). The data fields come from the step list asset; <see cref="target"/>,
/// <see cref="overlayUnmask"/> and <see cref="interactableHoldersForStep"/> are scene objects that the
/// scene fills in at run time.
/// </summary>
public class TutorialStepConfig
{
    /// <summary>The step id a report must carry (a reserved id, an item id to merge or tap, or "any_available_item").</summary>
    public string? itemId;

    public string scene = "MainScene";

    /// <summary>What the hand points at or the overlay waits for; set by a <see cref="TutorialTargetController"/>.</summary>
    [JsonIgnore] public SceneObject? target;

    public bool blockInputWhenPreparingStep = true;

    /// <summary>The click flag a report must carry: taps on buttons and generators, not merges and drops.</summary>
    public bool isClick;

    /// <summary>Matching reports that complete the step (0 and 1 both mean the first).</summary>
    public int clickCount = 1;

    public TutorialStepType type;

    /// <summary>The hand's target is a user-interface element (no camera projection).</summary>
    public bool isCanvas;

    public bool isNeedOverlay;

    /// <summary>The cut-out is placed through the main camera (its source sits in the world).</summary>
    public bool isScreenSpaceCameraOverlay;

    /// <summary>The shape and place of the overlay's cut-out; none hides the cut-out.</summary>
    [JsonIgnore] public Image? overlayUnmask;

    public bool isNeedContinueBtn;

    /// <summary>The step belongs to a popup: prepared, and its hand played, only while a popup shows or waits.</summary>
    public bool isPopup;

    /// <summary>The description box's text (a localisation term).</summary>
    public string? stepDescription;

    /// <summary>When non-empty, the only board cells that stay usable during the step.</summary>
    [JsonIgnore] public MergeHolderControllerScript[]? interactableHoldersForStep;

    /// <summary>Data: the indexes of <see cref="interactableHoldersForStep"/> on the scene's board.</summary>
    public int[]? interactableCells;

    /// <summary>Data: what the cut-out frames; the scene makes <see cref="overlayUnmask"/> from it.</summary>
    public TutorialCutOut? cutOut;
}

/// <summary>
/// What a step's cut-out frames, in the step list asset: board cells, the whole board, or the step's
/// target, grown on every side by <see cref="padding"/> (canvas units).
/// </summary>
public class TutorialCutOut
{
    public int[]? cells;
    public bool board;
    public bool target;
    public float padding = 16f;
}

/// <summary>The items that generators of one merge line hand out first, in order.</summary>
public class TutorialMergeSequence
{
    public MergeSequenceType sequenceType;
    public List<string> mergeSequencesItems = new();
}

/// <summary>The tutorial's content: the steps in order and the scripted first outputs of generator lines.</summary>
public class TutorialStepsAsset
{
    public const string AssetPath = "config/tutorial/steps";

    public TutorialStepConfig[] steps = [];
    public TutorialMergeSequence[] tutorialSequencesItems = [];

    /// <summary>A fresh copy of the shipped content (every load is a new object), or none with an Error line when it is unreadable.</summary>
    public static TutorialStepsAsset Load()
    {
        if (Engine.Assets.Assets.TryLoad<TutorialStepsAsset>(AssetPath, out var asset)) return asset;
        Logger.Log("TutorialStepsAsset: no readable tutorial at " + AssetPath + "; the tutorial has no steps.", LogLevel.Error);
        return new TutorialStepsAsset();
    }
}
