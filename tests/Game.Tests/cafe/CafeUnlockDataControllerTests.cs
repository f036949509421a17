/*
 * Checks how the unlock data controller turns a zone catalogue and the saved cafe state into the
 * next things a player can buy. Open builds an economy and a controller over a small catalogue,
 * and its callback edits the state before the controller is queried. The economy must stay open
 * while the controller is used, so the queries run inside its using block.
 */
using Brewnix.Cafe;
using Brewnix.State;
using static Game.Tests.Cafe.CafeCatalogueFixture;

namespace Game.Tests.Cafe;

public sealed class CafeUnlockDataControllerTests
{
    /// <summary>
    /// In each zone the first number is the price of the zone and the rest are the prices of its
    /// items in buying order. Item ids are the zone id plus an index, so the terrace item at 110 is
    /// terrace_1.
    /// </summary>
    private static readonly Brewnix.Configs.CafeUnlockConfigDataAsset[] Cafe =
    [
        Zone("__main__", 0, 60, 80, 100),
        Zone("terrace", 150, 90, 110),
        Zone("bakery", 400, 140),
        Zone("garden", 150, 70),
    ];

    /// <summary>
    /// Flattens the options, in the order returned, to type:id@zone=cost. Items of the starting
    /// zone carry no zone id and print "-".
    /// </summary>
    private static string Options(CafeUnlockDataController data) =>
        string.Join(" ", data.GetCurrentLowestCafeUnlockCosts().Select(c => $"{c.unlockType}:{c.unlockableId}@{c.zoneId ?? "-"}={c.cost}"));

    [Theory]
    // A new player who can use both currencies: the cheapest locked zone (the first of two at 150) and the first item.
    [InlineData(6, 0, null, "Interior:__main___0@-=60 Zone:terrace@terrace=150")]
    // "cash" still locked: no zone on offer.
    [InlineData(1, 0, null, "Interior:__main___0@-=60")]
    // Only the next item of each open zone competes: the starting zone's third (100) against the terrace's first (90).
    [InlineData(6, 2, "terrace:0", "Interior:terrace_0@terrace=90 Zone:garden@garden=150")]
    // A finished zone offers nothing and the next open zone's item competes.
    [InlineData(6, 3, "terrace:2", "Zone:garden@garden=150")]
    public void The_cheapest_options_compete_zone_by_zone(int level, int mainBought, string? open, string expected)
    {
        var (economy, data) = Open(Cafe, state =>
        {
            state.userState!.level = level;
            state.Bought(null, mainBought);
            // The number after the colon is how many items are bought: "terrace:0" opens the
            // terrace with nothing built, so its first item at 90 is on offer.
            if (open != null) state.Bought(open.Split(':')[0], int.Parse(open.Split(':')[1]));
        });
        using (economy) Assert.Equal(expected, Options(data));
    }

    [Fact]
    public void An_interior_and_a_zone_of_one_price_keep_the_zone_first_and_all_done_offers_nothing()
    {
        var (economy, data) = Open([Zone("__main__", 0, 150), Zone("terrace", 150, 40)], state => state.userState!.level = 6);
        using (economy)
        {
            // Both options cost 150, and the tie puts the zone ahead of the interior.
            Assert.Equal("Zone:terrace@terrace=150 Interior:__main___0@-=150", Options(data));
            // The state changes after the controller was opened, and the next query already
            // reflects it.
            economy.State.Bought(null, 1);
            economy.State.Bought("terrace", 1);
            Assert.Equal("", Options(data));
        }
    }

    [Fact]
    public void The_starting_zone_record_holds_the_saved_list_itself()
    {
        var (economy, data) = Open(Cafe);
        using (economy)
        {
            var record = data.GetCafeUnlockDtoForZone("__main__")!;
            record.cafeItems!.Add(new CafeInteriorDto { id = "__main___0" });
            // The item was added through the record only, so finding it in the saved state shows
            // that both hold the same list.
            Assert.Single(economy.State.cafeState!.cafeItems!);
            // A zone not yet opened has no record but still gives an empty item list, and its
            // catalogue items can be looked up by id.
            Assert.Null(data.GetCafeUnlockDtoForZone("terrace"));
            Assert.Empty(data.GetCafeItemDtosForZone("terrace"));
            Assert.Equal("terrace_1", data.GetCafeItem("terrace", "terrace_1")!.stateDto.id);
            Assert.Equal("__main___2", data.GetCafeItem(null, "__main___2")!.stateDto.id);
            // A null zone means the starting zone and not a search through the others.
            Assert.Null(data.GetCafeItem(null, "terrace_1"));
        }
    }

    [Fact]
    public void Totals_are_summed_per_zone_and_equal_balance_is_enough()
    {
        var (economy, data) = Open(Cafe, state =>
        {
            state.userState!.level = 6;
            state.userState.zestcoin = 60;
        });
        using (economy)
        {
            // Totals count the whole catalogue whether bought or not: 60 + 80 + 100 = 240.
            Assert.Equal(240, data.GetTotalCostForInteriorItemsInZone("__main__"));
            Assert.Equal(new Dictionary<string, int> { ["__main__"] = 240, ["terrace"] = 200, ["bakery"] = 140, ["garden"] = 70 },
                data.GetTotalInteriorItemCostsForAllZones());
            // The first option is the starting zone's item at 60, so 60 zestcoin is just enough
            // and 59 is one short.
            var first = data.GetCurrentLowestCafeUnlockCosts()[0];
            Assert.True(data.CanAffordToUnlock(first));
            economy.User.zestcoin = 59;
            Assert.False(data.CanAffordToUnlock(first));
        }
    }

    [Fact]
    public void A_zone_id_used_twice_is_refused()
    {
        var (economy, data) = Open([Zone("__main__", 0, 10), Zone("terrace", 1), Zone("terrace", 2)]);
        // The duplicate surfaces at the first query; opening the catalogue does not throw.
        using (economy) Assert.Throws<ArgumentException>(() => data.GetCurrentLowestCafeUnlockCosts());
    }
}
