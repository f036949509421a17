using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>What the next cafe unlock is: a zone (paid in Zestgold) or an interior item (paid in Zestcoin).</summary>
public enum CafeUnlockType
{
    Zone = 0,
    Interior = 1,
}

/// <summary>The cost of one cafe unlock: its kind, the currency's inventory id and the amount.</summary>
public sealed record CafeUnlockCost(CafeUnlockType unlockType, string currencyId, int cost);

/// <summary>
/// Stand-in for the cafe's unlock data until the cafe is built: there is nothing to unlock yet, so the
/// lowest costs are none and nothing is affordable.
/// </summary>
[StandIn("the cafe's unlock data")]
public static class CafeUnlockDataController
{
    public static IReadOnlyList<CafeUnlockCost> GetCurrentLowestCafeUnlockCosts() => [];

    public static bool CanAffordToUnlock(CafeUnlockCost unlockCost) => false;
}
