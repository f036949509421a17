/*
 * Checks the bottom bar's buttons by pressing them in a headless game and reading their lock
 * roots, texts and the active scene. Most tests go through Bar, which loads a new save, runs the
 * test's own arrange step, builds the bar and steps the game once, so features are in place before
 * the buttons look for them. The cafe round trip opens a whole board scene instead, because it has
 * to travel between scenes. Much of the state is static (the save, the controllers' Instance, the
 * scene registry), so each test makes its own game and disposes it when it ends.
 */
using Brewnix.Gameboard;
using Brewnix.GameboardEvent;
using Brewnix.LifetimeStatistics;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Dialogue;
using Quorvanta.Dialogue.Runtime;
using Brewnix.Collections;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Game.Tests.Board;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Shell;

/// <summary>The bottom bar's buttons: locks, level gains, the cafe round trip, highlights and the garden's tooltip.</summary>
public sealed class BottomBarTests
{
    /// <summary>A bar on a screen of its own over a new game at <paramref name="level"/>; <paramref name="arrange"/> adds features first.</summary>
    private static (HeadlessGame Game, BottomBar Bar) Bar(BottomBarKind kind = BottomBarKind.Board, int level = 1, Action? arrange = null)
    {
        // The caller owns the returned game and disposes it, which is why the tests wrap their
        // bodies in using (game).
        var game = new HeadlessGame();
        var state = FreshBoardGame.NewState();
        state.userState!.level = level;
        SaveManager.CreateLoaded(state);
        // Runs after the save is loaded, so an arrange step may write to SaveManager.Instance, and
        // before the bar is built, so the buttons find the features it created.
        arrange?.Invoke();
        var bar = BottomBarBuilder.Build(Ui.Canvas("Screen").SceneObject, kind);
        game.Step();
        return (game, bar);
    }

    /// <summary>
    /// True only when the locked root is on and the unlocked root is off. With both on or both off
    /// it is false, so a false result alone does not tell which root is showing.
    /// </summary>
    private static bool Locked(ButtonWithPipControllerBase button) => button._lockedRoot!.ActiveSelf && !button._unlockedRoot!.ActiveSelf;

    [Fact]
    public void Features_not_built_yet_show_locked_with_the_generic_text()
    {
        var (game, bar) = Bar();
        using (game)
        {
            // The cafe opens with the first order, the tasks are built, the shop and the weekly event open by
            // level in any scene and the story says what starts it; the others wait for their features.
            var others = bar.Buttons.Where(b => b is not CafeButtonController and not Brewnix.Tasks.TasksButtonController
                and not ShopButtonController and not WeeklyEventsButtonController and not DialogueButton).ToList();
            // The bar holds four buttons besides the five kinds filtered out above. The count
            // keeps the check below from passing on an empty list, and must change when a button
            // of another kind joins or leaves the bar.
            Assert.Equal(4, others.Count);
            Assert.All(others, b =>
            {
                // The object's name is the failure message, so a failing run tells which button
                // was open.
                Assert.True(Locked(b), b.SceneObject.Name);
                Assert.Equal("Locked", b._lockedText!.Text);
            });
            // The story button was left out of the list because its locked text is its own and not
            // the generic one.
            Assert.Equal("Renovate", bar.Find<DialogueButton>()!._lockedText!.Text);
        }
    }

    [Fact]
    public void A_gained_level_opens_a_waiting_button_at_once_and_its_lock_named_the_level()
    {
        // One level short of the requirement: the player is at 3 and the collections feature asks
        // for 4.
        var (game, bar) = Bar(level: 3, arrange: () => CollectionsInstaller.CreateController()._requiredLevelToUnlock = 4);
        using (game)
        {
            // Despite the variable's name this is the collections button, the one whose feature
            // the arrange step created.
            var tasks = bar.Find<CollectionsButtonController>()!;
            Assert.True(Locked(tasks));
            Assert.Equal("Level 4", tasks._lockedText!.Text);

            SaveManager.Instance!.gameState!.userState!.level = 4;
            // The saved level is already 4 here, yet the button must stay locked: a report of
            // earned experience does not make it look at the level again. Only the GainLevels
            // report below does.
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.EarnExperience, 30);
            Assert.True(Locked(tasks));
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);

            Assert.False(Locked(tasks));
        }
    }

    /// <summary>
    /// The counterpart of the test above: the same level and the same GainLevels report, but the
    /// button's object is inactive when the report comes, so the lock stays as it was.
    /// </summary>
    [Fact]
    public void A_switched_off_button_does_not_follow_level_gains()
    {
        var (game, bar) = Bar(level: 3, arrange: () => CollectionsInstaller.CreateController()._requiredLevelToUnlock = 4);
        using (game)
        {
            var tasks = bar.Find<CollectionsButtonController>()!;
            // Switched off before the level changes; otherwise the button would still be listening
            // when the report arrives.
            tasks.SceneObject.SetActive(false);
            SaveManager.Instance!.gameState!.userState!.level = 4;
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);

            Assert.True(Locked(tasks));
        }
    }

    [Fact]
    public void The_cafe_button_opens_with_the_first_order_and_leads_to_the_cafe_and_back()
    {
        using var scene = BoardScene.Open();
        var game = scene.Game;
        var cafe = CafeButtonController.Instance!;
        Assert.True(Locked(cafe));
        Assert.Equal("Locked", cafe._lockedText!.Text);

        // A tap on the locked tile only shakes it.
        game.Tap(cafe.SceneObject);
        // Gives a scene change a full second to begin, so that still being in MainScene shows the
        // tap started none.
        game.StepSeconds(1);
        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);

        // The order is counted straight in the saved state, without serving one on the board, so
        // the test asks the button to read its lock again on the next line.
        scene.State.ordersState!.IncrementOrdersCompletedForCategory("default", 1);
        cafe.UpdateButtonLockState();
        Assert.False(Locked(cafe));

        game.Tap(cafe.SceneObject);
        // Waits for the name and for the end of the change, so the next tap does not fall into a
        // scene change that is still running.
        game.StepUntil(() => SceneManager.ActiveScene.Name == "CafeScene" && !SceneManagerHelper.SceneChangeInProgress);
        var kitchen = KitchenButtonController.Instance!;
        // The cafe's bar has the kitchen button for the way back and no cafe button.
        Assert.Null(BottomBar.Instance!.Find<CafeButtonController>());
        Assert.False(Locked(kitchen));

        game.Tap(kitchen.SceneObject);
        game.StepUntil(() => SceneManager.ActiveScene.Name == "MainScene" && !SceneManagerHelper.SceneChangeInProgress);
        // Instance is read again because the variable cafe was taken from the board scene as it
        // was before the trip.
        Assert.False(Locked(CafeButtonController.Instance!));
    }

    [Fact]
    public void A_secondary_cafe_button_never_takes_the_bar_buttons_place()
    {
        var (game, bar) = Bar();
        using (game)
        {
            var main = CafeButtonController.Instance;
            var secondary = new SceneObject("SecondaryCafe").AddComponent<CafeButtonController>(c => c._isSecondaryButton = true);
            // Gives the second button a step in which it would take over Instance if its flag did
            // not hold it back.
            game.Step();

            Assert.Same(main, CafeButtonController.Instance);
            Assert.Same(bar.Find<CafeButtonController>(), main);
            // The secondary button lives on beside the main one; it is not removed as a duplicate.
            Assert.False(secondary.IsDestroyed);
        }
    }

    [Fact]
    public void Two_quick_taps_on_the_story_button_go_to_the_cafe_once_and_play_one_conversation()
    {
        DialogueController? story = null;
        var (game, bar) = Bar(arrange: () =>
        {
            var runner = new SceneObject("DialogueSystem");
            // The runner has to outlive the change to CafeScene, where the conversation is played.
            SceneObject.DontDestroyOnLoad(runner);
            runner.AddComponent<ConversationRunner>();
            story = Brewnix.Cafe.CafeInstaller.CreateStoryFeature();
            story.InitializeDataToDefaultInMemory();
            // Begins the story "main", without which the button stays locked. The record made on
            // the line before must exist first, since the counter is kept in it.
            story.FeatureState!.IncrementCurrentConversationNumber("main");
            // Every game scene holds the cafe's catalogue; the story's price reads it.
            new SceneObject("CafeData").AddComponent<Brewnix.Cafe.CafeUnlockDataController>(d => d._unlockConfigs = Brewnix.Cafe.CafeInstaller.Catalogue().zones);
            SwapScenesController.Create();
            PersistentPopupLayer.Create();
            new SceneObject("GameController").AddComponent<GameControllerScript>();
            SceneManager.Register("CafeScene", _ => new SceneObject("Chat").AddComponent<CountingChatPopup>());
        });
        using (game)
        {
            game.StepUntil(() => story!.IsFeatureAvailable, because: "the story feature opens");
            var button = bar.Find<DialogueButton>()!;
            // Reads the lock again at once, so the test need not wait for the button to notice the
            // open feature. The theory below covers that waiting.
            button.UpdateButtonLockState();
            Assert.False(Locked(button));

            game.Tap(button.SceneObject);
            Assert.True(button.IsOperationInProgress);
            // The second press calls the handler directly while the first is still in progress, so
            // it is the button's own guard that must drop it and not the input handling.
            button.OnButtonPressed();
            game.StepUntil(() => CountingChatPopup.Shows > 0 && !SceneManagerHelper.SceneChangeInProgress);
            // Ten more frames leave room for a wrongly started second conversation to show up in
            // the count.
            game.StepFrames(10);

            Assert.Equal("CafeScene", SceneManager.ActiveScene.Name);
            Assert.Equal(1, CountingChatPopup.Shows);
            Assert.Equal("main.1", ConversationRunnerWrapperPopup.Instance!.ConversationName);
            // One conversation viewed, not two: the dropped press did not move the story on
            // either.
            Assert.Equal(1, story!.FeatureState!.GetHighestViewedConversationNumber("main"));
        }
    }

    /// <summary>
    /// Runs the two orders in which the lock's conditions can be met: the story begun before the
    /// feature opens, or after it. The lock must follow without a call to UpdateButtonLockState.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_story_button_opens_by_itself_once_the_story_feature_is_open_and_the_story_has_begun(bool begunBefore)
    {
        DialogueController? story = null;
        var (game, bar) = Bar(arrange: () =>
        {
            // The conversations the story unlocks.
            new SceneObject("DialogueSystem").AddComponent<ConversationRunner>();
            story = Brewnix.Cafe.CafeInstaller.CreateStoryFeature();
            new SceneObject("CafeData").AddComponent<Brewnix.Cafe.CafeUnlockDataController>(d => d._unlockConfigs = Brewnix.Cafe.CafeInstaller.Catalogue().zones);
        });
        using (game)
        {
            var button = bar.Find<DialogueButton>()!;
            // The bar has started; the feature gets its record later and only then opens.
            Assert.True(Locked(button));
            story!.InitializeDataToDefaultInMemory();
            if (begunBefore) story.FeatureState!.IncrementCurrentConversationNumber("main");
            game.StepUntil(() => story.IsFeatureAvailable, because: "the story feature opens");
            game.StepFrames(2);
            // With begunBefore true the expected value is false, so the button is open as soon as
            // the feature is. With false the feature is open but the button still waits for the
            // story.
            Assert.Equal(!begunBefore, Locked(button));
            if (begunBefore) return;

            // The first conversation begins the story.
            var unlock = story.UnlockNextConversationForStory("main", claimReward: false);
            game.StepUntil(() => unlock.IsCompleted, because: "the first conversation unlocks");
            // IsCompleted is also true for a task that failed, so success is checked apart from
            // the wait above.
            Assert.True(unlock.IsCompletedSuccessfully && story.IsStoryStarted("main"));
            Assert.False(Locked(button));
        }
    }

    /// <summary>A chat popup that counts its showings.</summary>
    private sealed class CountingChatPopup : ConversationRunnerWrapperPopup
    {
        /// <summary>
        /// Shows is static and would carry over into the next test; the reset hook puts it back to
        /// zero whenever the static state is reset.
        /// </summary>
        static CountingChatPopup() => StaticState.OnReset(() => Shows = 0);

        public static int Shows { get; private set; }

        /// <summary>
        /// Does not call the base method, so a showing is counted without the real popup's work.
        /// </summary>
        public override void ShowPopup() => Shows++;

        public override void ClosePopup() { }
    }

    [Theory]
    [InlineData("board_interior_btn", true)]
    [InlineData("garden_btn", false)]
    public void The_kitchen_highlight_shows_only_during_its_tutorial_step(string stepId, bool shown)
    {
        TutorialControllerScript? tutorial = null;
        var (game, _) = Bar(BottomBarKind.Cafe, arrange: () =>
        {
            SaveManager.Instance!.tutorialState = TutorialStateDto.Default;
            // The controller's own list holds the kitchen step only; the step under test is handed
            // over separately below.
            tutorial = new SceneObject("Tutorial").AddComponent<TutorialControllerScript>(t => t.steps = [new TutorialStepConfig { itemId = "board_interior_btn" }]);
        });
        using (game)
        {
            var kitchen = KitchenButtonController.Instance!;
            // The highlight starts switched on, so the garden_btn case proves that the step check
            // turns it off.
            Assert.True(kitchen.tutorialTarget!.ActiveSelf);

            // A step check of this scene tells every listener the step it begins with.
            Game.Tests.Support.TutorialSteps.Show(new TutorialStepConfig { itemId = stepId, scene = SceneManager.ActiveScene.Name }, tutorial);
            // Not awaited and not followed by a step: the assertion holds only if listeners are
            // told before the call first yields.
            tutorial!.CheckForTutorial().Forget();

            Assert.Equal(shown, kitchen.tutorialTarget.ActiveSelf);
        }
    }

    [Fact]
    public void The_garden_tooltip_goes_while_an_event_runs_and_a_press_loads_the_garden()
    {
        GardenGE_GameboardEventController? garden = null;
        var (game, bar) = Bar(level: 9, arrange: () => garden = new SceneObject("Garden").AddComponent<GardenGE_GameboardEventController>(g =>
        {
            // The player is at level 9 and the garden needs 8, so the button is open and its
            // tooltip can show before any event runs.
            g._requiredLevelToUnlock = 8;
            g._currentLevelGetter = new Brewnix.Features.BrewnixCurrentLevelGetterDataAsset();
        }));
        using (game)
        {
            var button = bar.Find<GardenButtonController>()!;
            Assert.True(button.IsTooltipShown);
            Assert.False(Locked(button));

            garden!.InitializeDataToDefaultInMemory();
            garden.UseServerData(Game.Tests.Events.Garden.GardenEventFixtures.Cache(), readFromCloud: true);
            var started = garden.ProcessScheduleStateChange(Game.Tests.Events.Garden.GardenEventFixtures.Start(Game.Tests.Events.Garden.GardenEventFixtures.Window()));
            Assert.True(Game.Tests.Events.Garden.GardenEventFixtures.Result(game, started));
            // The tooltip is checked a little over a second after the event starts, not in the
            // same frame.
            game.StepSeconds(1.1);
            Assert.False(button.IsTooltipShown);

            SwapScenesController.Create();
            new SceneObject("GameController").AddComponent<GameControllerScript>();
            // An empty builder is enough, as only the name of the scene reached is checked.
            SceneManager.Register("GardenEventScene", _ => { });
            button.OnButtonPressed();
            game.StepUntil(() => SceneManager.ActiveScene.Name == "GardenEventScene");
        }
    }

    [Theory]
    [InlineData(5400, "Starts in 1h 30m")]
    [InlineData(90061, "Starts in 1d 1h")]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    public void The_garden_tooltip_counts_down_to_the_next_window(int secondsAhead, string? expected)
    {
        using var game = new HeadlessGame();
        // The time is read once and used for both arguments, so the difference is exactly
        // secondsAhead. 5400 seconds give 1h 30m. 90061 seconds are one day, one hour, one minute
        // and one second, and only the two largest units are shown. Zero or less gives null,
        // meaning no text.
        var now = Clock.UtcNowOffset;
        Assert.Equal(expected, GardenButtonController.StartsInText(now.AddSeconds(secondsAhead), now));
    }

    [Fact]
    public void The_storage_bag_takes_the_bars_slot()
    {
        var (game, bar) = Bar();
        using (game)
        {
            var bag = UIRect.Create("Bag").SceneObject;

            bar.HostInStorageSlot(bag);
            game.Step();

            Assert.Same(bar.StorageSlot!.SceneObject, bag.Parent);
            // The bag must be the slot's only child, so anything else left in the slot fails the
            // test.
            Assert.Equal([bag], bar.StorageSlot.SceneObject.Children);
        }
    }
}
