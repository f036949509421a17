using Engine.Core;

namespace Brewnix.State;

/// <summary>
/// Stand-in for the owner of the saved game until the save manager is built: the installed game state
/// and tutorial record, the queries the features ask, and the two save calls the balances use (they
/// write nothing yet). <see cref="Instance"/> is none until something installs one.
/// </summary>
public class SaveManager
{
    static SaveManager() => StaticState.OnReset(() => Instance = null);

    public static SaveManager? Instance { get; set; }

    public GameState? gameState;
    public TutorialStateDto? tutorialState;

    /// <summary>The stand-in counts a game as loaded as soon as one is installed.</summary>
    public bool IsSaveLoaded => gameState != null;

    /// <summary>The player's level; 0 before a game state with a user state is loaded.</summary>
    public int CurrentLevel => gameState?.userState?.level ?? 0;

    public int CurrentVipTier => gameState?.vipState?.vipTier ?? 0;

    public bool CanClaimVipDailyBonus => gameState?.vipState is { } vip && vip.dailyBonusClaimDate < Clock.LocalNow;

    public bool CanClaimVipDailyGift =>
        gameState?.vipState is { } vip && (vip.dailyGiftClaimDate < Clock.LocalNow || vip.levelGiftsIds is { Count: > 0 });

    public void SaveUserState()
    {
    }

    public void SaveVipState()
    {
    }
}
