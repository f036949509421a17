/*
 * Covers the conditions that hold popups and links back until the game is ready for them. The
 * tests put one obstacle in place, step some frames to show that nothing moves, then remove it and
 * check that the waiting work goes through. The obstacles are an unloaded preloader, a missing
 * tutorial controller, an overlay step and a running cascade reward. The last theory checks
 * instead which shown popups the collections gift may be stacked on. Small stubs at the end
 * replace the device's link service and the popups' own display code.
 */
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Quorvanta.Dialogue.Runtime;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Platform.Device;
using Platform.Device.DeepLinks;
using Quorvanta.UI.Runtime;
using Quorvanta.UniversalLinks.Runtime;

namespace Game.Tests.Startup;

/// <summary>When the popup queue's app-launch pass and the universal links start, and the game's two popup checkers.</summary>
public sealed class PopupGlueTests : StartupTest
{
    /// <summary>
    /// The overlay flag is what matters to these tests; showing this step blocks both the popup
    /// gate and the links.
    /// </summary>
    private static readonly TutorialStepConfig OverlayStep = new() { itemId = "first_merge", isNeedOverlay = true };

    [Fact]
    public void The_start_gate_needs_a_finished_preloader_a_game_scene_and_a_tutorial_without_overlay()
    {
        UseCloud(available: false);
        BrewnixGame.MainSceneBuilder = _ => { };
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(BrewnixGame.PreloaderSceneName);
        Game.Step();
        // The gate is started once and the same task is watched through every change below, so it
        // must keep polling and not decide on its first look.
        var gate = StartInFrame(() => new BrewnixPopupManagerInitializer().InitializePopupManager());

        // Added so that a missing tutorial controller cannot be what holds the gate in the
        // preloader scene.
        new SceneObject("Tutorial").AddComponent<TutorialControllerScript>();
        Game.StepFrames(10);
        Assert.False(gate.IsCompleted, "the preloader scene is not a game scene, and its preloader is not loaded");

        // A preloader that is not loaded holds the gate even in a game scene with a ready tutorial.
        var stuckPreloader = new SceneObject("StuckPreloader");
        // Keeps the object through the scene load that follows; otherwise it would be destroyed
        // along with the preloader scene.
        SceneObject.DontDestroyOnLoad(stuckPreloader);
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        stuckPreloader.AddComponent<PreloaderControllerScript>();
        var readyTutorial = new SceneObject("Tutorial").AddComponent<TutorialControllerScript>();
        Game.StepFrames(10);
        Assert.False(gate.IsCompleted);

        // Removing both leaves a game scene without a preloader, so the absent tutorial controller
        // is the single condition not met.
        SceneObject.Destroy(stuckPreloader);
        SceneObject.Destroy(readyTutorial.SceneObject);
        Game.StepFrames(10);
        Assert.False(gate.IsCompleted, "the main scene has no tutorial controller");

        SaveManager.CreateLoaded(FreshBoardGame.NewState());
        var tutorial = new SceneObject("Tutorial").AddComponent<TutorialControllerScript>();
        Support.TutorialSteps.Show(OverlayStep, tutorial);
        Game.StepFrames(10);
        Assert.False(gate.IsCompleted, "an overlay step is showing");

        // Passing null ends the overlay step, the last obstacle, and the gate then has to open
        // within two frames.
        Support.TutorialSteps.Show(null, tutorial);
        Game.StepFrames(2);
        Assert.True(gate.IsCompletedSuccessfully);
    }

    [Fact]
    public void After_start_up_the_app_launch_pass_runs_in_the_main_scene()
    {
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StartGame();
        Game.StepUntil(() => ActiveScene == BrewnixGame.MainSceneName, maxFrames: 300);
        // Checked on the very frame the main scene becomes active: the pass must not run before
        // the switch, and the next three frames must be enough for it.
        Assert.False(PopupManagerController.HasShownAppLaunchPopups);

        Game.StepFrames(3);

        Assert.True(PopupManagerController.HasShownAppLaunchPopups);
    }

    [Fact]
    public void A_link_that_arrives_during_an_overlay_step_waits_until_the_step_ends()
    {
        var links = new FakeDeepLinks();
        // Installed before the scene is built, so that the link components created there find this
        // service.
        DeviceServices.DeepLinks = links;
        // A finished tutorial record leaves the step shown by hand below as the only thing in the
        // way.
        SaveManager.CreateLoaded(FreshBoardGame.NewState()).tutorialState = TutorialControllerScript.FinishedRecord();
        BrewnixGame.MainSceneBuilder = _ =>
        {
            BrewnixGame.Composition.GameScenes.Build();
            // Awake waits until the scene is built, so the new controller is not the instance yet.
            Support.TutorialSteps.Show(OverlayStep, SceneObject.FindFirstObjectOfType<TutorialControllerScript>());
        };
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        Game.Step();

        links.Activate("https://play.brewnix.example/game/gift?id=7");
        Game.StepSeconds(3);
        // The link has arrived and is held, not dropped: the controller still lists it while the
        // manager has not initialized.
        Assert.True(UniversalLinksController.Instance!.HasUniversalLinksToProcess);
        Assert.False(SceneObject.FindObjectsOfType<BrewnixUniversalLinksManager>().Single()._initialized);

        Support.TutorialSteps.Show(null);
        Game.StepSeconds(2);

        Assert.True(SceneObject.FindObjectsOfType<BrewnixUniversalLinksManager>().Single()._initialized);
        // The queue is emptied without a second activation, so the link handled is the one that
        // came during the overlay.
        Assert.False(UniversalLinksController.Instance!.HasUniversalLinksToProcess);
    }

    [Fact]
    public void No_popup_leaves_the_queue_while_a_cascade_reward_is_handed_out()
    {
        // A count above zero marks a reward as being handed out; it is set directly, so no real
        // reward has to run.
        var processor = new BrewnixCascadeLevelRewardProcessor { _runningExecutions = 1 };
        var manager = PersistentPopupLayer.Create(processor);
        manager.ShowGenericErrorPopup("Oops", "Try again");
        Game.StepFrames(10);
        Assert.Null(manager.CurrentlyShownPopup);
        // The popup is held in the queue, so lowering the counter to zero is enough to bring it up
        // without another request.
        Assert.Single(manager.PopupOverlapQueue);

        processor._runningExecutions = 0;
        Game.StepFrames(2);

        Assert.IsType<GenericErrorPopupController>(manager.CurrentlyShownPopup);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(typeof(CompleteOrdersPopup), false)]
    [InlineData(typeof(ConversationPopup), false)]
    [InlineData(typeof(OtherPopup), true)]
    public void The_collections_gift_may_stack_over_anything_but_the_complete_orders_popup_and_a_conversation(Type? shown, bool allowed)
    {
        // With a null type nothing is shown, and the gift is allowed over an empty screen.
        var manager = PersistentPopupLayer.Create();
        if (shown != null)
        {
            var popup = (PopupControllerBase)Activator.CreateInstance(shown)!;
            // Adds the instance already created, so the object compared below is the very one
            // passed to the manager.
            new SceneObject("Shown").AddComponent(popup);
            manager.ShowPopup(popup, false);
            Game.Step();
            // Guards the theory: if the popup had not come up, the cases expecting true would pass
            // without testing anything.
            Assert.Same(popup, manager.CurrentlyShownPopup);
        }

        Assert.Equal(allowed, new BrewnixOpenCollectionsGiftPopup_AllowShowOverPopupsChecker().CanBeShownOverPopup());
    }

    // Runs the start of an asynchronous method as a frame would, so its waits resume on the main loop.
    private static Task StartInFrame(Func<Task> start)
    {
        // An await captures the context that is current when it suspends, so the main loop's
        // context only has to be set while the method runs up to its first wait. The finally block
        // restores the old one when start returns, even if it throws, and not when the task
        // completes.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Lets a test raise a link on demand. The url is stored before the event is raised, so a
    /// handler that reads AbsoluteUrl sees the new link.
    /// </summary>
    internal sealed class FakeDeepLinks : IDeepLinkService
    {
        public string AbsoluteUrl { get; private set; } = "";

        public event Action<string>? DeepLinkActivated;

        public void Activate(string url)
        {
            AbsoluteUrl = url;
            DeepLinkActivated?.Invoke(url);
        }
    }

    /// <summary>
    /// Derives from the real popup, so the checker has to recognise subclasses and not just the
    /// exact type. The empty overrides keep it from needing any content.
    /// </summary>
    public sealed class CompleteOrdersPopup : BrewnixCompleteOrdersPopup
    {
        public override void ShowPopup() { }
        public override void ClosePopup() { }
    }

    public sealed class ConversationPopup : ConversationRunnerWrapperPopup
    {
        public override bool CanShowPopup() => true;
        public override void ShowPopup() { }
        public override void ClosePopup() { }
    }

    /// <summary>
    /// Derives straight from the common base, standing for any popup the checker has no rule about.
    /// </summary>
    public sealed class OtherPopup : PopupControllerBase
    {
        public override void ShowPopup() { }
        public override void ClosePopup() { }
    }
}
