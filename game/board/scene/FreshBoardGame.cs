using Brewnix.State;

namespace Brewnix.Gameboard;

/// <summary>
/// A new game in memory, for opening the board before the save manager starts it (the temporary board
/// runner, benchmarks, tests): the records a board scene reads, each with its defaults.
/// </summary>
public static class FreshBoardGame
{
    public static GameState NewState() => new()
    {
        userState = UserStateDto.Default,
        vipState = VipStateDto.Default,
        gameboard = GameboardStateDto.Default,
        ordersState = OrdersStateDto.Default,
        unlockedState = UnlockedStateDto.Default,
        storageState = StorageStateDto.Default,
    };

    /// <summary>
    /// Installs a save manager holding a new game, counted as loaded (what waits for the load, such as the
    /// tutorial's touch blocker, lets go), unless one exists.
    /// </summary>
    public static SaveManager InstallIfNone()
    {
        if (SaveManager.Instance is { } live) return live;
        var manager = new SaveManager { gameState = NewState(), tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord() };
        manager.MarkLoaded();
        Quorvanta.Utils.Runtime.SingleInstance<SaveManager>.Install(manager);
        return manager;
    }
}
