using Brewnix;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>
/// The game started the way the app starts it (offline, terms accepted), past a finished tutorial, up to its main board
/// once filled and faded in; <see cref="Open"/> also closes the launch popups as a player would before tapping anything.
/// </summary>
internal static class BoardFromStart
{
    /// <summary>
    /// Starts a game; a new one (no <paramref name="dataPath"/>) gets a player of <paramref name="level"/> (a fresh
    /// player at 1) with <paramref name="ordersCompleted"/> orders served, and the layout as <paramref name="changeLayout"/>
    /// leaves it.
    /// </summary>
    /// <param name="files">The file system the save library writes through (a crash snapshot), made for the new game.</param>
    public static HeadlessGame Start(string? dataPath = null, int level = 1, int ordersCompleted = 0, Action<GameboardLayoutAsset>? changeLayout = null,
        Func<HeadlessGame, Engine.Storage.IStorageFileSystem>? files = null)
    {
        var game = OfflineGame.Create(dataPath);
        if (files != null) Engine.Storage.Scrivo.Store = new Engine.Storage.ScrivoStore(game.DataPath, files(game));
        if (dataPath == null)
        {
            TutorialSteps.SaveFinishedRecord();
            if (level > 1)
            {
                var user = UserStateDto.Default;
                user.level = level;
                user.lastRewardedLevel = level;
                new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
            }
            if (ordersCompleted > 0)
            {
                var orders = OrdersStateDto.Default;
                orders.ordersCompleted = ordersCompleted;
                new StateReference<OrdersStateDto>(SaveManager.ORDERS_STATE_KEY, () => orders).Save();
            }
        }
        if (changeLayout != null)
        {
            var layout = GameboardLayoutAsset.Load();
            changeLayout(layout);
            Brewnix.Scenes.MainSceneManifest.Layout = () => layout;
        }
        OfflineStart.RunToTheBoard(game);
        return game;
    }

    /// <summary>The board's cell <paramref name="index"/>.</summary>
    public static MergeHolderControllerScript Cell(int index) => LevelDescriptionControllerScript.Instance!.mergeHolders[index]!;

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
