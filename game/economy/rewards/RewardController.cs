using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>Stand-in for the reward controller until the rewards land: grants a bundle's final rewards through the inventory registrar.</summary>
[StandIn("the reward controller")]
public class RewardController : SingleInstanceBehaviour<RewardController>
{
    /// <summary>Grants every line of the bundle (currencies to the balances, other items to their processors).</summary>
    public async Task StoreAndUpdateUniversalReward(IUniversalReward? reward)
    {
        if (reward == null) return;
        var lines = CurrenciesTransactionProcessor.AllCurrencyIdentifiers
            .Select(id => new InventoryTransaction(id, reward.GetItemQuantity(id)))
            .Concat(reward.ItemIds.Select(id => new InventoryTransaction(id, 1)))
            .Where(line => line.Quantity > 0)
            .ToList();
        if (lines.Count > 0) await InventoryRegistrar.Transact(lines);
    }
}
