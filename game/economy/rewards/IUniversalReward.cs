using System.Text.Json.Serialization;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// A reward bundle: seven currency amounts and board items. Every amount is read from the bundle's
/// transactions after the inventory registrar has translated and grouped them.
/// </summary>
public interface IUniversalReward
{
    int Energy { get; }
    int Coins { get; }
    int Gems { get; }
    int Experience { get; }
    int ZestCoin { get; }
    int Cash { get; }
    int VipPoints { get; }

    /// <summary>Every non-currency identifier, repeated as often as its quantity (none for 0 or less).</summary>
    List<string> ItemIds { get; }

    /// <summary>The quantity of any identifier; 0 when absent.</summary>
    int GetItemQuantity(string itemId);

    InventoryTransaction? FirstRewardIdAndQuantity();
}

/// <summary>
/// What both bundle forms share: every amount and the item list are read from the bundle's final,
/// translated and grouped transactions.
/// </summary>
public abstract class UniversalRewardBase : IUniversalReward
{
    [JsonIgnore] public int Energy => GetItemQuantity(CurrenciesTransactionProcessor.ENERGY_ID);
    [JsonIgnore] public int Coins => GetItemQuantity(CurrenciesTransactionProcessor.COINS_ID);
    [JsonIgnore] public int Gems => GetItemQuantity(CurrenciesTransactionProcessor.GEMS_ID);
    [JsonIgnore] public int Experience => GetItemQuantity(CurrenciesTransactionProcessor.XP_ID);
    [JsonIgnore] public int ZestCoin => GetItemQuantity(CurrenciesTransactionProcessor.ZESTCOIN_ID);
    [JsonIgnore] public int Cash => GetItemQuantity(CurrenciesTransactionProcessor.CASH_ID);
    [JsonIgnore] public int VipPoints => GetItemQuantity(CurrenciesTransactionProcessor.VIP_POINTS_ID);

    [JsonIgnore]
    public List<string> ItemIds
    {
        get
        {
            var ids = new List<string>();
            foreach (var (id, transaction) in ReadFinalRewards())
            {
                if (CurrenciesTransactionProcessor.IsCurrencyIdentifier(id)) continue;
                for (var i = 0; i < transaction.Quantity; i++) ids.Add(id);
            }
            return ids;
        }
    }

    public int GetItemQuantity(string itemId) => ReadFinalRewards().TryGetValue(itemId, out var transaction) ? transaction.Quantity : 0;

    public abstract InventoryTransaction? FirstRewardIdAndQuantity();

    /// <summary>The bundle's transactions, translated by the inventory registrar and grouped by identifier.</summary>
    protected abstract OrderedDictionary<string, InventoryTransaction> ReadFinalRewards();
}
