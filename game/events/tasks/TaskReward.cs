using System.Text.Json.Serialization;
using Brewnix.Economy;
using Quorvanta.Save.Runtime;

namespace Brewnix.Tasks;

/// <summary>A task's reward bundle plus the points its claim adds to the set's reward track.</summary>
public class TaskReward : UniversalRewardConfigNS, IDeepCopyable<TaskReward>
{
    public int _rewardTrackPoints;

    public TaskReward()
    {
    }

    public TaskReward(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints, IEnumerable<string>? itemIds, int rewardTrackPoints)
        : base(energy, coins, gems, zestCoin, cash, experience, vipPoints, itemIds) =>
        _rewardTrackPoints = rewardTrackPoints;

    [JsonIgnore]
    public int RewardTrackPoints => _rewardTrackPoints;

    /// <summary>A copy of the stored fields that shares nothing with this reward.</summary>
    public TaskReward DeepCopy() =>
        new(_energy, _coins, _gems, _zestCoin, _cash, _experience, _vipPoints, _itemIds, _rewardTrackPoints);
}
