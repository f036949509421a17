using Brewnix;
using Brewnix.State;
using Brewnix.Tutorial;
using Platform.Cloud;
using Quorvanta.Save.Runtime;
using Quorvanta.Time.Runtime;

namespace TestSupport;

/// <summary>A headless game about to be started the way the app starts it, on a phone-sized screen, without network time or cloud, with the terms accepted.</summary>
public static class OfflineStart
{
    public static HeadlessGame Create(string? dataPath = null, DateTimeOffset? start = null)
    {
        var game = new HeadlessGame(start, dataPath);
        game.SetScreen(540, 960);
        TimeUtils.Settings = new TimeUtilsSettings { TimeServers = [] };
        CloudFolder.Path = Path.Combine(game.DataPath, "cloud");
        var seed = Directory.CreateDirectory(Path.Combine(game.DataPath, "seed")).FullName;
        var cloud = CloudApp.Create(new CloudAppOptions { CloudFolderPath = CloudFolder.Path, DataFolderPath = Path.Combine(game.DataPath, "device"), SeedFolderPath = seed });
        cloud.SimulatedDependencyStatus = DependencyStatus.UnavailableOther;
        CloudApp.DefaultInstance = cloud;
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        return game;
    }

    /// <summary>Starts the game as the app does and steps until the main board is up and its scene's fade has played.</summary>
    public static void RunToTheBoard(HeadlessGame game)
    {
        BrewnixGame.Start();
        game.StepUntilWithWorkers(() => Engine.Core.SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName
            && Brewnix.Gameboard.LevelDescriptionControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(60));
        game.StepUntil(() => !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
        game.StepSeconds(1); // the scene's fade-in
    }

    /// <summary>Saves a finished tutorial record, so the start goes straight to the board.</summary>
    public static void SaveFinishedTutorial() =>
        new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, TutorialControllerScript.FinishedRecord).Save();
}
