using Brewnix.MicroEvents;

namespace Brewnix.Economy;

/// <summary>Scaling of experience and Zestcoin rewards by the player's level.</summary>
public static class IUniversalRewardExtensions
{
    /// <summary>
    /// The value times the scalar at the player's level (the level is the index), rounded half to even and
    /// at least 1. 0 or less gives 0; no list, or a level outside it, leaves the value unchanged.
    /// </summary>
    public static int GetScaledValue(int currentValue, int currentPlayerLevel, IReadOnlyList<float>? scalarsByLevel)
    {
        if (currentValue <= 0) return 0;
        if (scalarsByLevel == null || currentPlayerLevel < 0 || currentPlayerLevel >= scalarsByLevel.Count) return currentValue;
        var product = scalarsByLevel[currentPlayerLevel] * currentValue;
        return Math.Max(1, (int)MathF.Round(product, MidpointRounding.ToEven));
    }

    public static int GetScaledExperienceReward(this IUniversalReward reward, int currentPlayerLevel, IReadOnlyList<float>? scalarsByLevel) =>
        GetScaledValue(reward.Experience, currentPlayerLevel, scalarsByLevel);

    /// <summary>The level-scaled Zestcoin, times the running order-currency multiplier (rounded half to even).</summary>
    public static int GetScaledZestcoinReward(this IUniversalReward reward, int currentPlayerLevel, IReadOnlyList<float>? scalarsByLevel)
    {
        var value = GetScaledValue(reward.ZestCoin, currentPlayerLevel, scalarsByLevel);
        var controller = ZestcoinMultiplierMicroEventController.Find();
        if (controller == null || !controller.TryGetCurrentZestcoinMultiplier(out var multiplier)) return value;
        return (int)MathF.Round(multiplier * value, MidpointRounding.ToEven);
    }
}

public static class UniversalRewardConfigExtensions
{
    /// <summary>
    /// One plain bundle per currency above 0 (energy, coins, gems, Zestcoin, Zestgold, experience, VIP
    /// points), then one per distinct item id holding all its copies, in order of first appearance.
    /// </summary>
    public static List<UniversalRewardConfigNS> Split(this IUniversalReward universalReward)
    {
        var parts = new List<UniversalRewardConfigNS>();
        if (universalReward.Energy > 0) parts.Add(new UniversalRewardConfigNS { _energy = universalReward.Energy });
        if (universalReward.Coins > 0) parts.Add(new UniversalRewardConfigNS { _coins = universalReward.Coins });
        if (universalReward.Gems > 0) parts.Add(new UniversalRewardConfigNS { _gems = universalReward.Gems });
        if (universalReward.ZestCoin > 0) parts.Add(new UniversalRewardConfigNS { _zestCoin = universalReward.ZestCoin });
        if (universalReward.Cash > 0) parts.Add(new UniversalRewardConfigNS { _cash = universalReward.Cash });
        if (universalReward.Experience > 0) parts.Add(new UniversalRewardConfigNS { _experience = universalReward.Experience });
        if (universalReward.VipPoints > 0) parts.Add(new UniversalRewardConfigNS { _vipPoints = universalReward.VipPoints });
        foreach (var group in universalReward.ItemIds.GroupBy(id => id, StringComparer.Ordinal))
            parts.Add(new UniversalRewardConfigNS { _itemIds = group.ToArray() });
        return parts;
    }
}
