using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.App.Events;

/// <summary>The scripted save of the event showcases: a fresh board of a level-8 player who last played yesterday.</summary>
internal static class EventShowcaseSave
{
    public static GameState Level8(int energy, int coins, int gems, int zestcoin)
    {
        var state = FreshBoardGame.NewState();
        var user = state.userState!;
        user.level = 8;
        user.lastRewardedLevel = 8;
        user.energy = energy;
        user.coins = coins;
        user.gems = gems;
        user.zestcoin = zestcoin;
        user.lastLogin = Clock.LocalNow.AddDays(-1);
        return state;
    }
}
