/*
 * Selects the text TooltipBoardController floats; a value its TextFor lacks logs an error and
 * shows nothing.
 */
namespace Brewnix.Gameboard;

/// <summary>The fixed board messages.</summary>
public enum TooltipBoardType
{
    FullBoard = 0,
    ItemMaxLevel = 1,
    OutOfEnergy = 2,
    ItemLocked = 3,
    Recharging = 4,
    StorageFull = 5,
    ItemLockedNeedsOpening = 6,
    ItemLockedNeedsWaiting = 7,
}
