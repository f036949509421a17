/*
 * Checks the reward bundles that combine seven currency amounts with a list of item ids.
 * UniversalRewardConfig keeps parallel id and quantity arrays holding only positive amounts, while
 * UniversalRewardConfigNS keeps plain fields and works out its final rewards from them on the
 * first read. Both are read through IUniversalReward, which lets Show compare them as one string.
 * The remaining tests cover the factory methods, translation by a registered processor, scaling by
 * level and splitting.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.MicroEvents;
using Engine.Serialization;
using Quorvanta.Inventory.Runtime;
using TestSupport;

namespace Game.Tests.Economy;

public class RewardBundleTests
{
    /// <summary>
    /// An item id is printed once per unit, so both quantity and order show in the result. The
    /// expected strings contain the space after the dollar sign, so a change to this format breaks
    /// them.
    /// </summary>
    private static string Show(IUniversalReward reward) =>
        $"e{reward.Energy} c{reward.Coins} g{reward.Gems} z{reward.ZestCoin} $ {reward.Cash} x{reward.Experience} v{reward.VipPoints} [{string.Join(",", reward.ItemIds)}]";

    [Fact]
    public void Applied_values_keep_only_amounts_above_zero_items_first()
    {
        using var game = new HeadlessGame();
        var coins = UniversalRewardConfig.Create(0, 10, 0, 0, 0, 0, 0, Array.Empty<string>());
        var items = UniversalRewardConfig.Create(0, 0, 0, 0, 0, 0, 0, new[] { "ab3", "ab3", "cd1" });
        // The amounts are energy, coins, gems, zestcoin, cash, experience and VIP points, in that
        // order. The -4 experience is dropped like a zero, which leaves energy 5, gems 2 and the
        // item.
        var mixed = UniversalRewardConfig.Create(5, 0, 2, 0, 0, -4, 0, new[] { "cd1" });

        Assert.Equal(new[] { "coins" }, coins._inventoryItemIds);
        Assert.Equal(new[] { 10 }, coins._inventoryItemQuantities);
        Assert.Equal("e0 c10 g0 z0 $ 0 x0 v0 []", Show(coins));
        // Repeated ids are counted into one entry, so ab3 gets quantity 2; ItemIds expands it
        // again.
        Assert.Equal(new[] { "ab3", "cd1" }, items._inventoryItemIds);
        Assert.Equal(new[] { 2, 1 }, items._inventoryItemQuantities);
        Assert.Equal(new[] { "ab3", "ab3", "cd1" }, items.ItemIds);
        Assert.Equal(new[] { "cd1", "energy", "gems" }, mixed._inventoryItemIds);
        // Items are stored ahead of currencies, so the item comes first even though energy is
        // present.
        Assert.Equal("cd1", mixed.FirstRewardIdAndQuantity()!.InventoryIdentifier);
    }

    [Fact]
    public void A_currency_among_the_item_ids_changes_nothing()
    {
        using var game = new HeadlessGame();
        var asset = UniversalRewardConfig.Create(0, 10, 0, 0, 0, 0, 0, null);

        // The ids are checked before anything is written: coins stay at 10 and do not become 5. A
        // currency has to be passed through its own amount.
        Assert.Throws<ArgumentException>(() => asset.ApplyValues(0, 5, 0, 0, 0, 0, 0, new[] { "coins" }));

        Assert.Equal(10, asset.Coins);
        Assert.Equal(new[] { "coins" }, asset._inventoryItemIds);
    }

    [Fact]
    public void A_loaded_asset_reads_its_arrays_and_a_later_duplicate_wins()
    {
        using var game = new HeadlessGame();
        var asset = Records.Deserialize<UniversalRewardConfig>("{\"_inventoryItemIds\":[\"gems\",\"te_tea_2\",\"gems\"],\"_inventoryItemQuantities\":[1,2,3]}")!;

        // The second gems entry replaces the first, giving 3 and not 4. The tea has quantity 2 and
        // is listed twice.
        Assert.Equal("e0 c0 g3 z0 $ 0 x0 v0 [te_tea_2,te_tea_2]", Show(asset));
        // Two ids with one quantity cannot be paired, so loading fails instead of guessing.
        Assert.Throws<System.Text.Json.JsonException>(() =>
            Records.Deserialize<UniversalRewardConfig>("{\"_inventoryItemIds\":[\"gems\",\"coins\"],\"_inventoryItemQuantities\":[1]}"));
    }

    [Fact]
    public void A_plain_bundle_reports_zero_entries_and_skips_them_for_the_first_reward()
    {
        using var game = new HeadlessGame();
        var bundle = new UniversalRewardConfigNS(energy: 0, coins: 0, gems: 0, zestCoin: 3, cash: 0, experience: 0, vipPoints: 0, new[] { "hc_coffee_1", "", "hc_coffee_1" });

        var final = bundle.FinalRewards;

        // Unlike the asset's arrays, the final rewards keep a zero entry for each currency, so a
        // caller must check the quantity and not just the key.
        Assert.Equal(0, final["coins"].Quantity);
        // Currencies come first in a fixed order, then items. The blank id is dropped and the two
        // coffees share one key.
        Assert.Equal(new[] { "energy", "coins", "gems", "zestcoin", "cash", "xp", "vip", "hc_coffee_1" }, final.Keys);
        // Energy, coins and gems are zero and are passed over, so zestcoin is the first real
        // reward.
        Assert.Equal(("zestcoin", 3), (bundle.FirstRewardIdAndQuantity()!.InventoryIdentifier, bundle.FirstRewardIdAndQuantity()!.Quantity));
        Assert.Equal(new[] { "hc_coffee_1", "hc_coffee_1" }, bundle.ItemIds);
        Assert.Null(new UniversalRewardConfigNS().FirstRewardIdAndQuantity());
    }

    [Fact]
    public void A_plain_bundle_is_fixed_at_its_first_read()
    {
        using var game = new HeadlessGame();
        var bundle = new UniversalRewardConfigNS { _coins = 5 };
        Assert.Equal(5, bundle.Coins);

        // The read above has already fixed the final rewards, so this write has no effect on
        // Coins. Fields must be set before any reward is read.
        bundle._coins = 50;

        Assert.Equal(5, bundle.Coins);
    }

    [Fact]
    public void A_single_entry_bundle_reports_only_that_entry_and_stores_nothing()
    {
        using var game = new HeadlessGame();
        var bundle = new UniversalRewardConfigNS("d2_cake_4", 2);

        Assert.Equal(2, bundle.GetItemQuantity("d2_cake_4"));
        Assert.Equal("e0 c0 g0 z0 $ 0 x0 v0 [d2_cake_4,d2_cake_4]", Show(bundle));
        // The entry given to this constructor is not in the serialized fields, so a bundle saved
        // and loaded this way comes back empty.
        Assert.Equal("{\"_energy\":0,\"_coins\":0,\"_gems\":0,\"_zestCoin\":0,\"_cash\":0,\"_experience\":0,\"_vipPoints\":0,\"_itemIds\":[]}",
            Records.Serialize(bundle));
    }

    [Fact]
    public void Parallel_ids_and_quantities_sum_currencies_and_repeat_items()
    {
        using var game = new HeadlessGame();

        var bundle = UniversalRewardConfigNS.FromItemIdsAndQuantities(new[] { "coins", "coins", "ab1", "cd1" }, new[] { 5, 7, 2, 0 });

        // Repeated currency ids add up, 5 + 7, unlike in a loaded asset, where the later one wins.
        // An item is repeated by its quantity, so cd1 with 0 disappears.
        Assert.Equal(12, bundle._coins);
        Assert.Equal(new[] { "ab1", "ab1" }, bundle._itemIds);
        // Three ids with two quantities give an empty bundle and no exception, as do missing ids.
        Assert.Equal("e0 c0 g0 z0 $ 0 x0 v0 []", Show(UniversalRewardConfigNS.FromItemIdsAndQuantities(new[] { "coins", "gems", "ab1" }, new[] { 1, 2 })));
        Assert.Equal("e0 c0 g0 z0 $ 0 x0 v0 []", Show(UniversalRewardConfigNS.FromItemIdsAndQuantities(null, new[] { 1 })));
        Assert.Equal("e0 c0 g0 z0 $ 0 x0 v4 []", Show(UniversalRewardConfigNS.FromInventoryIdentifierAndAmount("vip", 4)));
        Assert.Equal(new[] { "ex_ex_1", "ex_ex_1", "ex_ex_1" }, UniversalRewardConfigNS.FromInventoryIdentifierAndAmount("ex_ex_1", 3)._itemIds);
    }

    [Fact]
    public void Currency_lines_map_onto_the_bundle_amounts()
    {
        using var game = new HeadlessGame();

        var bundle = UniversalRewardConfigNS.FromCurrencyDictionary(new Dictionary<MergeSequenceType, int>
        {
            [MergeSequenceType.Energy] = 1, [MergeSequenceType.Coins] = 2, [MergeSequenceType.Gems] = 3, [MergeSequenceType.Zestcoin] = 4,
            [MergeSequenceType.Zestgold] = 5, [MergeSequenceType.ExperienceStar] = 6, [MergeSequenceType.Tea] = 99,
        });

        // Zestgold goes to cash and the experience star to experience. Tea is not a currency line,
        // so its 99 is ignored.
        Assert.Equal("e1 c2 g3 z4 $ 5 x6 v0 []", Show(bundle));
    }

    [Fact]
    public void The_bundle_reads_translated_transactions()
    {
        using var game = new HeadlessGame();
        // Must be registered before the bundle's first read, because the translated result is then
        // fixed.
        InventoryRegistrar.Register(new PlaceholderProcessor());

        var bundle = new UniversalRewardConfigNS(0, 3, 0, 0, 0, 0, 0, new[] { "any_cake", "d2_cake_1" });

        // The translated placeholder merges with the cake already listed, so one of each becomes
        // two.
        Assert.Equal(new[] { "d2_cake_1", "d2_cake_1" }, bundle.ItemIds);
        Assert.Equal(0, bundle.GetItemQuantity("any_cake"));
    }

    [Theory]
    [InlineData(0, 3, 0.5f, 0)]
    [InlineData(-2, 3, 0.5f, 0)]
    [InlineData(1, 3, 0.2f, 1)]
    [InlineData(5, 3, 0.5f, 2)]
    [InlineData(7, 3, 0.5f, 4)]
    [InlineData(10, 3, 1.25f, 12)]
    [InlineData(10, 4, 0.5f, 10)]
    [InlineData(10, -1, 0.5f, 10)]
    public void Values_scale_by_the_scalar_at_the_player_level(int value, int level, float scalarAtThree, int expected)
    {
        // The level is used directly as an index, so level 3 reads the fourth entry. Levels 4 and
        // -1 fall outside the list and leave the value unscaled.
        var scalars = new List<float> { 1f, 1f, 1f, scalarAtThree };

        // Halves round to the even number: 2.5 gives 2, 3.5 gives 4 and 12.5 gives 12. A positive
        // value never drops to nothing in these rows: 1 at 0.2 still gives 1. Zero and negative
        // values give 0.
        Assert.Equal(expected, IUniversalRewardExtensions.GetScaledValue(value, level, scalars));
        Assert.Equal(Math.Max(0, value), IUniversalRewardExtensions.GetScaledValue(value, level, null));
    }

    [Fact]
    public void A_bundle_splits_into_one_bundle_per_currency_and_per_item()
    {
        using var game = new HeadlessGame();
        var reward = new UniversalRewardConfigNS(energy: 5, coins: 0, gems: 0, zestCoin: 0, cash: 0, experience: 0, vipPoints: 2, new[] { "ab1", "cd2", "ab1" });

        var parts = reward.Split();

        // Currencies come before items, and amounts of zero make no part. Both ab1 units stay
        // together in one bundle, so the parts follow distinct ids and not units.
        Assert.Equal(new[] { "e5 c0 g0 z0 $ 0 x0 v0 []", "e0 c0 g0 z0 $ 0 x0 v2 []", "e0 c0 g0 z0 $ 0 x0 v0 [ab1,ab1]", "e0 c0 g0 z0 $ 0 x0 v0 [cd2]" },
            parts.Select(Show));
        Assert.Empty(new UniversalRewardConfigNS().Split());
    }

    [Fact]
    public void The_currency_identifiers()
    {
        // The order counts in this comparison, and it differs from the order of a bundle's final
        // rewards, which starts with energy.
        Assert.Equal(new[] { "coins", "gems", "energy", "cash", "zestcoin", "xp", "vip" }, CurrenciesTransactionProcessor.AllCurrencyIdentifiers);
        Assert.True(CurrenciesTransactionProcessor.IsCurrencyIdentifier("xp"));
        Assert.False(CurrenciesTransactionProcessor.IsCurrencyIdentifier("ex_ex_1"));
        Assert.False(CurrenciesTransactionProcessor.IsCurrencyIdentifier(null));
    }

    /// <summary>Turns the placeholder "any_cake" into the first cake.</summary>
    private sealed class PlaceholderProcessor : IInventoryTransactionProcessor
    {
        public IReadOnlyList<string> InventoryIdentifiers => new[] { "any_cake" };
        public bool IsItemUnlocked(string inventoryIdentifier) => true;
        public int GetAmountOwned(string inventoryIdentifier) => 0;
        public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;
        public Task Transact(InventoryTransaction transaction) => Task.CompletedTask;
        /// <summary>
        /// Swaps the id and keeps the quantity, so the bundle's amounts survive translation.
        /// </summary>
        public InventoryTransaction? Translate(InventoryTransaction transaction) => new("d2_cake_1", transaction.Quantity);
    }
}
