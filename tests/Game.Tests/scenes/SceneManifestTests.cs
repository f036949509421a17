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
        SaveManager.CreateLoaded(FreshBoardGame.NewState()).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(sceneName);
        game.StepSeconds(2);

        BrewnixGame.Composition.ManifestFor(sceneName).Verify();
        Assert.NotNull(DiskFullHandler.Instance);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)
            .Concat(game.ConsoleLines.Where(l => l.Level == ConsoleLevel.Error).Select(l => l.Text)).ToList();
        Assert.True(errors.Count == 0, $"Errors while {sceneName} started:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void The_board_and_economy_fixtures_hold_the_main_scenes_services()
    {
        var manifest = () => BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName);
        using (var board = BoardScene.Open())
        {
            manifest().Verify();
        }
        using (var economy = new EconomyScene())
        {
            manifest().Verify();
            Assert.Same(economy.Bar, BalanceControllerScript.Instance);
        }
    }

    [Fact]
    public void Experience_that_raises_the_level_on_the_main_board_queues_the_level_up_popup()
    {
        using var scene = BoardScene.Open(level: 1);
        var bar = BalanceControllerScript.Instance!;
        bar.AddLevelProgress(bar.GetExperienceForLevel(2));
        scene.Game.StepSeconds(3);

        Assert.Equal(2, scene.User.level);
        var popup = LevelUpPopupController.Instance!;
        var popups = PopupManagerController.Instance!;
        Assert.True(popups.PopupShowingQueue.Contains(popup) || popups.PopupQueue.Contains(popup),
            "the board's level-up popup is the one the bar queues");
    }

    [Fact]
    public void A_full_disk_on_the_main_board_reaches_the_player_as_the_error_popup()
    {
        using var scene = BoardScene.Open();
        var popups = PopupManagerController.Instance!;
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
        BrewnixGame.MainSceneBuilder = _ => BrewnixGame.Composition.GameScenes.Build();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
        game.Step();

        var error = Assert.Throws<SceneManifestException>(() => BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Verify());
        Assert.Contains(nameof(ItemsFactoryControllerScript), error.Message);
        Assert.Contains(nameof(LevelDescriptionControllerScript), error.Message);
        Assert.DoesNotContain(nameof(SaveManager), error.Message);
    }
}
