using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// Stand-in for the owner of the saved game until the save manager is built: the installed game state
/// and tutorial record and the level query. <see cref="Instance"/> is none until something installs one.
/// </summary>
public class SaveManager
{
    static SaveManager() => StaticState.OnReset(() => Instance = null);

    public static SaveManager? Instance { get; set; }

    public GameState? gameState;
    public TutorialStateDto? tutorialState;

    /// <summary>The player's level; 0 before a game state with a user state is loaded.</summary>
    public int CurrentLevel => gameState?.userState?.level ?? 0;

    /// <summary>Writes the main board under "gameboardState" (the board scenes' save call).</summary>
    public void SaveGameboardState()
    {
        if (gameState?.gameboard != null) new StateReference<GameboardStateDto>("gameboardState", () => gameState.gameboard).Save();
    }

    /// <summary>Writes the main board's orders under "ordersState" (the orders line's save callback).</summary>
    public void SaveOrdersState()
    {
        if (gameState?.ordersState != null) new StateReference<OrdersStateDto>("ordersState", () => gameState.ordersState).Save();
    }
}
