/*
 * Builds the game's scenes headless and checks that the services their manifests require are
 * there, then follows some paths that rely on them: item identifiers, the launch and level-up
 * popup lists, a level gain and the full-disk warning. Tests that build a scene themselves keep
 * one order: a HeadlessGame, a loaded SaveManager, RegisterScenes, then LoadScene. The others take
 * a ready scene from BoardScene or EconomyScene. Disposing the game or fixture ends each test's
 * run.
 */
using Brewnix;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Economy;
using Game.Tests.Support;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Scenes;

/// <summary>Every game scene builds headless through its manifest; the fixtures hold what the game holds.</summary>
public sealed class SceneManifestTests
{
    /// <summary>
    /// Runs the installers on a composition of its own, because xUnit reads this member before the
    /// test body has set up a game. A scene added by an installer gets its own test case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var composition = new GameComposition();
        foreach (var install in BrewnixGame.Installers) install(composition);
        return new TheoryData<string>(composition.SceneNames);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_scene_starts_with_everything_its_manifest_lists_and_logs_no_error(string sceneName)
    {
        using var game = new HeadlessGame();
        var log = RecordingLogger.Register();
        // The tutorial record is a member of the manager, apart from the game state passed in, so
        // it is set separately and before the scene loads.
        SaveManager.CreateLoaded(FreshBoardGame.NewState()).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(sceneName);
        game.StepSeconds(2);

        BrewnixGame.Composition.ManifestFor(sceneName).Verify();
        Assert.NotNull(DiskFullHandler.Instance);
        // Errors can arrive by two routes, the registered logger and the engine's console. Both
        // are joined so that an error on either one fails the scene.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)
            .Concat(game.ConsoleLines.Where(l => l.Level == ConsoleLevel.Error).Select(l => l.Text)).ToList();
        Assert.True(errors.Count == 0, $"Errors while {sceneName} started:\n" + string.Join("\n", errors));
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("CafeScene")]
    public void Board_items_resolve_as_soon_as_a_scene_with_the_catalogue_is_built_also_without_a_board(string sceneName)
    {
        using var game = new HeadlessGame();
        SaveManager.CreateLoaded(FreshBoardGame.NewState()).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(sceneName);

        // Tasks and level rewards name gift boxes and chests; they resolve before the first frame.
        Assert.All(new[] { "sg_gift_2", "fg_gift_1", "ec_chest_1", "en_en_3" }, id => Assert.True(Quorvanta.Inventory.Runtime.InventoryRegistrar.IsValidIdentifier(id), id));
    }

    [Fact]
    public void The_main_scenes_popups_join_the_launch_and_level_up_passes_on_the_runs_first_scene_and_after_a_round_trip()
    {
        using var game = new HeadlessGame();
        SaveManager.CreateLoaded(FreshBoardGame.NewState()).tutorialState = TutorialStateDto.Default;
        BrewnixGame.RegisterScenes();
        // The popup layer is made in the same build as the scene's popups, as on the run's first scene.
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        game.Step();
        AssertPasses();

        // Going to the cafe and back builds the main scene a second time. The next AssertPasses
        // then catches popups of the first build left in the lists as well as new ones that did
        // not join.
        SceneManager.LoadScene(CafeSceneManifest.SceneName);
        game.Step();
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        game.Step();
        AssertPasses();

        static void AssertPasses()
        {
            var manager = PopupManagerController.Instance!;
            string[] launch = [nameof(Brewnix.Gifts.BrewnixOpenGiftPopup), nameof(Brewnix.Popups.ShowInventoryItemsAsGiftPopup),
                "TopUIEventsLevelUpGiftPopup", "VipPopupController", "TasksPopup", "VeradezOdozClaimLastMonthPopup",
                "PersonalOfferPopupController", "DailyDishesPopup", "EndlessOfferPopup", "GardenGE_GameboardEventInfoPopupController"];
            string[] levelUp = [nameof(Brewnix.Gifts.BrewnixOpenGiftPopup), nameof(Brewnix.Popups.ShowInventoryItemsAsGiftPopup),
                "TasksPopup", "VeradezOdozClaimLastMonthPopup", "NoAdsOfferPopup", "DailyDishesPopup"];
            foreach (var (list, expected) in new[] { (manager._orderedPopupsForAppLaunch, launch), (manager._orderedPopupsForLevelUp, levelUp) })
            {
                Assert.All(list, p => Assert.False(p == null || p.IsDestroyedOrPending, "a gone popup stays listed"));
                var names = list.Select(p => p!.GetType().Name).ToList();
                // Distinct keeps the first of each name in order, so a repeat makes the sequences
                // differ: A, B, A becomes A, B. This catches a popup type that joined twice.
                Assert.Equal(names.Distinct(), names);
                // Only presence is required; the lists may hold further popups, and their order is
                // not checked.
                Assert.All(expected, name => Assert.Contains(name, names));
            }
        }
    }

    [Fact]
    public void The_board_and_economy_fixtures_hold_the_main_scenes_services()
    {
        // A delegate rather than a value, so the manifest is looked up anew while each fixture is
        // open.
        var manifest = () => BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName);
        using (var board = BoardScene.Open())
        {
            manifest().Verify();
        }
        using (var economy = new EconomyScene())
        {
            manifest().Verify();
            // Ties the current instance to this fixture's own bar, beyond the manifest's check.
            Assert.Same(economy.Bar, BalanceControllerScript.Instance);
        }
    }

    [Fact]
    public void Experience_that_raises_the_level_on_the_main_board_queues_the_level_up_popup()
    {
        using var scene = BoardScene.Open(level: 1);
        var bar = BalanceControllerScript.Instance!;
        // The player starts at level 1 and gains the amount the bar gives for level 2, so the
        // level must end at exactly 2.
        bar.AddLevelProgress(bar.GetExperienceForLevel(2));
        scene.Game.StepSeconds(3);

        Assert.Equal(2, scene.User.level);
        var popup = LevelUpPopupController.Instance!;
        var popups = PopupManagerController.Instance!;
        // The popup may already be showing or still be waiting behind another, so either
        // collection counts.
        Assert.True(popups.PopupShowingQueue.Contains(popup) || popups.PopupQueue.Contains(popup),
            "the board's level-up popup is the one the bar queues");
    }

    [Fact]
    public void A_full_disk_on_the_main_board_reaches_the_player_as_the_error_popup()
    {
        using var scene = BoardScene.Open();
        var popups = PopupManagerController.Instance!;
        // Sets the baseline: with a popup already present, the last assertion would hold whatever
        // the handler did.
        Assert.False(popups.IsPopupShowingOrInQueue);

        DiskFullHandler.Instance!.HandleDiskFullError();
        scene.Game.Step();

        Assert.True(DiskFullHandler.HasWarnedUserThisSession);
        Assert.True(popups.IsPopupShowingOrInQueue);
    }

    [Fact]
    public void A_scene_that_lacks_a_required_service_names_it()
    {
        using var game = new HeadlessGame();
        SaveManager.CreateLoaded(FreshBoardGame.NewState());
        // This builder runs only the composition's GameScenes, so the item factory and level
        // description named below are absent, while the SaveManager created above is present.
        BrewnixGame.MainSceneBuilder = _ => BrewnixGame.Composition.GameScenes.Build();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        game.Step();

        var error = Assert.Throws<SceneManifestException>(() => BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Verify());
        Assert.Contains(nameof(ItemsFactoryControllerScript), error.Message);
        Assert.Contains(nameof(LevelDescriptionControllerScript), error.Message);
        // A service that is present must stay out of the message, so the error points only at what
        // is lacking.
        Assert.DoesNotContain(nameof(SaveManager), error.Message);
    }
}
