using System.Text.Json.Serialization;
using Brewnix.Economy;
using Quorvanta.Save.Runtime;

namespace Brewnix.Tasks;

/// <summary>A task's reward bundle plus the points its claim adds to the set's reward track.</summary>
public class TaskReward : UniversalRewardConfigNS, IDeepCopyable<TaskReward>
{
    public int _rewardTrackPoints;

    /// <summary>All amounts 0, no items and 0 points.</summary>
    public TaskReward()
    {
    }

    public TaskReward(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints, IEnumerable<string>? itemIds, int rewardTrackPoints)
        : base(energy, coins, gems, zestCoin, cash, experience, vipPoints, itemIds) =>
        _rewardTrackPoints = rewardTrackPoints;

    [JsonIgnore]
    public int RewardTrackPoints => _rewardTrackPoints;

    /// <summary>The asset's amounts as its reward translation gives them, its points and a copy of its item ids.</summary>
    public static TaskReward FromTaskRewardConfig(TaskRewardConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new TaskReward(config.Energy, config.Coins, config.Gems, config.ZestCoin, config.Cash, config.Experience, config.VipPoints,
            config.ItemIds.ToArray(), config.RewardTrackPoints);
    }

    /// <summary>The same amounts and points; the copy shares the item-id list with <paramref name="reward"/>.</summary>
    public static TaskReward Copy(TaskReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        return new TaskReward(reward._energy, reward._coins, reward._gems, reward._zestCoin, reward._cash, reward._experience, reward._vipPoints,
            null, reward._rewardTrackPoints) { _itemIds = reward._itemIds };
    }

    /// <summary>A new reward whose amounts and points are the sums and whose item ids are all item ids in order.</summary>
    public static TaskReward Merge(IEnumerable<TaskReward?> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var merged = new TaskReward();
        var items = new List<string>();
        foreach (var r in rewards)
        {
            if (r == null) continue;
            merged._energy += r._energy;
            merged._coins += r._coins;
            merged._gems += r._gems;
            merged._zestCoin += r._zestCoin;
            merged._cash += r._cash;
            merged._experience += r._experience;
            merged._vipPoints += r._vipPoints;
            merged._rewardTrackPoints += r._rewardTrackPoints;
            if (r._itemIds != null) items.AddRange(r._itemIds);
        }
        merged._itemIds = items.ToArray();
        return merged;
    }

    /// <summary>A copy of the stored fields that shares nothing with this reward.</summary>
    public TaskReward DeepCopy() =>
        new(_energy, _coins, _gems, _zestCoin, _cash, _experience, _vipPoints, _itemIds?.ToArray(), _rewardTrackPoints);
}
