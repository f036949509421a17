using Brewnix;
using Brewnix.Gameboard;
using Engine.Core;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>A headless game about to be started the way the app starts it, on a phone-sized screen, without network time or cloud, with the terms accepted.</summary>
internal static class OfflineGame
{
    public static HeadlessGame Create(string? dataPath = null) => OfflineStart.Create(dataPath);

    /// <summary>Starts the game as the app does (start scene, preloader) and steps until the main board is up and its scene change has ended.</summary>
    public static void StartOnBoard(HeadlessGame game)
    {
        BrewnixGame.Start();
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromSeconds(20));
        game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
    }
}
