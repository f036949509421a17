using Brewnix;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Save.Runtime;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>
/// The game as the app starts it (offline, on a phone-sized screen, the terms accepted) from a data folder, up to its
/// main board with the scene change over and the launch popups up.
/// </summary>
internal static class AppStart
{
    /// <summary>
    /// Starts from <paramref name="dataPath"/> (a kept folder), or from a fresh one holding a finished tutorial and a
    /// player at <paramref name="level"/> with the rewards up to <paramref name="lastRewardedLevel"/> (the level itself by default) claimed.
    /// </summary>
    public static HeadlessGame ToBoard(string? dataPath = null, int level = 3, int? lastRewardedLevel = null)
    {
        var game = OfflineGame.Create(dataPath);
        if (dataPath == null)
        {
            TutorialSteps.SaveFinishedRecord();
            var user = UserStateDto.Default;
            user.level = level;
            user.lastRewardedLevel = lastRewardedLevel ?? level;
            new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        }
        BrewnixGame.Start();
        game.StepUntil(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            3000, because: "the game reaches its board");
        game.StepUntil(() => !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
        game.StepSeconds(2);
        return game;
    }
}
