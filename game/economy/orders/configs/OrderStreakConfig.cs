using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Configs;

/// <summary>
/// One level of the order streak: the streak count it applies to, the selector's chance to hand out an
/// order the board can complete at once, and the rewards drawn by weight (only a player-facing level
/// shows and grants one).
/// </summary>
public class OrderStreakConfig
{
    public int _streakLevel;
    public float _chanceForCompletedOrder;
    public WeightedInventoryTransaction[] _rewards = Array.Empty<WeightedInventoryTransaction>();
    public bool _isStreakLevelPlayerFacing;

    public int StreakLevel => _streakLevel;

    public float ChanceForCompletedOrder => _chanceForCompletedOrder;

    public IReadOnlyList<WeightedInventoryTransaction> Rewards => _rewards ??= Array.Empty<WeightedInventoryTransaction>();

    public bool IsStreakLevelPlayerFacing => _isStreakLevelPlayerFacing;

    /// <summary>
    /// The weighted pick among the rewards the registrar reports unlocked, drawn from a generator seeded
    /// with <paramref name="seed"/>, so one seed always gives one reward; none when nothing is unlocked.
    /// </summary>
    public WeightedInventoryTransaction? GetRandomReward(int seed)
    {
        if (Rewards.Count == 0) return null;
        var unlocked = new List<WeightedInventoryTransaction>();
        foreach (var reward in Rewards)
            if (reward != null && InventoryRegistrar.IsItemUnlocked(reward.InventoryIdentifier)) unlocked.Add(reward);
        if (unlocked.Count == 0)
        {
            Logger.Log(string.Format("No unlocked rewards found for order streak level {0}.", _streakLevel), LogLevel.Error);
            return null;
        }
        return unlocked.GetWeightedRandom(new Random(seed));
    }
}
