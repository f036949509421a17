/*
 * Tests how the tutorial controller moves through a step list on an open board scene. A test
 * installs its own steps, fires reports or starts a step check without awaiting it, then steps the
 * headless game so the pending work can run. Results are read from the live record, from a second
 * read of the store, and from the recorded analytics, log lines and static controller events. The
 * second class hands the board a prepared record before opening it and looks at what the start
 * makes of its version and position.
 */
using Brewnix.Configs;
using Brewnix.Core;
using Brewnix.FeatureFlags;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Cafe.Tutorial;

/// <summary>The step list, the saved position, the matching and queueing of reports, the step check and the scripted outputs.</summary>
public sealed class TutorialStepMachineTests : IDisposable
{
    /// <summary>
    /// Field initializers run in this order, so the board is already open when the two recorders
    /// register. xUnit builds a new instance for each test case, so no case inherits another's
    /// scene or recorded events.
    /// </summary>
    private readonly BoardScene _scene = BoardScene.Open(withCompleteOrdersPopup: false);
    private readonly RecordingAnalytics _analytics = RecordingAnalytics.Register();
    private readonly RecordingLogger _log = RecordingLogger.Register();

    public void Dispose() => _scene.Dispose();

    private static TutorialControllerScript Tutorial => TutorialControllerScript.Instance!;

    private static TutorialStateDto Record => SaveManager.Instance!.tutorialState!;

    /// <summary>
    /// The defaults describe a board step that one report without the click flag completes; tests
    /// override only what they are about.
    /// </summary>
    private static TutorialStepConfig Step(string id, bool isClick = false, int clickCount = 1, string scene = "MainScene") =>
        new() { itemId = id, isClick = isClick, clickCount = clickCount, scene = scene, type = TutorialStepType.Click };

    /// <summary>
    /// The report is asynchronous and not awaited here, so the frame step is what lets it finish
    /// before the caller asserts.
    /// </summary>
    private void Report(string id, bool isClick)
    {
        Tutorial.TryCompleteStep(id, isClick).Forget();
        _scene.Game.Step();
    }

    /// <summary>
    /// Loads through a new StateReference instead of the live Record, so a position changed only in
    /// memory would show up as a difference.
    /// </summary>
    private static int SavedIndex() =>
        new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, () => new TutorialStateDto()).LoadOrMigrateState().tutorialIndex;

    /// <summary>
    /// Only the first and fifth reports count: "b" has the wrong id, the second "a" the wrong click
    /// flag and "A" the wrong case. The count therefore stands at two, and one more matching report
    /// completes the step.
    /// </summary>
    [Fact]
    public void A_step_of_three_taps_completes_on_the_third_matching_report_and_other_reports_neither_count_nor_reset()
    {
        TutorialSteps.Use([Step("a", isClick: true, clickCount: 3), Step("b")]);
        var changed = new List<string?>();
        TutorialControllerScript.OnTutorialStepChangedEvent += changed.Add;

        Report("a", true);
        Report("b", true);
        Report("a", false);
        Report("A", true);
        Report("a", true);
        Assert.Equal(0, Record.tutorialIndex);

        Report("a", true);

        Assert.Equal(1, Record.tutorialIndex);
        Assert.Equal(1, SavedIndex());
        // The event carries the id of the step that is now current, not of the one just completed.
        Assert.Equal(["b"], changed);
        var logged = Assert.Single(_analytics.Events, e => e.Name == AnalyticsEventName.TutorialStepComplete);
        // StepNumber is the index of the completed step, so it is 0 although the record already
        // stands at 1.
        Assert.Equal([("StepNumber", "0"), ("Version", "20240327")], logged.Parameters.Select(p => (p.Key, p.Value.ToString())));
    }

    /// <summary>
    /// One report is sent per row. A clickCount of 0 behaves like 1, since the first match
    /// completes the step, while 2 leaves it waiting. The id "any_available_item" is no wildcard: a
    /// report of "hc_coffee_1" does not satisfy it.
    /// </summary>
    [Theory]
    [InlineData("any_available_item", false, "any_available_item", false, 1, true)]
    [InlineData("any_available_item", false, "hc_coffee_1", false, 1, false)]
    [InlineData("hc_coffee_1", false, "hc_coffee_1", true, 1, false)]
    [InlineData("order", true, "Order", true, 1, false)]
    [InlineData("order", true, "order", true, 0, true)]
    [InlineData("cm_mk_1", true, "cm_mk_1", true, 2, false)]
    public void A_report_completes_a_step_only_with_the_exact_id_and_click_flag(string stepId, bool stepClick, string reportId, bool reportClick, int clickCount, bool completes)
    {
        TutorialSteps.Use([Step(stepId, stepClick, clickCount), Step("next")]);

        Report(reportId, reportClick);

        Assert.Equal(completes ? 1 : 0, Record.tutorialIndex);
    }

    [Fact]
    public void Reports_made_while_a_completion_runs_wait_their_turn_and_each_meets_the_step_then_current()
    {
        TutorialSteps.Use([Step("a"), Step("b"), Step("c")]);
        TutorialControllerScript.OnTutorialStepChangedEvent += id =>
        {
            // Completing "b" raises the event again with "c". Without this guard the handler would
            // report "c" a second time, now against the matching step, and the index would pass 2.
            if (id != "b") return;
            Tutorial.TryCompleteStep("c", false).Forget(); // meets "b": no match
            Tutorial.TryCompleteStep("b", false).Forget(); // meets "b": completes it
        };

        Report("a", false);

        // The early "c" is used up against "b" and not saved for later; had it been kept, it would
        // have completed the third step and left the index at 3.
        Assert.Equal(2, Record.tutorialIndex);
        // The history lists reports in the order they were handled, including the one that matched
        // nothing.
        Assert.Equal(["a", "c", "b"], Tutorial.ReportedSteps.Select(r => r.StepId));
        // The first parameter is the step number. A value that is not a number becomes -1, which
        // fails the comparison instead of being dropped.
        Assert.Equal([0L, 1L], _analytics.Events.Where(e => e.Name == AnalyticsEventName.TutorialStepComplete)
            .Select(e => e.Parameters[0].Value.TryGetLong(out var n) ? n : -1));
    }

    [Fact]
    public void With_the_tutorial_switched_off_reports_do_nothing_and_are_not_replayed_when_it_comes_back()
    {
        TutorialSteps.Use([Step("a"), Step("b")]);
        var flags = FeatureFlagsController.Instance!;
        // Kept so the same running controller can be switched back on below, without a restart
        // that would hide a replayed report.
        var shipped = flags._defaultFeatureFlagsConfig;
        flags._defaultFeatureFlagsConfig = new FeatureFlagsConfig { _featureFlagStates = [new FeatureFlagState(FeatureFlagType.Tutorial, false)] };

        Report("a", false);
        Tutorial.TapContinueBtn();
        Assert.Equal(0, Record.tutorialIndex);
        Assert.DoesNotContain(_analytics.Events, e => e.Name == AnalyticsEventName.TutorialStepComplete);

        flags._defaultFeatureFlagsConfig = shipped;
        // These frames give a report held back while the flag was off the chance to run; the index
        // must still be 0 before a new one is sent.
        _scene.Game.StepFrames(3);
        Assert.Equal(0, Record.tutorialIndex);
        Report("a", false);
        Assert.Equal(1, Record.tutorialIndex);
    }

    [Fact]
    public void A_step_of_another_scene_is_completed_here_but_only_checked_in_its_own_scene()
    {
        // Both steps belong to the cafe, so the step that becomes current after the completion has
        // no check to run on the board either.
        TutorialSteps.Use([Step("garden_btn", isClick: true, scene: "CafeScene"), Step("board_interior_btn", isClick: true, scene: "CafeScene")]);
        var checks = new List<string?>();
        TutorialControllerScript.OnBeginTutorialStepCheckEvent += checks.Add;

        Report("garden_btn", true);
        _scene.Game.StepFrames(3);

        Assert.Equal(1, Record.tutorialIndex);
        Assert.Empty(checks);
    }

    [Fact]
    public void The_last_completion_ends_the_tutorial_and_its_check_hides_the_overlay()
    {
        // The only step in the list, so completing it leaves no current step.
        TutorialSteps.Use([new TutorialStepConfig { itemId = "tap_continue", isClick = true, isNeedOverlay = true, isNeedContinueBtn = true }]);
        Tutorial.CheckForTutorial().Forget();
        _scene.Game.StepFrames(3);
        Assert.True(Tutorial.tutorialOverlay!.ActiveSelf);
        Assert.True(Tutorial.tapContinueBtn!.ActiveSelf);
        var changed = new List<string?>();
        TutorialControllerScript.OnTutorialStepChangedEvent += changed.Add;

        _scene.Game.Tap(Tutorial.tapContinueBtn);
        // The completion and the check after it run over several frames; that check is what takes
        // the overlay down.
        _scene.Game.StepSeconds(0.5);

        Assert.Equal(1, Record.tutorialIndex);
        Assert.Null(Tutorial.CurrentTutorialStep);
        Assert.False(Tutorial.IsTutorialActive);
        // With no step left the event still fires once, carrying null. The cast gives the
        // collection its element type.
        Assert.Equal([(string?)null], changed);
        Assert.False(Tutorial.tutorialOverlay.ActiveSelf);
    }

    /// <summary>
    /// The check raises its begin event inside its own error handling, so a throwing listener ends
    /// up in the log. The checking mark and the input blocker must both be released on that path,
    /// or the player would stay locked out.
    /// </summary>
    [Fact]
    public void A_failing_step_check_is_logged_and_leaves_no_mark_and_no_input_blocker()
    {
        TutorialSteps.Use([Step("a")]);
        TutorialControllerScript.OnBeginTutorialStepCheckEvent += _ => throw new InvalidOperationException("listener broke");
        var blocker = SwapScenesController.Instance!._inputBlocker!;

        Tutorial.CheckForTutorial().Forget();
        _scene.Game.Step();

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "Unexpected exception in CheckForTutorial: listener broke");
        Assert.Contains(_log.Exceptions, e => e.Message == "listener broke");
        Assert.False(Tutorial.IsCheckingForTutorial);
        Assert.False(blocker.ActiveSelf);
    }

    [Fact]
    public void A_step_check_holds_input_while_it_prepares_and_waits_for_the_popup_queue()
    {
        TutorialSteps.Use([new TutorialStepConfig { itemId = "a", isNeedOverlay = true }]);
        var popups = PopupManagerController.Instance!;
        // A popup opened beforehand occupies the queue the check has to wait for; the two frames
        // after it let it appear.
        popups.ShowGenericErrorPopup("Oops", "Try again");
        _scene.Game.StepFrames(2);
        var blocker = SwapScenesController.Instance!._inputBlocker!;

        Tutorial.CheckForTutorial().Forget();
        _scene.Game.StepFrames(5);
        // The popup is still open, so the check is pending: input is blocked, but the overlay is
        // not yet drawn over the popup.
        Assert.True(Tutorial.IsCheckingForTutorial);
        Assert.True(blocker.ActiveSelf);
        Assert.False(Tutorial.tutorialOverlay!.ActiveSelf);

        popups.CurrentlyShownPopup!.ClosePopup();
        _scene.Game.StepSeconds(0.5);

        Assert.False(Tutorial.IsCheckingForTutorial);
        Assert.False(blocker.ActiveSelf);
        Assert.True(Tutorial.tutorialOverlay.ActiveSelf);
    }

    /// <summary>
    /// No report is sent in either case; the check itself completes the step. A target without the
    /// button component costs only a debug line, so a missing popup does not stall the tutorial.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_info_step_opens_its_information_and_completes_itself(bool withInfoButton)
    {
        var target = new SceneObject("InfoTarget");
        if (withInfoButton) target.AddComponent<GenericInfoPopupButton>(b => b._infoPopupConfigurationId = Brewnix.Shell.ShellInstaller.ZestgoldInfoPageId);
        var step = new TutorialStepConfig { itemId = "storage_info", type = TutorialStepType.ShowInfo, isClick = true, target = target };
        TutorialSteps.Use([step, Step("next")]);

        Tutorial.CheckForTutorial().Forget();
        _scene.Game.StepFrames(3);

        Assert.Equal(1, Record.tutorialIndex);
        Assert.Equal(!withInfoButton, _log.Lines.Any(l => l.Level == LogLevel.Debug
            && l.Message == "TutorialControllerScript: storage_info target doesn't have GenericInfoPopupButton component"));
        // The popup may be waiting or already showing by now, so both queues are searched.
        if (withInfoButton) Assert.Contains(PopupManagerController.Instance!.PopupOverlapQueue.Concat(PopupManagerController.Instance.PopupShowingQueue), p => p is GenericInfoPopupController);
    }

    [Fact]
    public void A_scripted_line_gives_its_items_first_in_order_then_the_draw_is_random_again()
    {
        // A count left in the record would start the scripted line partway through, so it is
        // emptied first.
        Record.tutorialSpawnIndexes!.Clear();
        Tutorial.tutorialSequencesItems = [new TutorialMergeSequence { sequenceType = MergeSequenceType.CoffeeMaker, mergeSequencesItems = ["hc_coffee_1", "ic_iced_1", "hc_coffee_2"] }];
        var maker = new SpawnItemConfig { itemId = "cm_mk_2" };

        var outputs = Enumerable.Range(0, 5).Select(_ => Tutorial.GetTutorialNewItemConfig(maker)?.itemConfigId).ToList();

        // The three scripted ids come out in list order. After that null means there is no
        // scripted item, which leaves the choice to the normal draw.
        Assert.Equal(["hc_coffee_1", "ic_iced_1", "hc_coffee_2", null, null], outputs);
        // The count is kept under "cm", although the item asked for is "cm_mk_2", and the two
        // draws past the end do not raise it.
        Assert.Equal(3, Record.tutorialSpawnIndexes["cm"]);
        Assert.Null(Tutorial.GetTutorialNewItemConfig(new SpawnItemConfig { itemId = "mb_ov_1" }));
        // The stored count trails the live one here: after three scripted draws the record holds 3
        // and the store 2.
        Assert.Equal(2, new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, () => new TutorialStateDto()).LoadOrMigrateState().tutorialSpawnIndexes!["cm"]);
    }
}

/// <summary>What the controller makes of the saved record when it starts.</summary>
public sealed class TutorialRecordStartTests
{
    /// <summary>
    /// Attribute arguments must be constants, while the number of steps is known only once the
    /// asset is loaded. The start never leaves a negative index, so -1 cannot be mistaken for a
    /// real expectation.
    /// </summary>
    private const int Finished = -1;

    /// <summary>
    /// With version 2, index 99 is cut to the step count, -3 is raised to 0 and 5 stays. Versions 1
    /// and 7 both become 2 and finished, whatever index they carried.
    /// </summary>
    [Theory]
    [InlineData(2, 99, 2, Finished)]
    [InlineData(1, 0, 2, Finished)]
    [InlineData(7, 3, 2, Finished)]
    [InlineData(2, 5, 2, 5)]
    [InlineData(2, -3, 2, 0)]
    public void The_start_clamps_the_position_and_counts_another_version_as_finished(int version, int index, int expectedVersion, int expectedIndex)
    {
        if (expectedIndex == Finished) expectedIndex = TutorialStepsAsset.Load().steps.Length;
        var record = new TutorialStateDto { version = version, tutorialIndex = index };
        using var scene = BoardScene.Open(tutorial: record);
        scene.Game.StepFrames(2);

        // The start corrects the given record in place, so the values can be read from the same
        // object below.
        Assert.Same(record, SaveManager.Instance!.tutorialState);
        Assert.Equal((expectedVersion, expectedIndex), (record.version, record.tutorialIndex));
        Assert.True(TutorialControllerScript.Instance!.IsInitialized);
    }
}
