/*
 * Drives the scene change routines of SceneManagerHelper through whole changes and watches them
 * from outside. The constructor registers scenes, creates the SwapScenesController that owns the
 * overlay and the input blocker, and subscribes to the helper's events, which are logged with the
 * scene name current at that moment. Each test starts a routine on a Runner, steps the game, and
 * compares the active scene, overlay, blocker, event log and recorded analytics. A change must
 * finish before the next is started, because a request made during a change ends at once without
 * effect.
 */
using System.Collections;
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class SceneManagerHelperTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Adds nothing to its base; it exists to own routines, whose life is tied to the object it
    /// sits on.
    /// </summary>
    private sealed class Runner : SceneBehaviour;

    private sealed class AnalyticsSink : IAnalyticsReporter
    {
        public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();

        /// <summary>
        /// A null parameter array is stored as an empty one, so tests can index and enumerate
        /// without a null check.
        /// </summary>
        public void LogEvent(string eventName, AnalyticsParameter[]? parameters) => Events.Add((eventName, parameters ?? []));

        public void SetUserProperty(string userProperty, string? value) { }
    }

    private readonly AnalyticsSink _analytics = new();
    private readonly Runner _runner;
    private readonly SwapScenesController _swap;
    private readonly List<string> _events = new();

    public SceneManagerHelperTests()
    {
        AnalyticsReporter.Register(_analytics);
        foreach (var name in new[] { "Preloader", "Board", "Cafe" }) SceneManager.Register(name, _ => new SceneObject(name + "Root"));
        SceneManager.LoadScene("Preloader");
        _swap = SwapScenesController.Create();
        var persistent = new SceneObject("GameController");
        // The runner has to outlive the scene switch: destroying a routine's owner ends its
        // change, so a runner in Preloader would cut off the change it is running.
        SceneObject.DontDestroyOnLoad(persistent);
        _runner = persistent.AddComponent<Runner>();
        SceneManagerHelper.OnSceneChangeBeginEvent += () => _events.Add("begin:" + SceneManagerHelper.CurrentSceneName);
        // The name after the colon shows when CurrentSceneName changes: in a first change it is
        // still empty at the begin and load events and is the target by the end event.
        SceneManagerHelper.OnLoadSceneAsync += target => _events.Add("load " + target + ":" + SceneManagerHelper.CurrentSceneName);
        SceneManagerHelper.OnSceneChangeEndEvent += () => _events.Add("end:" + SceneManagerHelper.CurrentSceneName);
        Game.Step();
    }

    private bool Blocking => _swap._inputBlocker!.ActiveSelf;

    /// <summary>
    /// An inactive overlay reads as -1, which keeps it apart from one that is active but fully
    /// transparent at 0.
    /// </summary>
    private float Overlay => _swap._canvasGroup!.SceneObject.ActiveSelf ? _swap._canvasGroup.Alpha : -1f;

    private Routine Run(IEnumerator routine) => _runner.StartRoutine(routine);

    /// <summary>
    /// IsDone also becomes true when the routine fails, so a test that cares about the outcome has
    /// to check Completion itself.
    /// </summary>
    private void RunToEnd(Routine routine) => Game.StepUntil(() => routine.IsDone, because: "the change did not end");

    [Fact]
    public void A_full_fade_change_covers_the_switch_blocks_touches_and_reports_one_scene_load()
    {
        var change = Run(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Board", () => true));
        // The first change has already begun when StartRoutine returns, so this one is refused: it
        // is done without a frame and adds no second begin event.
        var ignored = Run(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Cafe", () => true));

        Assert.True(ignored.IsDone);
        Assert.True(Blocking);
        Assert.Equal(["begin:"], _events);
        Assert.Equal(0f, Overlay);
        // 0.21 s is enough for the overlay to become opaque, and the old scene must still be
        // active then, so the switch is never seen.
        Game.StepSeconds(0.21);
        Assert.Equal(1f, Overlay);
        Assert.Equal("Preloader", SceneManager.ActiveScene.Name);
        RunToEnd(change);

        Assert.Equal("Board", SceneManager.ActiveScene.Name);
        Assert.Equal(["begin:", "load Board:", "end:Board"], _events);
        Assert.False(Blocking);
        Assert.Equal(-1f, Overlay);
        var sceneLoad = Assert.Single(_analytics.Events);
        Assert.Equal("SceneLoad", sceneLoad.Name);
        Assert.Equal(["SceneLoadTime", "FromScene", "ToScene"], sceneLoad.Parameters.Select(p => p.Key));
        // The measured time varies with the frames, so only a lower bound is checked; ms is kept
        // because the debug message below must quote the same number.
        Assert.True(sceneLoad.Parameters[0].Value.TryGetLong(out var ms) && ms >= 400, $"{ms} ms");
        Assert.Equal(["Preloader", "Board"], sceneLoad.Parameters.Skip(1).Select(p => p.Value.ToString()));
        Assert.Equal(["Loading scene 'Board'.", "Loaded scene 'Board'.", $"Loaded from Preloader to Board in {ms}ms."], Log.At(LogLevel.Debug));
        Assert.Equal(0f, SceneManagerHelper.CurrentLoadProgress);
    }

    [Fact]
    public void A_condition_that_stays_false_holds_the_scene_at_ninety_percent_behind_the_overlay()
    {
        var allowed = false;
        var change = Run(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Board", () => allowed));

        Game.StepSeconds(1);
        Assert.Equal("Preloader", SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Overlay);
        // Loading waits at 0.9 until the condition allows the switch, and the normalized value
        // counts that 0.9 as full, so it reads 1.
        Assert.Equal(0.9f, SceneManagerHelper.CurrentLoadProgress);
        Assert.Equal(1f, SceneManagerHelper.CurrentLoadProgressNormalized);

        allowed = true;
        RunToEnd(change);
        Assert.Equal("Board", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_end_fade_shows_its_overlay_only_once_the_scene_may_switch_and_awaits_the_hand_over_behind_it()
    {
        var allowed = false;
        var handOver = new TaskCompletionSource();
        string? activeDuringHandOver = null;
        // The third argument is called after the switch, as the recorded scene name shows, and the
        // overlay stays up until its task completes.
        var change = Run(SceneManagerHelper.LoadYourAsyncSceneWithEndFadeOut("Board", () => allowed, () =>
        {
            activeDuringHandOver = SceneManager.ActiveScene.Name;
            return handOver.Task;
        }));

        Game.StepSeconds(1);
        Assert.Equal(-1f, Overlay);
        allowed = true;
        // The name is set only inside the callback, so a value other than null means the hand-over
        // has started.
        Game.StepUntil(() => activeDuringHandOver != null);
        Assert.Equal("Board", activeDuringHandOver);
        Assert.Equal(1f, Overlay);
        // A further second with the task still open shows that the change waits for the task and
        // not for a timer.
        Game.StepSeconds(1);
        Assert.Equal(1f, Overlay);
        Assert.True(SceneManagerHelper.SceneChangeInProgress);

        handOver.SetResult();
        RunToEnd(change);
        Assert.Equal(-1f, Overlay);
        Assert.False(SceneManagerHelper.SceneChangeInProgress);
    }

    [Fact]
    public void A_second_end_fade_change_still_shows_its_overlay_and_switches()
    {
        RunToEnd(Run(SceneManagerHelper.LoadYourAsyncSceneWithEndFadeOut("Board", () => true)));
        var second = Run(SceneManagerHelper.LoadYourAsyncSceneWithEndFadeOut("Cafe", () => true));

        var overlays = new List<float>();
        // The overlay is sampled after each frame because it is opaque for only part of the
        // change; the 120 frame limit keeps a stuck change from looping forever.
        for (var i = 0; i < 120 && !second.IsDone; i++)
        {
            Game.Step();
            overlays.Add(Overlay);
        }

        Assert.True(second.IsDone);
        Assert.Contains(1f, overlays);
        Assert.Equal("Cafe", SceneManager.ActiveScene.Name);
        Assert.Equal(2, _analytics.Events.Count);
        // Parameter 1 is FromScene, and the second change starts from Board, where the first one
        // ended.
        Assert.Equal("Board", _analytics.Events[1].Parameters[1].Value.ToString());
    }

    [Fact]
    public void The_plain_load_asks_its_condition_each_held_frame_and_shows_no_overlay()
    {
        var asked = 0;
        Assert.Equal(0f, SceneManagerHelper.CurrentLoadProgress);

        var change = Run(SceneManagerHelper.LoadYourAsyncScene("Cafe", () => ++asked >= 4));
        // Starting the routine runs it up to its first question, so the count is 1 before a frame
        // has passed; the remaining three come from held frames.
        Assert.Equal(1, asked);
        // Stopping as soon as an overlay appears leaves the change unfinished, which the next
        // assertion reports.
        Game.StepUntil(() => change.IsDone || Overlay >= 0);

        Assert.True(change.IsDone);
        Assert.Equal("Cafe", SceneManager.ActiveScene.Name);
        Assert.Equal(4, asked);
        Assert.Equal(["begin:", "load Cafe:", "end:Cafe"], _events);
        Assert.Equal("Cafe", SceneManagerHelper.CurrentSceneName);
    }

    [Fact]
    public void A_failing_condition_ends_the_change_and_fails_the_routine()
    {
        var change = Run(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Board", () => throw new InvalidOperationException("gate broke")));

        RunToEnd(change);

        Assert.True(change.Completion.IsFaulted);
        Assert.False(SceneManagerHelper.SceneChangeInProgress);
        Assert.False(Blocking);
        Assert.Equal(-1f, Overlay);
        // The end event is raised even though the condition threw, so listeners waiting for it are
        // not left hanging.
        Assert.Equal("end:Board", _events[^1]);
    }

    [Fact]
    public void A_routine_whose_owner_goes_ends_the_change_so_touches_are_free_again()
    {
        var owner = new SceneObject("Leaving").AddComponent<Runner>();
        // The condition never allows the switch, so only the loss of the owner can end this
        // change.
        owner.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Board", () => false));
        Game.StepSeconds(0.5);
        Assert.True(Blocking);

        SceneObject.Destroy(owner.SceneObject);
        // Destroy takes effect during the step, and the cleanup of the change comes with it.
        Game.Step();

        Assert.False(SceneManagerHelper.SceneChangeInProgress);
        Assert.False(Blocking);
        Assert.Equal(-1f, Overlay);
        Assert.Equal(["begin:", "load Board:", "end:Board"], _events);
        Assert.Single(_analytics.Events);
    }

    [Fact]
    public void The_swap_controller_is_kept_once_across_scene_loads()
    {
        var second = SwapScenesController.Create("Second");
        RunToEnd(Run(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut("Board", () => true)));

        Assert.Same(_swap, SwapScenesController.Instance);
        // The later controller gives way to the one that already holds the instance, which then
        // survives the scene load.
        Assert.True(second.IsDestroyed);
        Assert.False(_swap.IsDestroyed);
    }

    [Fact]
    public void Multi_touch_is_on_for_the_life_of_the_scene_that_enables_it()
    {
        // The enabler sits on an object of the Garden scene, so loading Board removes it and
        // multi-touch goes off with it.
        SceneManager.Register("Garden", _ => new SceneObject("Gestures").AddComponent<MultitouchSceneEnabler>());

        RunToEnd(Run(SceneManagerHelper.LoadYourAsyncScene("Garden", () => true)));
        Assert.True(MultiTouchInput.Enabled);
        RunToEnd(Run(SceneManagerHelper.LoadYourAsyncScene("Board", () => true)));
        Assert.False(MultiTouchInput.Enabled);
    }
}
