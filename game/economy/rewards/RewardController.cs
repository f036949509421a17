using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// Stand-in for the reward granting until it is built: grants a whole reward bundle (positive currencies
/// to the balance bar in the fixed order, board items and other identifiers through the inventory
/// registrar). The fly-to-counter animation is not here yet.
/// </summary>
[StandIn("the reward granting")]
public class RewardController : SingleInstanceBehaviour<RewardController>
{
    /// <summary>Grants the bundle; completes when the grant has been made. A failure ends the task with it.</summary>
    public async Task StoreAndUpdateUniversalReward(IUniversalReward? reward)
    {
        if (reward == null)
        {
            Logger.Log("RewardController.StoreAndUpdateUniversalReward: reward is null.", LogLevel.Error);
            return;
        }
        if (BalanceControllerScript.Instance is { } bar)
        {
            if (reward.Coins > 0) { bar.StoreCoins(reward.Coins); bar.UpdateCoins(); }
            if (reward.Gems > 0) { bar.StoreGems(reward.Gems); bar.UpdateGems(); }
            if (reward.Energy > 0) { bar.StoreEnergy(reward.Energy); bar.UpdateEnergy(); }
            if (reward.Experience > 0) bar.AddLevelProgress(reward.Experience);
            if (reward.VipPoints > 0) { bar.StoreVip(reward.VipPoints); bar.UpdateVip(); }
            if (reward.Cash > 0) { bar.StoreZestgold(reward.Cash); bar.UpdateZestgold(); }
            if (reward.ZestCoin > 0) { bar.StoreZestcoin(reward.ZestCoin); bar.UpdateZestcoin(); }
        }
        var items = reward.ItemIds;
        if (items.Count > 0) await InventoryRegistrar.Transact(InventoryTransaction.FromDuplicateIds(items));
    }
}
