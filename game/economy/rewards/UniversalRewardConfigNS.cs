using System.Text.Json.Serialization;
using Brewnix.Configs;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// The plain reward bundle, saved and configured under the keys <c>_energy</c>, <c>_coins</c>, <c>_gems</c>,
/// <c>_zestCoin</c>, <c>_cash</c>, <c>_experience</c>, <c>_vipPoints</c> and <c>_itemIds</c> (one entry per
/// unit). What it reports is fixed when it is first read: later changes of the stored fields are not seen.
/// </summary>
public class UniversalRewardConfigNS : UniversalRewardBase
{
    public int _energy;
    public int _coins;
    public int _gems;
    public int _zestCoin;
    public int _cash;
    public int _experience;
    public int _vipPoints;
    public string[] _itemIds = Array.Empty<string>();

    private OrderedDictionary<string, int>? _inventoryItemIdsToQuantities;

    public UniversalRewardConfigNS()
    {
    }

    /// <summary>A bundle that reports exactly one identifier and quantity; its stored fields stay empty.</summary>
    public UniversalRewardConfigNS(string itemId, int quantity) =>
        _inventoryItemIdsToQuantities = new OrderedDictionary<string, int>(StringComparer.Ordinal) { [itemId] = quantity };

    public UniversalRewardConfigNS(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints, IEnumerable<string>? itemIds)
    {
        _energy = energy;
        _coins = coins;
        _gems = gems;
        _zestCoin = zestCoin;
        _cash = cash;
        _experience = experience;
        _vipPoints = vipPoints;
        _itemIds = itemIds?.ToArray() ?? Array.Empty<string>();
    }

    /// <summary>The bundle as transactions, translated by the inventory registrar and grouped by identifier.</summary>
    [JsonIgnore]
    public OrderedDictionary<string, InventoryTransaction> FinalRewards =>
        InventoryTransaction.FromDictionary(RuntimeMap()).TranslateAndGroupToDict();

    protected override OrderedDictionary<string, InventoryTransaction> ReadFinalRewards() => FinalRewards;

    /// <summary>The first transaction with a quantity above 0, or none.</summary>
    public override InventoryTransaction? FirstRewardIdAndQuantity() =>
        FinalRewards.Values.FirstOrDefault(transaction => transaction.Quantity > 0);

    /// <summary>
    /// A bundle of parallel identifiers and quantities: currencies add to their amount, other ids are listed
    /// once per unit. Missing lists or lists of different lengths give an empty bundle.
    /// </summary>
    public static UniversalRewardConfigNS FromItemIdsAndQuantities(IReadOnlyList<string>? itemIds, IReadOnlyList<int>? quantities)
    {
        var bundle = new UniversalRewardConfigNS();
        if (itemIds == null || quantities == null || itemIds.Count != quantities.Count) return bundle;
        var items = new List<string>();
        for (var i = 0; i < itemIds.Count; i++)
        {
            if (bundle.TryAddToCurrency(itemIds[i], quantities[i])) continue;
            for (var n = 0; n < quantities[i]; n++) items.Add(itemIds[i]);
        }
        bundle._itemIds = items.ToArray();
        return bundle;
    }

    /// <summary>A currency id sets that one amount; any other id is listed <paramref name="amount"/> times.</summary>
    public static UniversalRewardConfigNS FromInventoryIdentifierAndAmount(string inventoryIdentifier, int amount) =>
        FromItemIdsAndQuantities(new[] { inventoryIdentifier }, new[] { amount });

    /// <summary>A bundle of the currency lines' amounts (missing lines give 0); no items.</summary>
    public static UniversalRewardConfigNS FromCurrencyDictionary(IReadOnlyDictionary<MergeSequenceType, int> currencyDictionary)
    {
        int Amount(MergeSequenceType type) => currencyDictionary.TryGetValue(type, out var amount) ? amount : 0;
        return new UniversalRewardConfigNS(
            energy: Amount(MergeSequenceType.Energy),
            coins: Amount(MergeSequenceType.Coins),
            gems: Amount(MergeSequenceType.Gems),
            zestCoin: Amount(MergeSequenceType.Zestcoin),
            cash: Amount(MergeSequenceType.Zestgold),
            experience: Amount(MergeSequenceType.ExperienceStar),
            vipPoints: Amount(MergeSequenceType.VipPoints),
            itemIds: null);
    }

    private OrderedDictionary<string, int> RuntimeMap()
    {
        if (_inventoryItemIdsToQuantities != null) return _inventoryItemIdsToQuantities;
        var map = new OrderedDictionary<string, int>(StringComparer.Ordinal)
        {
            [CurrenciesTransactionProcessor.ENERGY_ID] = _energy,
            [CurrenciesTransactionProcessor.COINS_ID] = _coins,
            [CurrenciesTransactionProcessor.GEMS_ID] = _gems,
            [CurrenciesTransactionProcessor.ZESTCOIN_ID] = _zestCoin,
            [CurrenciesTransactionProcessor.CASH_ID] = _cash,
            [CurrenciesTransactionProcessor.XP_ID] = _experience,
            [CurrenciesTransactionProcessor.VIP_POINTS_ID] = _vipPoints,
        };
        foreach (var id in _itemIds ?? Array.Empty<string>())
        {
            if (string.IsNullOrEmpty(id)) continue;
            map[id] = map.TryGetValue(id, out var count) ? count + 1 : 1;
        }
        return _inventoryItemIdsToQuantities = map;
    }

    private bool TryAddToCurrency(string identifier, int amount)
    {
        switch (identifier)
        {
            case CurrenciesTransactionProcessor.ENERGY_ID: _energy += amount; return true;
            case CurrenciesTransactionProcessor.COINS_ID: _coins += amount; return true;
            case CurrenciesTransactionProcessor.GEMS_ID: _gems += amount; return true;
            case CurrenciesTransactionProcessor.ZESTCOIN_ID: _zestCoin += amount; return true;
            case CurrenciesTransactionProcessor.CASH_ID: _cash += amount; return true;
            case CurrenciesTransactionProcessor.XP_ID: _experience += amount; return true;
            case CurrenciesTransactionProcessor.VIP_POINTS_ID: _vipPoints += amount; return true;
            default: return false;
        }
    }
}

/// <summary>A level's reward; a plain bundle with no additions.</summary>
public class RewardLevelUpConfig : UniversalRewardConfigNS
{
    [JsonConstructor]
    private RewardLevelUpConfig()
    {
    }

    public RewardLevelUpConfig(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints, string[]? itemIds)
        : base(energy, coins, gems, zestCoin, cash, experience, vipPoints, itemIds)
    {
    }
}
