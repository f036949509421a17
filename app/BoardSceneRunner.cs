using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.App;

/// <summary>
/// Temporary way into the board (<c>--scene MainScene</c>): a fresh game in memory, then the board scene.
/// The preloader and the save manager replace it.
/// </summary>
internal static class BoardSceneRunner
{
    public static void Register()
    {
        SaveManager.Instance ??= new SaveManager
        {
            gameState = new GameState
            {
                userState = UserStateDto.Default,
                vipState = VipStateDto.Default,
                gameboard = GameboardStateDto.Default,
                ordersState = OrdersStateDto.Default,
                unlockedState = UnlockedStateDto.Default,
                storageState = StorageStateDto.Default,
            },
            tutorialState = TutorialStateDto.Default,
        };
        SceneManager.Register(MainSceneBuilder.SceneName, scene => MainSceneBuilder.Build(scene));
    }
}
