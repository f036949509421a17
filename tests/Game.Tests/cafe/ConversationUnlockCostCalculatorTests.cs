/*
 * Checks what a story conversation costs, in which currency it is paid and what it gives back.
 * Prices and currencies come from the cafe catalogue and the player's state, so those tests open
 * an economy first; rewards follow from the price passed in and need none. Price and reward are
 * drawn at random, so the tests either check a range over many draws or leave a single entry in
 * the reward table to fix the outcome.
 */
using Brewnix.Stories;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using static Game.Tests.Cafe.CafeCatalogueFixture;
using Card = Brewnix.Stories.BrewnixConversationUnlockCostCalculator.WeightedCardPackReward;

namespace Game.Tests.Cafe;

public sealed class ConversationUnlockCostCalculatorTests
{
    /// <summary>
    /// With one standard reward its draw has one possible result; without arguments an xp entry
    /// keeps the table from being empty. The last number of a card pack is the unlock cost from
    /// which it may be drawn.
    /// </summary>
    private static BrewnixConversationUnlockCostCalculator Calculator(params WeightedInventoryTransaction[] standard) => new()
    {
        _standardWeightedRewards = standard.Length > 0 ? standard : [new WeightedInventoryTransaction("xp", 1, 1)],
        _cardPackWeightedRewards = [new Card("pack_big", 1, 1, 500), new Card("pack_small", 2, 1, 200), new Card("pack_tiny", 3, 1, 200)],
        _generatorWeightedRewards = [new WeightedInventoryTransaction("gen_xp", 4, 1)],
    };

    [Fact]
    public void The_largest_open_renovation_of_10000_prices_a_conversation_from_360_to_440_rounded_up()
    {
        // The open starting zone totals 4000 + 6000 = 10000, which gives 400 give or take a tenth.
        // The terrace's 20000 does not count because that zone is still locked.
        var (economy, _) = Open([Zone("__main__", 0, 4000, 6000), Zone("terrace", 150, 20000)]);
        using (economy)
        {
            var calculator = Calculator();
            var prices = Enumerable.Range(0, 400).Select(_ => calculator.GetCurrencyCost()).ToList();
            Assert.All(prices, p => Assert.InRange(p, 360, 440));
            // The range check alone would pass for a constant price, so this one demands draws
            // near both ends.
            Assert.True(prices.Min() < 370 && prices.Max() > 430, $"prices spread from {prices.Min()} to {prices.Max()}");
        }
    }

    [Fact]
    public void Without_an_open_zone_with_interiors_the_price_is_0_and_there_is_no_reward()
    {
        // The open zone has no items and the zone with an item is locked, which leaves nothing to
        // derive a price from.
        var (economy, _) = Open([Zone("__main__", 0), Zone("terrace", 150, 300)]);
        var log = RecordingLogger.Register();
        using (economy)
        {
            var calculator = Calculator();
            Assert.Equal(0, calculator.GetCurrencyCost());
            Assert.Empty(calculator.CalculateUnlockReward("main", 4, [new InventoryTransaction("zestcoin", 0)]));
            Assert.Contains(log.Lines, l => l.Message == "Unlock cost for conversation 4 in story main is 0; cannot calculate reward.");
        }
    }

    [Theory]
    // The cheapest locked zone costs 150: the price and that zone together decide.
    [InlineData(6, 180, "cash")]
    [InlineData(6, 179, "zestcoin")]
    public void A_price_is_paid_in_cash_only_when_the_cheapest_locked_zone_stays_affordable(int level, int cash, string currency)
    {
        // Price 30 plus the cheapest locked zone at 150 makes 180: a balance of 180 pays in cash,
        // while 179 falls back to zestcoin. The bakery at 400 plays no part.
        var (economy, _) = Open([Zone("__main__", 0, 60), Zone("terrace", 150, 90), Zone("bakery", 400)], state =>
        {
            state.userState!.level = level;
            state.userState.zestgold = cash;
        });
        using (economy) Assert.Equal(currency, Calculator().GetCurrencyId(30));
    }

    [Fact]
    public void With_every_zone_open_the_dearest_zone_is_the_reference()
    {
        var (economy, _) = Open([Zone("__main__", 0, 60), Zone("terrace", 150, 90)], state =>
        {
            state.userState!.level = 6;
            state.userState.zestgold = 180;
            // Opens the last locked zone, so the 150 of the dearest zone takes over as the amount
            // to keep: 30 + 150 fits into 180, 31 + 150 does not.
            state.Bought("terrace", 0);
        });
        using (economy)
        {
            Assert.Equal("cash", Calculator().GetCurrencyId(30));
            Assert.Equal("zestcoin", Calculator().GetCurrencyId(31));
        }
    }

    /// <summary>
    /// The multiplier is the price divided by 300 and rounded up, so 300 still gives 1 and 301
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    [InlineData(600, 2)]
    [InlineData(601, 3)]
    public void The_reward_multiplier_steps_every_300(int price, int multiplier) =>
        Assert.Equal(multiplier, Calculator().UnlockCostToRewardMultiplier(price));

    /// <summary>
    /// The prices sit on the upper edges of the multiplier bands, giving multipliers 1 to 5. Energy
    /// grows in uneven steps of 10 and 5 because rounding happens before the last factor; doubling
    /// the amount at 1200 doubles 30 to 60.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 5)]
    [InlineData(600, 1, 15)]
    [InlineData(900, 1, 20)]
    [InlineData(1200, 1, 30)]
    [InlineData(1500, 1, 35)]
    [InlineData(1200, 2, 60)]
    public void Energy_is_rounded_half_to_even_before_its_last_factor(int price, int amount, int energy)
    {
        var reward = Calculator(new WeightedInventoryTransaction("energy", amount, 1)).CalculateUnlockReward("main", 2, [new("cash", price)]);
        Assert.Equal([("energy", energy)], reward.Select(r => (r.InventoryIdentifier, r.Quantity)));
    }

    /// <summary>
    /// At 301 the multiplier is 2: xp gives 2 * 2 * 25 = 100, and the generator placeholder is
    /// replaced by a draw from its own table, 4 * 2 = 8. Gems at 601 give 3 * 3 = 9. A board item
    /// keeps its amount at any multiplier.
    /// </summary>
    [Theory]
    [InlineData("xp", 2, 301, "xp", 100)]
    [InlineData("gems", 3, 601, "gems", 9)]
    [InlineData("__genXp__", 1, 301, "gen_xp", 8)]
    [InlineData("hc_coffee_3", 2, 900, "hc_coffee_3", 2)]
    public void Each_kind_of_reward_scales_by_its_own_rule(string drawn, int amount, int price, string id, int quantity)
    {
        var reward = Calculator(new WeightedInventoryTransaction(drawn, amount, 1)).CalculateUnlockReward("main", 2, [new("zestcoin", price)]);
        Assert.Equal([(id, quantity)], reward.Select(r => (r.InventoryIdentifier, r.Quantity)));
    }

    [Fact]
    public void A_card_pack_below_every_threshold_falls_back_to_the_lowest_threshold_with_an_error()
    {
        var log = RecordingLogger.Register();
        // The amount of 9 is not used: the pack's own quantity decides, as the 2 of pack_small
        // shows.
        var calculator = Calculator(new WeightedInventoryTransaction("__cardPack__", 9, 1));

        var cheap = calculator.CalculateUnlockReward("main", 1, [new("cash", 100)]);
        // Two packs share the lowest threshold of 200, and the one listed first is taken.
        Assert.Equal([("pack_small", 2)], cheap.Select(r => (r.InventoryIdentifier, r.Quantity)));
        Assert.Contains(log.Lines, l => l.Message == "No card pack reward found for unlock cost 100; using card pack with minimum unlock cost.");

        var dear = calculator.CalculateUnlockReward("main", 1, [new("cash", 250)]);
        // At 250 both packs with threshold 200 qualify, so the draw may give either; pack_big
        // needs 500.
        Assert.Contains(dear[0].InventoryIdentifier, new[] { "pack_small", "pack_tiny" });
    }

    [Fact]
    public void The_cost_is_one_line_of_the_price_in_its_currency()
    {
        var (economy, _) = Open([Zone("__main__", 0, 500, 500)]);
        using (economy)
        {
            var cost = Calculator().CalculateUnlockCost("main", 3);
            var line = Assert.Single(cost);
            Assert.Equal("zestcoin", line.InventoryIdentifier);
            // The open zone totals 500 + 500 = 1000, so the price lies around 40, give or take a
            // tenth.
            Assert.InRange(line.Quantity, 36, 44);
        }
    }
}
