using Brewnix;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.UI;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Startup;

/// <summary>Start-up from the start scene: the terms gate, the minimum load time, the first scene and the bar.</summary>
public sealed class PreloaderTests : StartupTest
{
    [Fact]
    public void A_first_run_waits_on_the_terms_and_after_accept_and_the_minimum_time_opens_the_main_scene()
    {
        UseCloud(available: true);
        StartGame();
        Game.StepUntilWithWorkers(() => TermsShowing, TimeSpan.FromSeconds(20));
        Assert.Equal(BrewnixGame.PreloaderSceneName, ActiveScene);
        Assert.True(FirebaseAuthManager.Instance!.IsSignedIn, "the preloader signs a new player in anonymously");

        // Everything else is ready long before the player taps; the game still waits.
        Game.StepUntilWithWorkers(() => SaveManager.Instance!.IsSaveLoaded);
        Game.StepSeconds(5);
        Assert.Equal(BrewnixGame.PreloaderSceneName, ActiveScene);
        Assert.False(PreloaderControllerScript.Instance!.IsLoaded);
        Assert.False(SceneManagerHelper.SceneChangeInProgress, "the first scene does not start loading before the terms are accepted");

        var urls = new Platform.Device.Urls.RecordingUrlOpener();
        Platform.Device.DeviceServices.UrlOpener = urls;
        Game.Tap(Terms!.content!.FindDeep("PrivacyPolicyLink")!);
        Assert.Equal([BrewnixLinks.PrivacyPolicy], urls.Opened);
        Assert.True(TermsShowing, "reading a link leaves the terms open");

        var content = Terms!.content!;
        TapAccept();
        Assert.True(SaveManager.Instance!.AcceptedTermsAndPrivacyPolicy);
        Game.StepFrames(13);
        Assert.False(content.ActiveSelf, "the popup fades out over 0.2 s and switches off");

        StepUntilScene(BrewnixGame.MainSceneName);
        Assert.Null(PreloaderControllerScript.Instance);
        Assert.Null(TermsAndPrivacyPolicyPopupController.Instance);
    }

    [Fact]
    public void With_the_terms_accepted_earlier_no_popup_shows_and_the_main_scene_waits_for_the_minimum_time()
    {
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StartGame();
        Game.StepUntil(() => PreloaderControllerScript.Instance != null);
        var preloader = PreloaderControllerScript.Instance!;

        // The preloader's first frame has run already.
        var elapsed = 1.0 / 60;
        while (ActiveScene != BrewnixGame.MainSceneName)
        {
            Assert.False(TermsShowing);
            if (elapsed < 1.5 - 1e-6) Assert.False(preloader.IsLoaded, $"loaded after {elapsed:0.000} s");
            Game.Step();
            elapsed += 1.0 / 60;
            Assert.True(elapsed < 3, "the main scene did not open");
        }

        Assert.True(elapsed >= 1.5, $"the main scene opened after {elapsed:0.000} s of game time");
        Assert.DoesNotContain(Log.Errors, e => !e.Contains("Firebase"));
    }

    // The window shows the start scene and the preloader's first frame before the services of the run: the
    // preloader makes them, and its tutorial controller, on its second frame, and its gates then run as before.
    [Fact]
    public void The_start_scene_and_the_preloaders_first_frame_come_before_the_persistent_services()
    {
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StartGame();
        while (PreloaderControllerScript.Instance == null)
        {
            Assert.Equal(BrewnixGame.StartSceneName, ActiveScene);
            Assert.Null(SaveManager.Instance);
            Game.Step();
        }
        Assert.Null(SaveManager.Instance);
        Assert.Null(TutorialControllerScript.Instance);

        Game.Step();
        Assert.Empty(BrewnixGame.Composition.Persistent.Missing());
        Assert.NotNull(TutorialControllerScript.Instance);
        Assert.Contains(Game.ConsoleLines, l => l.Text.StartsWith(StartupTiming.PreloaderLinePrefix, StringComparison.Ordinal));
        StepUntilScene(BrewnixGame.MainSceneName);
        Assert.DoesNotContain(Log.Errors, e => !e.Contains("Firebase"));
    }

    [Fact]
    public void Gates_open_early_still_wait_for_the_minimum_time_and_the_bar_fills_its_time_share()
    {
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StartGame();
        Game.StepUntil(() => PreloaderControllerScript.Instance != null);
        var preloader = PreloaderControllerScript.Instance!;
        var bar = GetBar();
        Assert.True(bar.Value >= preloader.StartSceneOffset);

        Game.StepSeconds(1.0);
        Assert.True(SaveManager.Instance!.IsSaveLoaded);
        Assert.True(FirebaseResolver.AreFirebaseDependenciesResolved);
        Assert.False(preloader.IsLoaded);
        Assert.InRange(preloader.LoadTime, 0.45f, 0.55f);
        // Two thirds of the time share and the whole quarter of the scene load, which waits at 90 %.
        Assert.InRange(bar.Value, 0.72f, 0.78f);

        Game.StepUntil(() => preloader.LoadTime == 0f);
        Assert.True(bar.Value >= 0.99f, $"the bar shows {bar.Value} when the minimum time has run out");
    }

    // The main scene is built over the frames of the minimum time, once every other gate is open, and sleeps
    // behind the preloader; the switch at the end of the minimum only wakes it. What the preloader holds and
    // the board scene has too (the tutorial controller) is the board scene's own after the switch.
    [Fact]
    public void The_first_scene_is_built_during_the_minimum_time_and_only_woken_at_the_switch()
    {
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StartGame();
        Game.StepUntil(() => TutorialControllerScript.Instance != null);
        var preloader = PreloaderControllerScript.Instance!;
        var preloaderTutorial = TutorialControllerScript.Instance!;

        Game.StepUntil(() => Brewnix.Scenes.MainSceneManifest.LastBuilt != null, 80, because: "the main scene is built within the minimum time");
        Assert.True(preloader.LoadTime > 0f, "built while the minimum time still runs");
        Assert.Equal(BrewnixGame.PreloaderSceneName, ActiveScene);
        Assert.Null(Brewnix.Gameboard.LevelDescriptionControllerScript.Instance); // asleep: not woken, not claimed
        Assert.Same(preloaderTutorial, TutorialControllerScript.Instance);
        Assert.True(SceneManagerHelper.CurrentLoadOperation!.BuildWhileHeld);

        StepUntilScene(BrewnixGame.MainSceneName);
        Game.StepFrames(2);
        Assert.True(Brewnix.Gameboard.LevelDescriptionControllerScript.Instance is { IsInitialized: true });
        Assert.True(preloaderTutorial.IsDestroyed);
        Assert.Equal(BrewnixGame.MainSceneName, TutorialControllerScript.Instance!.SceneObject.Scene.Name);
        // The board's camera is its own scene's, not the preloader's that was active while it was built.
        Assert.Equal(BrewnixGame.MainSceneName, Brewnix.Scenes.MainSceneManifest.LastBuilt!.Camera.SceneObject.Scene.Name);
        Assert.False(Brewnix.Scenes.MainSceneManifest.LastBuilt.Camera.IsDestroyed);
        Assert.DoesNotContain(Log.Errors, e => !e.Contains("Firebase"));
    }

    [Theory]
    [InlineData("CafeScene", "CafeScene")]
    [InlineData("", BrewnixGame.MainSceneName)]
    [InlineData(null, BrewnixGame.MainSceneName)]
    [InlineData("NoSuchScene", BrewnixGame.MainSceneName)]
    public void The_tutorial_step_scene_is_opened_first_when_the_build_has_it(string? stepScene, string expected)
    {
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StartsTutorial = true;
        StartGame("CafeScene");
        Game.StepUntil(() => TutorialControllerScript.Instance != null);
        TutorialControllerScript.Instance!.steps = [new TutorialStepConfig { itemId = "first_merge", scene = stepScene! }];

        Game.StepUntil(() => ActiveScene != BrewnixGame.StartSceneName && ActiveScene != BrewnixGame.PreloaderSceneName, maxFrames: 300);

        Assert.Equal(expected, ActiveScene);
        Assert.Equal(stepScene == "NoSuchScene", Log.At(LogLevel.Warning).Any(l => l.Contains("NoSuchScene")));
    }

    private static ProgressBar GetBar() => SceneObject.FindByName("ProgressBar")!.GetComponent<ProgressBar>()!;
}
