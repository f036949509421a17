using Brewnix.Configs;
using Brewnix.Core;
using Brewnix.FeatureFlags;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tutorial;

/// <summary>
/// The tutorial: one linear list of steps over the board scene, the cafe and their popups, the player's
/// saved position in it, and the one entry by which every feature reports what the player just did
/// (<see cref="TryCompleteStep"/>). A report completes the current step when its step id and click flag
/// match, as often as the step asks; the controller then logs the step, advances and saves the position at
/// once, and prepares the next step with a step check. Reports that arrive while one is processed wait in
/// a queue, first in first out. One controller per scene; the board's feature flag can switch it off.
/// The presentation (overlay, hand, board search, usable cells) is in the other parts of this class.
/// </summary>
public partial class TutorialControllerScript : SingleInstanceBehaviour<TutorialControllerScript>
{
    public const string TUTORIAL_VERSION = "20240327";

    /// <summary>The step id that only a drop into the storage sends; never a wildcard.</summary>
    public const string AnyAvailableItemStepId = "any_available_item";

    public const string TapContinueStepId = "tap_continue";

    /// <summary>How many received reports <see cref="ReportedSteps"/> keeps.</summary>
    public const int ReportedStepsKept = 64;

    /// <summary>Scene setting: run a step check when the scene starts.</summary>
    public bool checkTutorialInCurrentScene = true;

    /// <summary>The tutorial in order; the shipped step list unless the scene sets one.</summary>
    public TutorialStepConfig[]? steps;

    /// <summary>Scripted first outputs of generator lines.</summary>
    public TutorialMergeSequence[]? tutorialSequencesItems;

    private int _clickCount;
    private TutorialStateDto? _tutorialState;
    private bool _checkingForTutorial;
    private bool _tryingToCompleteStep;
    private readonly Queue<(string StepId, bool IsClick)> _tryToCompleteStepsQueue = new();
    private readonly List<(string StepId, bool IsClick)> _reportedSteps = new();
    private bool _subscribed;
    private LevelDescriptionControllerScript? _touchedBoard;
    private PopupManagerController? _subscribedPopups;
    private ScreenSizeManager? _subscribedScreen;

    static TutorialControllerScript() => StaticState.OnReset(() =>
    {
        OnBeginTutorialStepCheckEvent = delegate { };
        OnTutorialStepChangedEvent = delegate { };
    });

    /// <summary>Raised with the current step id (none when the tutorial is over) each time a step check passes its gates.</summary>
    public static event Action<string?> OnBeginTutorialStepCheckEvent = delegate { };

    /// <summary>Raised with the new current step id (none when the tutorial just ended) after each completed step.</summary>
    public static event Action<string?> OnTutorialStepChangedEvent = delegate { };

    /// <summary>The step at the saved position; none without a record or past the end of the list.</summary>
    public TutorialStepConfig? CurrentTutorialStep
    {
        get
        {
            var list = Steps;
            if (_tutorialState == null) return null;
            var index = _tutorialState.tutorialIndex;
            return index >= 0 && index < list.Length ? list[index] : null;
        }
    }

    /// <summary>A record is held (the saved game has been loaded).</summary>
    public bool IsInitialized => _tutorialState != null;

    /// <summary>The saved position is below the number of steps; false while no record is held.</summary>
    public bool IsTutorialActive => _tutorialState != null && _tutorialState.tutorialIndex < Steps.Length;

    public bool IsShowingOverlayTutorialStep => CurrentTutorialStep is { isNeedOverlay: true };

    /// <summary>The reports this controller received, oldest first (the last <see cref="ReportedStepsKept"/>), matched or not.</summary>
    public IReadOnlyList<(string StepId, bool IsClick)> ReportedSteps => _reportedSteps;

    /// <summary>A step check runs.</summary>
    public bool IsCheckingForTutorial => _checkingForTutorial;

    internal TutorialStepConfig[] Steps => steps ??= LoadShippedContent();

    private TutorialStepConfig[] LoadShippedContent()
    {
        var asset = TutorialStepsAsset.Load();
        tutorialSequencesItems ??= asset.tutorialSequencesItems;
        return asset.steps;
    }

    /// <summary>
    /// A new record of a finished tutorial, for games that start without one (tools, showcases, tests): its
    /// position past every shipped step and every scripted generator line used up.
    /// </summary>
    public static TutorialStateDto FinishedRecord()
    {
        var content = TutorialStepsAsset.Load();
        var record = TutorialStateDto.Default;
        record.tutorialIndex = content.steps.Length;
        foreach (var script in content.tutorialSequencesItems)
            record.tutorialSpawnIndexes![Utils.EnumUtils.GetEnumDescription(script.sequenceType)] = script.mergeSequencesItems.Count;
        return record;
    }

    private static bool IsTutorialFlagOn =>
        FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.Tutorial, true) ?? true;

    private static string ActiveSceneName => SceneManager.ActiveScene.Name;

    // ---- start and end ----

    protected override void AwakeInstance()
    {
        _ = Steps;
        tutorialSequencesItems ??= [];
        AwakePresentation();
    }

    protected override void Start()
    {
        if (!IsDuplicate) StartAsync().Forget();
    }

    private async Task StartAsync()
    {
        try
        {
            var swap = SwapScenesController.Instance;
            swap?.BlockInput(true);
            try
            {
                await Frames.WaitUntil(() => SaveManager.Instance is { IsSaveLoaded: true }, DestroyCancellationToken);
            }
            finally
            {
                swap?.BlockInput(false);
            }
            TakeRecord(SaveManager.Instance!.tutorialState);
            SubscribePresentation();
            var board = LevelDescriptionControllerScript.Instance;
            if (board != null)
            {
                await Frames.WaitUntil(() => board.IsDestroyed || board.IsInitialized, DestroyCancellationToken);
                if (!board.IsDestroyed) SubscribeBoard(board);
            }
            if (checkTutorialInCurrentScene) await CheckForTutorial();
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
        }
    }

    // The record is shared with the save manager; the fixes below change it in memory and go out with the next save.
    private void TakeRecord(TutorialStateDto? record)
    {
        if (record == null)
        {
            Logger.Log("TutorialControllerScript: the loaded game has no tutorial record; the tutorial stays off in this scene.", LogLevel.Warning);
            return;
        }
        var count = Steps.Length;
        if (record.version != TutorialStateDto.CURRENT_VERSION)
        {
            record.version = TutorialStateDto.CURRENT_VERSION;
            record.tutorialIndex = count;
        }
        if (record.tutorialIndex > count) record.tutorialIndex = count;
        if (record.tutorialIndex < 0)
        {
            Logger.Log("TutorialControllerScript: the saved tutorial step " + record.tutorialIndex + " is below the first; starting from the first step.", LogLevel.Warning);
            record.tutorialIndex = 0;
        }
        record.tutorialSpawnIndexes ??= new Dictionary<string, int>(StringComparer.Ordinal);
        _tutorialState = record;
    }

    protected override void DestroyInstance()
    {
        StopAnimation();
        UnsubscribePresentation();
    }

    // ---- reports ----

    /// <summary>
    /// The report of an action: completes the current step when its id equals <paramref name="stepId"/>
    /// (exactly) and its click flag equals <paramref name="isClick"/>, as often as the step asks. A report
    /// that arrives while another is processed is queued and processed after it. Nothing happens while the
    /// tutorial flag is off. Callers start it without waiting.
    /// </summary>
    public Task TryCompleteStep(string stepId, bool isClick)
    {
        _reportedSteps.Add((stepId, isClick));
        if (_reportedSteps.Count > ReportedStepsKept) _reportedSteps.RemoveAt(0);
        return ProcessReport(stepId, isClick);
    }

    private async Task ProcessReport(string stepId, bool isClick)
    {
        if (!IsTutorialFlagOn) return;
        if (_tryingToCompleteStep)
        {
            _tryToCompleteStepsQueue.Enqueue((stepId, isClick));
            return;
        }
        _tryingToCompleteStep = true;
        try
        {
            CompleteIfMatching(stepId, isClick);
        }
        finally
        {
            _tryingToCompleteStep = false;
        }
        if (_tryToCompleteStepsQueue.TryDequeue(out var next)) await ProcessReport(next.StepId, next.IsClick);
    }

    private void CompleteIfMatching(string stepId, bool isClick)
    {
        var step = CurrentTutorialStep;
        if (step == null || !string.Equals(step.itemId, stepId, StringComparison.Ordinal) || step.isClick != isClick) return;
        _clickCount++;
        if (_clickCount < step.clickCount) return;

        var state = _tutorialState!;
        AnalyticsReporter.LogEvent(AnalyticsEventName.TutorialStepComplete,
        [
            new AnalyticsParameter(AnalyticsParameterName.StepNumber, state.tutorialIndex),
            new AnalyticsParameter(AnalyticsParameterName.Version, TUTORIAL_VERSION),
        ]);
        StopAnimation();
        UpdateMergeHoldersForCurrentTutorialStep(true);
        _clickCount = 0;
        state.tutorialIndex++;
        SaveManager.Instance?.SaveTutorialState();
        UpdateMergeHoldersForCurrentTutorialStep(false);
        OnTutorialStepChangedEvent(CurrentTutorialStep?.itemId);
        CheckForTutorial().Forget();
    }

    /// <summary>The overlay's continue button: reports "tap_continue" as a tap.</summary>
    public void TapContinueBtn()
    {
        if (!IsTutorialFlagOn) return;
        TryCompleteStep(TapContinueStepId, true).Forget();
    }

    /// <summary>Gives <paramref name="step"/> its target and starts a step check.</summary>
    public void UpdateTutorialStepTarget(TutorialStepConfig? step, SceneObject? target)
    {
        if (step == null) return;
        step.target = target;
        CheckForTutorial().Forget();
    }

    // ---- the step check ----

    /// <summary>
    /// Prepares and shows the current step when it belongs to the active scene: raises the begin event,
    /// holds input while it prepares, waits for the popup gate, updates the overlay, then either opens a
    /// <see cref="TutorialStepType.ShowInfo"/> step's information and completes it, or finds the step's
    /// board items and points the hand. Never runs twice at once; any failure is logged, never passed on.
    /// </summary>
    public async Task CheckForTutorial()
    {
        if (!IsTutorialFlagOn || _tutorialState == null || _checkingForTutorial) return;
        var step = CurrentTutorialStep;
        if (step != null && step.scene != ActiveSceneName) return;
        var blockInput = step is { blockInputWhenPreparingStep: true };
        _checkingForTutorial = true;
        try
        {
            OnBeginTutorialStepCheckEvent(step?.itemId);
            if (step == null)
            {
                await ChangeTutorialOverlay();
                return;
            }
            if (blockInput) SwapScenesController.Instance?.BlockInput(true);
            await Frames.NextFrame(DestroyCancellationToken);
            await Frames.WaitWhile(() => IsHeldByPopups(step), DestroyCancellationToken);
            await ChangeTutorialOverlay();
            if (step.type == TutorialStepType.ShowInfo)
            {
                if (step.target?.GetComponent<GenericInfoPopupButton>() is { } info) info.OnClick();
                else Logger.Log("TutorialControllerScript: " + step.itemId + " target doesn't have GenericInfoPopupButton component", LogLevel.Debug);
                await TryCompleteStep(step.itemId ?? "", step.isClick);
            }
            else
            {
                UpdateGameboardForCurrentTutorialStep();
                await UpdateHandAnimationAsync();
            }
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
        }
        catch (Exception e)
        {
            Logger.Log("Unexpected exception in CheckForTutorial: " + e.Message, LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            _checkingForTutorial = false;
            if (blockInput) SwapScenesController.Instance?.BlockInput(false);
        }
    }

    // A popup step waits for a popup; any other step waits while one shows or waits. Without a popup manager neither waits.
    private static bool IsHeldByPopups(TutorialStepConfig step)
    {
        var popups = PopupManagerController.Instance;
        if (popups == null) return false;
        return step.isPopup ? !popups.IsPopupShowingOrInQueue : popups.IsPopupShowingOrInQueue;
    }

    // ---- scene of the current step, scripted outputs ----

    /// <summary>Waits, a frame at a time, until the saved game is loaded; then the current step's scene, or none.</summary>
    public async Task<string?> GetCurrentStepScene()
    {
        await Frames.WaitUntil(() => SaveManager.Instance is { IsSaveLoaded: true } || _tutorialState != null, DestroyCancellationToken);
        if (_tutorialState == null && SaveManager.Instance?.tutorialState is { } record) TakeRecord(record);
        return CurrentTutorialStep?.scene;
    }

    /// <summary>
    /// The scripted output of a generator of <paramref name="spawnItemConfig"/>'s merge line: the line's
    /// next scripted item while its script lasts (the position is saved per two-letter code), else none.
    /// </summary>
    public GameboardItemDto? GetTutorialNewItemConfig(SpawnItemConfig? spawnItemConfig)
    {
        var id = spawnItemConfig?.itemId;
        var record = SaveManager.Instance?.tutorialState;
        if (string.IsNullOrEmpty(id) || id.Length < 2 || record == null) return null;
        var line = ItemsFactoryControllerScript.Instance?.GetSequenceTypeByItemId(id) ?? MergeSequenceType.None;
        var script = tutorialSequencesItems?.FirstOrDefault(s => s != null && s.sequenceType == line);
        if (script == null) return null;
        var items = script.mergeSequencesItems ?? [];
        var key = id[..2];
        var spawns = record.tutorialSpawnIndexes ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (!spawns.TryGetValue(key, out var position)) spawns[key] = position = 0;
        else if (position < items.Count) spawns[key] = ++position;
        if (position >= items.Count) return null;
        SaveManager.Instance!.SaveTutorialState();
        return new GameboardItemDto(items[position]);
    }
}
