/*
 * Exercises PopupManagerController with popups that record what is asked of them. ShowPopup puts a
 * popup in the normal or the overlap queue, a later step moves it to the list of showing popups,
 * and closing it takes it off that list. NewManager wires a manager to a switchable gate, an
 * initializer that a test completes by hand and the error popup. A manager must be created before
 * Manager is used. Beyond the queues, the tests cover the app-launch and level-up passes, scene
 * changes, destroyed popups and managers, and the back button.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.ui;

public sealed class PopupManagerControllerTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Its task stays open until a test calls Ready.SetResult, so tests that leave it alone never
    /// get as far as the app-launch pass. Managers made in the same test share it, and its Calls
    /// count covers them together.
    /// </summary>
    private readonly TestPopupManagerInitializer _initializer = new();
    private readonly TestCanShowPopupsChecker _gate = new();
    private readonly GenericErrorPopupController _error = GenericErrorPopupController.Create(new SceneObject("PopupCanvas"));
    /// <summary>
    /// Raised by managers from NewManager. Tests set it back to 0 just before the part they want to
    /// count.
    /// </summary>
    private int _changes;

    /// <summary>
    /// Lists that are not given become empty, so such a pass has nothing to queue. The change
    /// counter is attached after the component exists and therefore misses events raised while it
    /// is being added.
    /// </summary>
    private PopupManagerController NewManager(TestPopup?[]? appLaunch = null, TestPopup?[]? levelUp = null, string name = "PopupManager")
    {
        var manager = new SceneObject(name).AddComponent<PopupManagerController>(m =>
        {
            m._initializer = _initializer;
            m._canShowPopupsChecker = _gate;
            m._genericErrorPopup = _error;
            m._orderedPopupsForAppLaunch = appLaunch ?? [];
            m._orderedPopupsForLevelUp = levelUp ?? [];
        });
        manager.ActivePopupChangedEvent += () => _changes++;
        return manager;
    }

    /// <summary>
    /// Read from Instance on each use, so after one manager is destroyed and another made it refers
    /// to the new one.
    /// </summary>
    private PopupManagerController Manager => PopupManagerController.Instance!;

    private static TestPopup Popup(string name, bool over = false) => TestPopup.Create(name, p => p.Over = over);

    [Fact]
    public void A_normal_popup_shows_on_the_next_step_and_a_second_waits_for_its_close()
    {
        NewManager();
        var first = Popup("first");
        var second = Popup("second");

        Assert.True(Manager.ShowPopup(first, false));
        Assert.True(Manager.ShowPopup(second, false));
        // Queuing alone must not show a popup; that waits for the step.
        Assert.Equal(0, first.Shown);
        Game.Step();
        Assert.Equal(["shown, current True"], first.Log);
        Game.StepFrames(5);
        Assert.Equal(0, second.Shown);

        first.ClosePopup();
        // TestPopup reports its close at once, so the current popup is gone before the next step.
        // The waiting one still needs that step to show.
        Assert.Null(Manager.CurrentlyShownPopup);
        Game.Step();
        Assert.Same(second, Manager.CurrentlyShownPopup);
        // The counts are taken before the popup is added: 0 for the first, 1 for the second. Show
        // stays 0 because neither has been shown by then.
        Assert.Equal(
        [
            "PopupManagerController.ShowPopup: Adding TestPopup to normal queue. Count:0 Show:0",
            "PopupManagerController.ShowPopup: Adding TestPopup to normal queue. Count:1 Show:0",
            "PopupManagerController.Update: Showing TestPopup from queue.",
            "PopupManagerController.CloseCurrentPopup: Close TestPopup.",
            "PopupManagerController.Update: Showing TestPopup from queue.",
        ], Log.At(LogLevel.Debug));
    }

    [Fact]
    public void An_over_popup_stacks_on_the_current_one_and_hands_back_to_it_when_closed()
    {
        NewManager();
        var normal = Popup("normal");
        var over = Popup("over", over: true);
        // Passing true is not enough to stack a popup. This one answers false to
        // CanBeShownOverPopup and so goes through the normal queue.
        Manager.ShowPopup(normal, true);
        Game.Step();
        _changes = 0;

        Manager.ShowPopup(over, true);
        Game.Step();
        Assert.Same(over, Manager.CurrentlyShownPopup);
        // The newest popup comes first in the showing list, and the head is the current one.
        Assert.Equal([over, normal], Manager.PopupShowingQueue);

        over.ClosePopup();
        Assert.Same(normal, Manager.CurrentlyShownPopup);
        // One change for stacking the popup and one for closing it.
        Assert.Equal(2, _changes);
        Assert.Single(Logged(LogLevel.Debug, "Showing TestPopup in over-popup queue. Count:0"));
    }

    [Fact]
    public void The_normal_queue_waits_while_the_over_popup_queue_holds_anything()
    {
        NewManager();
        var over = Popup("over", over: true);
        var normal = Popup("normal");
        Manager.ShowPopup(over, true);
        Game.Step();

        // The same popup queued over itself waits until it has closed, and the normal popup waits behind it.
        Manager.ShowPopup(over, true);
        Manager.ShowPopup(normal, false);
        over.ClosePopup();
        Manager.ShowPopup(over, true);
        // By now the overlap queue held two entries for the popup. One is taken for its second
        // showing; the other must wait, as a popup cannot stack on itself. That entry keeps the
        // normal queue waiting too.
        Game.StepFrames(3);
        Assert.Equal(2, over.Shown);
        Assert.Equal(0, normal.Shown);

        over.ClosePopup();
        Game.Step();
        Assert.Equal(3, over.Shown);
        over.ClosePopup();
        Game.Step();
        Assert.Equal(1, normal.Shown);
    }

    [Fact]
    public void The_same_popup_queues_twice_unless_asked_only_when_not_enqueued()
    {
        NewManager();
        var popup = Popup("twice");

        Manager.ShowPopup(popup, false);
        Manager.ShowPopup(popup, false);
        // Refused because the popup is queued. The same call after the step is refused as well,
        // with the popup then both showing and still queued once more.
        Assert.False(Manager.ShowPopupIfNotEnqueued(popup, false));
        Game.Step();
        Assert.False(Manager.ShowPopupIfNotEnqueued(popup, false));
        popup.ClosePopup();
        Game.Step();
        popup.ClosePopup();

        Assert.Equal(2, popup.Shown);
        // Both entries have been shown and closed, so the popup counts as not enqueued again.
        Assert.True(Manager.ShowPopupIfNotEnqueued(popup, false));
    }

    [Fact]
    public void Show_after_puts_a_popup_behind_a_queued_one_or_at_the_head_behind_a_showing_one()
    {
        NewManager();
        var showing = Popup("showing");
        Manager.ShowPopup(showing, false);
        Game.Step();
        var queued = Enumerable.Range(0, 3).Select(i => Popup("queued" + i)).ToList();
        foreach (var p in queued) Manager.ShowPopup(p, false);
        var head = Popup("head");
        var fourth = Popup("fourth");
        var plain = Popup("plain", over: true);
        var refused = TestPopup.Create("refused", p => p.CanShow = false);

        // The popup to follow is already showing and has no place in the waiting queue, so the new
        // one goes to the front, ahead of the three queued before it.
        Assert.True(Manager.ShowPopupAfter(head, showing, true));
        Assert.True(Manager.ShowPopupAfter(fourth, queued[2], false));
        Assert.False(Manager.ShowPopupAfter(refused, showing, false));
        // With no popup to follow, the call acts like a plain ShowPopup, and this popup qualifies
        // for the overlap queue.
        Assert.True(Manager.ShowPopupAfter(plain, null, true));

        Assert.Equal([head, queued[0], queued[1], queued[2], fourth], Manager.PopupQueue);
        Assert.Equal([plain], Manager.PopupOverlapQueue);
    }

    [Fact]
    public void Refusals_and_none_are_logged_and_queue_nothing()
    {
        NewManager();

        Assert.False(Manager.ShowPopup(null, false));
        Assert.False(Manager.ShowPopup(TestPopup.Create("no", p => p.CanShow = false), false));
        Manager.ShowPopup(Popup("queued"), false);
        // The popup to follow is valid here, so the refusal comes from the null popup alone. It
        // logs the same line as ShowPopup does, which makes two.
        Assert.False(Manager.ShowPopupAfter(null, Manager.PopupQueue[0], false));

        Assert.Single(Manager.PopupQueue);
        Assert.Equal(2, Logged(LogLevel.Debug, "PopupManagerController.ShowPopup: Cannot show null popup.").Count);
        Assert.Single(Logged(LogLevel.Debug, "PopupManagerController.ShowPopup: Not showing TestPopup; CanShowPopup returned false."));
    }

    [Fact]
    public void The_gate_and_a_scene_change_hold_both_queues_and_an_unshowable_popup_is_dropped_only_at_its_turn()
    {
        SceneManager.Register("Board", _ => { });
        SwapScenesController.Create();
        // This popup is just a host for the scene-change routine. It has to outlive the old scene,
        // or the routine would end with it; the manager and the two popups are kept for the same
        // change.
        var runner = new SceneObject("runner").AddComponent<TestPopup>();
        SceneObject.DontDestroyOnLoad(runner.SceneObject);
        var manager = NewManager();
        SceneObject.DontDestroyOnLoad(manager.SceneObject);
        var stale = Popup("stale");
        var over = Popup("over", over: true);
        SceneObject.DontDestroyOnLoad(stale.SceneObject);
        SceneObject.DontDestroyOnLoad(over.SceneObject);
        Manager.ShowPopup(stale, false);
        Manager.ShowPopup(over, true);

        _gate.Open = false;
        Game.StepFrames(3);
        // The two queues are added up because one popup waits in each.
        Assert.Equal(2, Manager.PopupQueue.Count + Manager.PopupOverlapQueue.Count);
        // The gate is asked again on each of the three frames, so opening it takes effect without
        // a new request.
        Assert.True(_gate.Asked >= 3);

        _gate.Open = true;
        var change = runner.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Board", () => true));
        // The popup was showable when it was queued and stops being so while it waits. The manager
        // must notice at its turn, not earlier.
        stale.CanShow = false;
        Game.StepSeconds(0.3);
        Assert.True(Manager.IsPausing);
        Assert.Equal(2, Manager.PopupQueue.Count + Manager.PopupOverlapQueue.Count);
        // Shows that the waiting popup was not examined during the pause.
        Assert.Empty(Logged(LogLevel.Debug, "Cannot show"));

        Game.StepUntil(() => change.IsDone);
        Game.Step();
        Assert.False(Manager.IsPausing);
        // The overlap queue is served first although the stale popup was queued before this one.
        Assert.Same(over, Manager.CurrentlyShownPopup);
        over.ClosePopup();
        Game.Step();
        Assert.Single(Logged(LogLevel.Debug, "PopupManagerController.Update: Cannot show TestPopup; removing from queue."));
        Assert.Equal(0, stale.Shown);
        Assert.Equal(1, over.Shown);
    }

    [Fact]
    public void A_destroyed_popup_at_the_head_is_dropped_as_none()
    {
        NewManager();
        var gone = Popup("gone");
        Manager.ShowPopup(gone, false);
        // The gate is shut for one step so that the destruction completes while the popup is still
        // queued. When it opens, the head is a destroyed object, which is logged as null.
        SceneObject.Destroy(gone.SceneObject);
        _gate.Open = false;
        Game.Step();
        _gate.Open = true;
        Game.Step();

        Assert.Empty(Manager.PopupQueue);
        Assert.Single(Logged(LogLevel.Debug, "Cannot show null; removing from queue."));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void A_popup_queued_and_destroyed_in_the_same_frame_is_never_shown_and_does_not_hold_the_queue(string destroyed)
    {
        NewManager();
        var canvas = new SceneObject("Canvas");
        var dying = new SceneObject("Dying", canvas).AddComponent<TestPopup>();
        var next = Popup("next");
        Manager.ShowPopup(dying, false);
        Manager.ShowPopup(next, false);
        // Three ways for the popup to die: its own object, a parent above it, or just the
        // component. In each case the destruction has been requested but no frame has passed yet.
        switch (destroyed)
        {
            case "object": SceneObject.Destroy(dying.SceneObject); break;
            case "parent": SceneObject.Destroy(canvas); break;
            default: SceneBehaviour.Destroy(dying); break;
        }
        // Refused within the same frame, so the manager must recognise a popup that is about to be
        // destroyed.
        Assert.False(Manager.ShowPopup(dying, true));
        // One popup leaves the queue per frame: the dying one is dropped, then the next shows.
        Game.StepFrames(2);

        Assert.Equal(0, dying.Shown);
        Assert.Same(next, Manager.CurrentlyShownPopup);
        Assert.DoesNotContain(dying, Manager.PopupShowingQueue);
    }

    [Fact]
    public void Closing_a_popup_beneath_another_removes_it_from_the_middle_and_an_unknown_close_does_nothing()
    {
        NewManager();
        var bottom = Popup("bottom");
        var top = Popup("top", over: true);
        Manager.ShowPopup(bottom, false);
        Game.Step();
        Manager.ShowPopup(top, true);
        Game.Step();
        Assert.Equal([top, bottom], Manager.PopupShowingQueue);
        _changes = 0;
        // Taken before the three closes so that the lines they write can be counted.
        var lines = Log.Lines.Count;

        bottom.ClosePopup();
        Manager.CloseCurrentPopup(Popup("stranger"));
        Manager.CloseCurrentPopup(null);

        Assert.Equal([top], Manager.PopupShowingQueue);
        Assert.Equal(1, _changes);
        // Closing the lower popup writes one line. The stranger and the null write none and raise
        // no change.
        Assert.Equal(lines + 1, Log.Lines.Count);
    }

    [Fact]
    public void Clearing_closes_the_current_popup_and_forgets_the_rest_without_an_event()
    {
        NewManager();
        var bottom = Popup("bottom");
        var top = Popup("top", over: true);
        Manager.ShowPopup(bottom, false);
        Game.Step();
        Manager.ShowPopup(top, true);
        Game.Step();
        Manager.ShowPopup(Popup("waiting"), false);
        // Splits the manager's request to close from the popup's report of it, so the report
        // arrives after the queues were cleared. It then finds nothing to remove and must raise no
        // change.
        top.ReportsCloseAtOnce = false;
        _changes = 0;

        Manager.ClearPopupQueue();
        top.ReportClosed();

        Assert.Equal(1, top.Closed);
        // The covered popup is dropped from the list without being asked to close.
        Assert.Equal(0, bottom.Closed);
        Assert.False(Manager.IsPopupShowingOrInQueue);
        Assert.Equal(0, _changes);
    }

    [Fact]
    public void The_app_launch_pass_awaits_readiness_in_order_queues_once_per_process_and_skips_inactive_popups()
    {
        var order = new List<string>();
        // Holds the pass at the first popup. That "b" is missing from the order until this
        // completes shows that readiness is awaited one popup at a time.
        var firstReady = new TaskCompletionSource();
        var a = TestPopup.Create("a", p => { p.AppLaunch = true; p.Ready = () => { order.Add("a"); return firstReady.Task; }; });
        var b = TestPopup.Create("b", p => { p.AppLaunch = true; p.Ready = () => { order.Add("b"); return Task.CompletedTask; }; });
        var hidden = TestPopup.Create("hidden", p => p.AppLaunch = true);
        hidden.SceneObject.SetActive(false);
        var notInPass = TestPopup.Create("c");
        // The null, the inactive popup and the one that does not opt in must be passed over
        // without stopping the pass before it reaches "b".
        var manager = NewManager(appLaunch: [a, null, hidden, notInPass, b]);
        var finished = 0;
        manager.FinishedShowingAppLaunchPopupsEvent += () => finished++;

        Game.StepFrames(3);
        // Readiness is not even asked for until the initializer's task has completed.
        Assert.Empty(order);
        _initializer.Ready.SetResult();
        Game.StepFrames(3);
        Assert.Equal(["a"], order);
        firstReady.SetResult();
        Game.StepFrames(2);

        Assert.Equal(["a", "b"], order);
        Assert.Equal(1, finished);
        Assert.True(PopupManagerController.HasShownAppLaunchPopups);
        Assert.Same(a, Manager.CurrentlyShownPopup);
        Assert.Equal([b], Manager.PopupQueue);
        Assert.Equal(0, hidden.Shown);

        SceneObject.Destroy(manager.SceneObject);
        Game.Step();
        // HasShownAppLaunchPopups is static and outlives the manager, so the new one neither calls
        // the initializer again nor queues its list.
        NewManager(appLaunch: [a, b], name: "Later");
        Game.StepFrames(3);
        Assert.Equal(1, _initializer.Calls);
        Assert.Empty(Manager.PopupQueue);
    }

    [Fact]
    public void A_manager_destroyed_while_the_game_gets_ready_leaves_the_app_launch_pass_to_the_next_one()
    {
        var launch = TestPopup.Create("launch", p => p.AppLaunch = true);
        var first = NewManager(appLaunch: [launch]);
        Game.Step();
        SceneObject.Destroy(first.SceneObject);
        Game.Step();

        // The awaited task completes after its manager has gone. The abandoned pass must neither
        // show the popup nor set the static flag, or the next manager would skip the pass.
        _initializer.Ready.SetResult();
        Game.StepFrames(2);
        Assert.False(PopupManagerController.HasShownAppLaunchPopups);
        Assert.Equal(0, launch.Shown);

        // Gets the same initializer, whose task is already complete, so the pass can run without
        // further waiting.
        NewManager(appLaunch: [launch], name: "Next");
        Game.StepFrames(2);
        Assert.True(PopupManagerController.HasShownAppLaunchPopups);
        Assert.Equal(1, launch.Shown);
    }

    [Fact]
    public void A_failing_readiness_ends_the_pass_without_its_event()
    {
        var broken = TestPopup.Create("broken", p => { p.AppLaunch = true; p.Ready = () => Task.FromException(new InvalidOperationException("no art")); });
        var manager = NewManager(appLaunch: [broken]);
        var finished = 0;
        manager.FinishedShowingAppLaunchPopupsEvent += () => finished++;
        _initializer.Ready.SetResult();

        Game.StepFrames(3);

        Assert.Equal(0, finished);
        // The flag stays false because the pass did not reach its end, although the initializer
        // had succeeded.
        Assert.False(PopupManagerController.HasShownAppLaunchPopups);
        Assert.Contains(Game.ConsoleLines, l => l.Text.Contains("no art"));
    }

    [Fact]
    public void The_level_up_pass_runs_once_at_a_time_counts_as_queued_and_skips_popups_already_queued()
    {
        var ready = new TaskCompletionSource();
        // Setting AppLaunch is enough for the level-up pass as well. The open task keeps the pass
        // running until the test completes it.
        var gift = TestPopup.Create("gift", p => { p.AppLaunch = true; p.Over = true; p.Ready = () => ready.Task; });
        var launchOnly = TestPopup.Create<AppLaunchOnlyPopup>("launchOnly");
        var manager = NewManager(levelUp: [gift, launchOnly]);
        _initializer.Ready.SetResult();
        var finished = new List<bool>();
        // Stores the state at the moment of the event: true means the popups of the pass were
        // already queued when listeners heard that it had finished.
        manager.FinishedShowingLevelUpPopupsEvent += () => finished.Add(Manager.IsPopupShowingOrInQueue);
        // With the gate shut, the popups stay in their queues where they can be compared.
        _gate.Open = false;

        var pass = Manager.ShowPopupsOnLevelUp();
        // The first pass is still waiting for the gift, so this call returns a completed task
        // without starting a second pass.
        var covered = Manager.ShowPopupsOnLevelUp();
        Assert.True(covered.IsCompletedSuccessfully);
        // True with nothing queued yet: a running pass counts by itself, so callers do not take
        // the wait for readiness as idle time.
        Assert.True(Manager.IsPopupShowingOrInQueue);
        Assert.Empty(Manager.PopupQueue);

        ready.SetResult();
        Game.Run(pass);
        Assert.Equal([gift], Manager.PopupOverlapQueue);
        Assert.Equal([launchOnly], Manager.PopupQueue);
        Assert.Equal([true], finished);

        // Both popups are still queued, so this pass adds neither, yet it raises its finished
        // event again.
        Game.Run(Manager.ShowPopupsOnLevelUp());
        Assert.Single(Manager.PopupOverlapQueue);
        Assert.Single(Manager.PopupQueue);
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_never_runs()
    {
        var first = NewManager();
        var second = NewManager(name: "Second");
        Game.StepFrames(2);

        Assert.Same(first, PopupManagerController.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        // The initializer was called by the first manager alone, so the second was stopped before
        // it began its start-up.
        Assert.Equal(1, _initializer.Calls);
    }

    [Fact]
    public void A_manager_created_after_the_app_launch_pass_still_pauses_during_scene_changes()
    {
        var first = NewManager();
        _initializer.Ready.SetResult();
        Game.StepFrames(2);
        Assert.True(PopupManagerController.HasShownAppLaunchPopups);
        SceneObject.Destroy(first.SceneObject);
        Game.Step();
        var later = NewManager(name: "Later");

        // Sets the flag directly instead of loading a scene. The later manager has no app-launch
        // pass left to run, so its pausing must not depend on that pass.
        SceneManagerHelper.SetSceneChangeInProgress("Board", true);
        Assert.True(later.IsPausing);
        SceneManagerHelper.SetSceneChangeInProgress("Board", false);
        Assert.False(later.IsPausing);
    }

    [Fact]
    public void A_popup_with_an_over_popups_checker_is_stacked_only_when_the_checker_allows()
    {
        NewManager();
        var checker = new TestAllowShowOverPopupsChecker { Allow = false };
        var popup = TestPopup.Create("gift");
        // The checker's answer is copied into the popup before each request. While it is false the
        // popup lands in the normal queue although ShowPopup is given true; afterwards the same
        // popup is added to the overlap queue.
        popup.Over = checker.CanBeShownOverPopup();
        Manager.ShowPopup(popup, true);
        checker.Allow = true;
        popup.Over = checker.CanBeShownOverPopup();
        Manager.ShowPopup(popup, true);

        Assert.Equal([popup], Manager.PopupQueue);
        Assert.Equal([popup], Manager.PopupOverlapQueue);
    }

    [Fact]
    public void The_error_popup_raised_twice_shows_twice_with_the_second_texts()
    {
        NewManager();

        Manager.ShowGenericErrorPopup("First", "one");
        Manager.ShowGenericErrorPopup("Second", "two");
        // One popup object is queued twice, and the second call overwrites the texts of the first.
        // Both showings therefore read "Second" and "two".
        Assert.Equal(2, Manager.PopupOverlapQueue.Count);
        Game.Step();
        Assert.Equal(["Second", "two"], new[] { _error._titleText!.Text, _error._descriptionText!.Text });
        _error.ClosePopup();
        // Long enough for the close to be reported and for the second entry to be shown with its
        // content active again.
        Game.StepSeconds(0.25);
        Assert.Same(_error, Manager.CurrentlyShownPopup);
        Assert.True(_error._content!.ActiveSelf);
        Assert.Equal("Second", _error._titleText.Text);
    }

    [Fact]
    public void Disk_full_twice_gives_one_error_popup_with_the_localised_texts()
    {
        NewManager();
        var handler = new SceneObject("disk").AddComponent<DiskFullHandler>();

        handler.HandleDiskFullError();
        // The error popup is already queued by the first call, so this one adds nothing. After one
        // step it is showing and the overlap queue is empty.
        handler.HandleDiskFullError();
        Game.Step();

        Assert.Same(_error, Manager.CurrentlyShownPopup);
        Assert.Empty(Manager.PopupOverlapQueue);
        Assert.Equal("Storage full", _error._titleText!.Text);
        Assert.StartsWith("Your device is out of storage", _error._descriptionText!.Text);
    }

    [Fact]
    public void A_subclass_that_only_opts_into_app_launch_is_in_the_level_up_pass_and_its_close_event_starts_empty()
    {
        var popup = TestPopup.Create<AppLaunchOnlyPopup>("launch");

        Assert.True(popup.ShouldShowOnLevelUp());
        // Raised with no listener attached, which must not throw. The listener added next hears
        // just the second raise.
        popup.RaiseClose();
        var heard = 0;
        popup.OnCloseEvent += () => heard++;
        popup.RaiseClose();
        Assert.Equal(1, heard);
    }

    // The top popup's close button: marked or not, and covered or not by something drawn over the popup (a tutorial).
    [Theory]
    [InlineData(true, false, "closed")]
    [InlineData(false, false, "kept")]
    [InlineData(true, true, "kept")]
    public void The_back_button_closes_the_top_popup_through_its_marked_close_button_and_never_reaches_the_screen_beneath(
        bool marked, bool covered, string expected)
    {
        NewManager();
        var screenAsked = 0;
        // The handler returns true when asked, as a screen that takes the press would. Disposing
        // the registration at the end of the test keeps it from reaching later ones.
        using var screen = Engine.Input.BackButton.Register(Engine.Input.BackButton.ScreenOrder, () => ++screenAsked > 0);
        var popup = Popup("popup");
        // The popup's canvas is at 500 and the tutorial's, further down, at 800, so the cover lies
        // above the close button.
        var canvas = Ui.Canvas("PopupCanvas", 500);
        popup.SceneObject.SetParent(canvas.SceneObject, keepWorldPosition: false);
        var close = Ui.Button(popup.SceneObject, "Close", "x", size: new System.Numerics.Vector2(120, 120));
        // The popup's Closed count rises through this button, which ties a successful back press
        // to the button's click.
        close.OnClick.AddListener(popup.ClosePopup);
        if (marked) Engine.UI.BackButtonTarget.Mark(close);
        if (covered) Engine.UI.UIRect.Create("Cover", Ui.Canvas("TutorialCanvas", 800).SceneObject).Stretch().SceneObject.AddComponent<Engine.UI.InputBlocker>();
        Manager.ShowPopup(popup, false);
        Game.Step();

        Game.PressKey(Engine.Input.Key.Escape);

        Assert.Equal(expected, popup.Closed == 1 ? "closed" : "kept");
        // Holds in the two "kept" cases as well: while a popup is showing, a press that cannot
        // close it is not passed on to the screen.
        Assert.Equal(0, screenAsked);
        if (expected == "closed")
        {
            // With nothing showing, the screen's own way back hears the next press.
            Game.Step();
            Game.PressKey(Engine.Input.Key.Escape);
            Assert.Equal(1, screenAsked);
        }
    }
}
