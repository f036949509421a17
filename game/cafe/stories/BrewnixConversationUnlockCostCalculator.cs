using System.Globalization;
using System.Text;
using Brewnix.Cafe;
using Brewnix.Economy;
using Engine.Assets;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// The story's price list. A conversation costs the largest renovation total among the open cafe zones
/// divided by <see cref="_zoneCostDivisor"/>, spread by up to ±<see cref="_dividedZoneCostRangeModifier"/> and
/// rounded up; it is paid in Zestgold only when the player could pay it and still afford the cheapest locked
/// zone, else in Zestcoin. Its reward is one weighted draw (experience, energy, gems, generator experience,
/// a card pack, or any fixed item), scaled by the price in steps of <see cref="_unlockCostRewardDivisor"/>.
/// Arithmetic is single precision, as the tables were tuned with it.
/// </summary>
public class BrewnixConversationUnlockCostCalculator : ConversationUnlockCalculatorBase
{
    public const string DefaultPath = "config/cafe/conversation_unlock.json";

    /// <summary>A card pack of the reward table with the smallest price it may be drawn for.</summary>
    public class WeightedCardPackReward : WeightedInventoryTransaction
    {
        public int _minUnlockCost;

        public WeightedCardPackReward()
        {
        }

        public WeightedCardPackReward(string inventoryIdentifier, int quantity, float weight, int minUnlockCost)
            : base(inventoryIdentifier, quantity, weight) => _minUnlockCost = minUnlockCost;

        public int MinUnlockCost => _minUnlockCost;
    }

    public int _zoneCostDivisor = 25;
    public float _dividedZoneCostRangeModifier = 0.1f;
    public WeightedInventoryTransaction[] _standardWeightedRewards = [];
    public WeightedInventoryTransaction[] _generatorWeightedRewards = [];
    public WeightedCardPackReward[] _cardPackWeightedRewards = [];
    public string _generatorXpWeightedRewardId = "__genXp__";
    public string _cardPackWeightedRewardId = "__cardPack__";
    public int _unlockCostRewardDivisor = 300;
    public int _xpRewardMultiplier = 25;
    public float _energyRewardPreRoundingMultiplier = 1.4f;
    public int _energyRewardPostRoundingMultiplier = 5;

    public static BrewnixConversationUnlockCostCalculator Load(string path = DefaultPath) =>
        Assets.Load<BrewnixConversationUnlockCostCalculator>(path);

    private static CafeUnlockDataController Cafe =>
        CafeUnlockDataController.Instance ?? throw new InvalidOperationException("The conversation price needs the cafe catalogue in the scene.");

    public override List<InventoryTransaction> CalculateUnlockCost(string storyId, int conversationNumber)
    {
        var price = GetCurrencyCost();
        var currency = GetCurrencyId(price);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Calculated unlock cost for conversation {0} in story {1}: {2} {3}.", conversationNumber, storyId, price, currency), LogLevel.Debug);
        return [new InventoryTransaction(currency, price)];
    }

    /// <summary>The largest open zone's renovation total over the divisor, spread and rounded up; 0 while no open zone has interiors.</summary>
    public int GetCurrencyCost()
    {
        var cafe = Cafe;
        var largest = 0;
        foreach (var (zoneId, total) in cafe.GetTotalInteriorItemCostsForAllZones())
            if (total > largest && cafe.GetCafeUnlockDtoForZone(zoneId) != null) largest = total;
        var q = (float)largest / (float)_zoneCostDivisor;
        var r = EngineRandomSource.Range(-_dividedZoneCostRangeModifier, _dividedZoneCostRangeModifier);
        return (int)MathF.Ceiling(q + q * r);
    }

    /// <summary>"cash" when the player owns at least the price plus the cheapest locked zone's cost (else the dearest zone's), otherwise "zestcoin".</summary>
    public string GetCurrencyId(int price)
    {
        var cafe = Cafe;
        var zone = cafe.GetCurrentLowestCafeUnlockCosts().FirstOrDefault(cost => cost.unlockType == CafeUnlockType.Zone);
        int? reference = zone?.cost;
        if (reference == null)
        {
            // No locked zone on offer: the dearest zone of the catalogue is the one to keep money for.
            foreach (var config in cafe.ZoneConfigsById.Values)
                if (reference == null || config.coinsCount > reference) reference = config.coinsCount;
            if (reference == null) return CurrenciesTransactionProcessor.ZESTCOIN_ID;
        }
        return InventoryRegistrar.GetAmountOwned(CurrenciesTransactionProcessor.CASH_ID) >= (long)price + reference.Value
            ? CurrenciesTransactionProcessor.CASH_ID
            : CurrenciesTransactionProcessor.ZESTCOIN_ID;
    }

    /// <summary>ceiling(price / divisor) in single precision: 1 for 1 to 300, 2 for 301 to 600 with the defaults.</summary>
    public int UnlockCostToRewardMultiplier(int price) => (int)MathF.Ceiling((float)price / (float)_unlockCostRewardDivisor);

    public override List<InventoryTransaction> CalculateUnlockReward(string storyId, int conversationNumber, List<InventoryTransaction> associatedUnlockCost)
    {
        var price = associatedUnlockCost is { Count: > 0 } ? associatedUnlockCost[0].Quantity : 0;
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Calculating reward for conversation {0} in story {1} with unlock cost {2}.", conversationNumber, storyId, price), LogLevel.Debug);
        if (price == 0)
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "Unlock cost for conversation {0} in story {1} is 0; cannot calculate reward.", conversationNumber, storyId), LogLevel.Error);
            return [];
        }
        var drawn = _standardWeightedRewards.GetWeightedRandom()
            ?? throw new InvalidOperationException("BrewnixConversationUnlockCostCalculator: the standard reward table draws nothing.");
        var amount = drawn.Quantity;
        var rewards = drawn.InventoryIdentifier switch
        {
            var id when id == _generatorXpWeightedRewardId => GetGeneratorXpReward(price),
            var id when id == _cardPackWeightedRewardId => GetCardPackReward(price),
            CurrenciesTransactionProcessor.XP_ID => GetXpReward(amount, price),
            CurrenciesTransactionProcessor.ENERGY_ID => GetEnergyReward(amount, price),
            CurrenciesTransactionProcessor.GEMS_ID => GetGemsReward(amount, price),
            var id => [new InventoryTransaction(id, amount)],
        };
        var line = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "Calculated reward for conversation {0} in story {1}:", conversationNumber, storyId));
        foreach (var reward in rewards) line.Append(string.Format(CultureInfo.InvariantCulture, " {0} {1}", reward.Quantity, reward.InventoryIdentifier));
        Logger.Log(line.ToString(), LogLevel.Debug);
        return rewards;
    }

    public List<InventoryTransaction> GetGeneratorXpReward(int price)
    {
        var drawn = _generatorWeightedRewards.GetWeightedRandom()
            ?? throw new InvalidOperationException("BrewnixConversationUnlockCostCalculator: the generator reward table draws nothing.");
        return [new InventoryTransaction(drawn.InventoryIdentifier, drawn.Quantity * UnlockCostToRewardMultiplier(price))];
    }

    /// <summary>A card pack allowed for the price, by weight; below every threshold the pack with the lowest one (logged).</summary>
    public List<InventoryTransaction> GetCardPackReward(int price)
    {
        var allowed = _cardPackWeightedRewards.Where(pack => pack.MinUnlockCost <= price).ToList();
        var chosen = allowed.GetWeightedRandom();
        if (chosen == null)
        {
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "No card pack reward found for unlock cost {0}; using card pack with minimum unlock cost.", price), LogLevel.Error);
            foreach (var pack in _cardPackWeightedRewards)
                if (chosen == null || pack.MinUnlockCost < chosen.MinUnlockCost) chosen = pack;
            if (chosen == null) throw new InvalidOperationException("BrewnixConversationUnlockCostCalculator: the card pack table is empty.");
        }
        return [new InventoryTransaction(chosen.InventoryIdentifier, chosen.Quantity)];
    }

    public List<InventoryTransaction> GetXpReward(int amount, int price) =>
        [new InventoryTransaction(CurrenciesTransactionProcessor.XP_ID, amount * UnlockCostToRewardMultiplier(price) * _xpRewardMultiplier)];

    /// <summary>amount × E × post-multiplier, E = the pre-multiplier × m rounded half to even (1.4 × 2 = 2.8 gives 3).</summary>
    public List<InventoryTransaction> GetEnergyReward(int amount, int price)
    {
        var product = _energyRewardPreRoundingMultiplier * UnlockCostToRewardMultiplier(price);
        var factor = (int)Math.Round((double)product, MidpointRounding.ToEven);
        return [new InventoryTransaction(CurrenciesTransactionProcessor.ENERGY_ID, amount * factor * _energyRewardPostRoundingMultiplier)];
    }

    public List<InventoryTransaction> GetGemsReward(int amount, int price) =>
        [new InventoryTransaction(CurrenciesTransactionProcessor.GEMS_ID, amount * UnlockCostToRewardMultiplier(price))];
}
