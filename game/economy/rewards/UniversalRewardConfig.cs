using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// A designer-edited reward bundle: parallel arrays of identifiers (currencies included) and quantities.
/// A later duplicate identifier overrides an earlier one.
/// </summary>
public class UniversalRewardConfig : UniversalRewardBase, IJsonOnDeserialized
{
    public string[] _inventoryItemIds = Array.Empty<string>();
    public int[] _inventoryItemQuantities = Array.Empty<int>();

    private readonly OrderedDictionary<string, int> _inventoryItemIdsToQuantities = new(StringComparer.Ordinal);

    // Translated anew on every read: what a placeholder stands for may change while the game runs.
    private OrderedDictionary<string, InventoryTransaction> _FinalRewards =>
        InventoryTransaction.FromDictionary(_inventoryItemIdsToQuantities).TranslateAndGroupToDict();

    protected override OrderedDictionary<string, InventoryTransaction> ReadFinalRewards() => _FinalRewards;

    /// <summary>The first transaction whatever its quantity; none for an empty bundle.</summary>
    public override InventoryTransaction? FirstRewardIdAndQuantity() => _FinalRewards.Values.FirstOrDefault();

    /// <summary>A new bundle holding the given values (see <see cref="ApplyValues"/>).</summary>
    public static UniversalRewardConfig Create(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints, string[]? itemIds)
    {
        var asset = new UniversalRewardConfig();
        asset.ApplyValues(energy, coins, gems, zestCoin, cash, experience, vipPoints, itemIds);
        return asset;
    }

    /// <summary>
    /// Rewrites the arrays: the item ids counted (first occurrence first), then the currencies, keeping only
    /// amounts above 0. An item id equal to a currency id throws before anything changes.
    /// </summary>
    public void ApplyValues(int energy, int coins, int gems, int zestCoin, int cash, int experience, int vipPoints, string[]? itemIds)
    {
        var counted = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var id in itemIds ?? Array.Empty<string>()) counted[id] = counted.TryGetValue(id, out var count) ? count + 1 : 1;

        var values = new OrderedDictionary<string, int>(counted, StringComparer.Ordinal);
        values.Add(CurrenciesTransactionProcessor.ENERGY_ID, energy);
        values.Add(CurrenciesTransactionProcessor.COINS_ID, coins);
        values.Add(CurrenciesTransactionProcessor.GEMS_ID, gems);
        values.Add(CurrenciesTransactionProcessor.ZESTCOIN_ID, zestCoin);
        values.Add(CurrenciesTransactionProcessor.CASH_ID, cash);
        values.Add(CurrenciesTransactionProcessor.XP_ID, experience);
        values.Add(CurrenciesTransactionProcessor.VIP_POINTS_ID, vipPoints);

        var kept = values.Where(entry => entry.Value > 0).ToList();
        _inventoryItemIds = kept.Select(entry => entry.Key).ToArray();
        _inventoryItemQuantities = kept.Select(entry => entry.Value).ToArray();
        CacheItemIdsToQuantities();
    }

    /// <summary>Rebuilds the identifier-to-quantity cache from the arrays.</summary>
    public void CacheItemIdsToQuantities()
    {
        _inventoryItemIdsToQuantities.Clear();
        if (_inventoryItemQuantities.Length < _inventoryItemIds.Length)
            throw new InvalidOperationException(
                $"UniversalRewardConfig: {_inventoryItemIds.Length} identifiers but only {_inventoryItemQuantities.Length} quantities.");
        for (var i = 0; i < _inventoryItemIds.Length; i++) _inventoryItemIdsToQuantities[_inventoryItemIds[i]] = _inventoryItemQuantities[i];
    }

    /// <summary>Runs when the asset has been loaded.</summary>
    public void OnDeserialized()
    {
        _inventoryItemIds ??= Array.Empty<string>();
        _inventoryItemQuantities ??= Array.Empty<int>();
        if (_inventoryItemQuantities.Length < _inventoryItemIds.Length)
            throw new JsonException($"A reward lists {_inventoryItemIds.Length} identifiers but only {_inventoryItemQuantities.Length} quantities.");
        CacheItemIdsToQuantities();
    }
}
