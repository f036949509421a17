using Brewnix;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>
/// The game started as the app starts it (offline, terms accepted) for a player who has been through the tutorial,
/// on the main board with its launch popups closed, as a player would close them before tapping anything.
/// </summary>
internal static class BoardFromStart
{
    /// <param name="user">Changes the new player's saved state before the start.</param>
    /// <param name="arrange">Saves more of the game's files, or sets services, before the start.</param>
    public static HeadlessGame Open(Action<UserStateDto> user, Action? arrange = null)
    {
        var game = OfflineGame.Create();
        TutorialSteps.SaveFinishedRecord();
        var record = UserStateDto.Default;
        user(record);
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => record).Save();
        arrange?.Invoke();
        BrewnixGame.Start();
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromSeconds(20));
        game.StepSeconds(2);
        var popups = PopupManagerController.Instance!;
        for (var i = 0; i < 20 && popups.IsPopupShowingOrInQueue; i++)
        {
            popups.CurrentlyShownPopup?.ClosePopup();
            game.StepSeconds(0.4);
        }
        return game;
    }
}
