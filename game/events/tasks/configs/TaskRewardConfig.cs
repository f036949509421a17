using System.Text.Json.Serialization;
using Brewnix.Economy;

namespace Brewnix.Tasks;

/// <summary>A task's reward as designers edit it, plus the points its claim adds to the set's reward track.</summary>
public class TaskRewardConfig : UniversalRewardConfig
{
    [JsonInclude] public int _rewardTrackPoints = 1;

    [JsonIgnore] public int RewardTrackPoints => _rewardTrackPoints;

    public static TaskRewardConfig Create(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints,
        int rewardTrackPoints, string[]? itemIds)
    {
        var asset = new TaskRewardConfig { _rewardTrackPoints = rewardTrackPoints };
        asset.ApplyValues(energy, coins, gems, zestCoin, cash, experience, vipPoints, itemIds);
        return asset;
    }
}
