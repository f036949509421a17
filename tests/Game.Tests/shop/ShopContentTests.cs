/*
 * Checks the shipped shop and offer data for mistakes that would otherwise surface only in play.
 * Load gathers the shop config, the offers config and the sets of known item and product ids, and
 * each test compares these with one another. No purchase is run; the rules are about ids that
 * resolve, ids that match a single grant pattern, and amounts, prices and list lengths that other
 * code and tests rely on.
 */
using Brewnix.Gameboard;
using Brewnix.Shop;
using Quorvanta.Purchasing.Runtime;
using TestSupport;

namespace Game.Tests.Shop;

/// <summary>Walks the shipped shop and offers: every id resolves, products carry only their own grant pattern, the pools are sound.</summary>
public class ShopContentTests
{
    private static readonly string[] GrantPatterns = ["gems", "coins", "po_", "out_of_energy", "sup_", "gpass_"];

    /// <summary>
    /// The headless game is needed only while the configs load and is disposed on return. Ids are
    /// compared by ordinal, so a difference in case counts as unknown, and items come from the
    /// "main" board alone.
    /// </summary>
    private static (ShopConfig Shop, PersonalOffersConfig Offers, HashSet<string> Items, HashSet<string> Products) Load()
    {
        using var game = new HeadlessGame();
        var items = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main").MergeSequencesItems
            .SelectMany(line => line.mergeSequencesItems).Select(item => item.ItemId!).ToHashSet(StringComparer.Ordinal);
        var products = PurchasesManager.LoadIapConfigs().Select(c => c.Id).ToHashSet(StringComparer.Ordinal);
        return (ShopConfig.Load(), PersonalOffersConfig.Load(), items, products);
    }

    [Fact]
    public void Every_item_and_product_of_the_shop_and_the_offers_resolves()
    {
        var (shop, offers, items, products) = Load();
        var dailies = shop.shopDailyFreeItemConfigs.Concat(shop.shopForcedInitialDailyItemConfigs).Concat(shop.shopDailyItemConfigs).ToList();
        Assert.All(dailies.Select(d => d.itemConfigId).Concat(shop.shopBoxItemConfigs.Select(b => b.itemConfigId)), id => Assert.Contains(id, items));
        var rewards = offers.personalOffers.Select(o => o.rewardConfig).Concat(offers.supplyOffers.SelectMany(s => new[] { s.rewardConfig, s.dailyRewardConfig }));
        Assert.All(rewards.SelectMany(r => r.itemRewardConfigs), r => Assert.Contains(r.itemRewardId, items));
        // Only slots sold for dollars need a store product; gem and ad slots are left out of the
        // check.
        var sold = shop.ExtraSlots.Where(s => s.currency == ShopCurrency.Dollar).Select(s => s.productId)
            .Concat(offers.personalOffers.Select(o => o.productId)).Concat(offers.supplyOffers.Select(s => s.productId));
        Assert.All(sold, id => Assert.Contains(id, products));
        // Both lines and the two single offers refer to personal offers by product id, so an id
        // without a record here could not be started.
        var records = offers.personalOffers.Select(o => o.productId).ToHashSet();
        Assert.All(offers.paidPersonalOffers.Concat(offers.nonPaidPersonalOffers).Append(offers.outOfEnergyOffer).Append(offers.eventGardenOffer),
            id => Assert.Contains(id, records));
        // An empty picture name is allowed; any other must load as a sprite.
        Assert.All(offers.personalOffers, o => Assert.True(ShopArt.Load("sprites/shop/" + o.picture + ".png") != null || o.picture == "", o.picture));
    }

    // A pack or offer product carries exactly its own grant pattern, so the game's grant step applies one grant;
    // the catalogue's other products (no-ads, endless offers) carry none.
    [Fact]
    public void Every_product_id_carries_only_its_own_grant_pattern()
    {
        var (shop, offers, _, products) = Load();
        // Patterns match anywhere in the id, so "po_gems" would count 2 and fail, while
        // "out_of_energy_offer" counts 1.
        int Patterns(string id) => GrantPatterns.Count(p => id.Contains(p, StringComparison.Ordinal));
        Assert.All(shop.gemsItems.Concat(shop.coinsItems).Where(s => s.currency == ShopCurrency.Dollar), s => Assert.Equal(1, Patterns(s.productId)));
        Assert.All(offers.personalOffers.Select(o => o.productId).Concat(offers.supplyOffers.Select(s => s.productId)), id => Assert.Equal(1, Patterns(id)));
        Assert.All(products.Where(id => id.Contains("no_ads", StringComparison.Ordinal) || id.StartsWith("endless_", StringComparison.Ordinal)), id => Assert.Equal(0, Patterns(id)));
        // The id spells out the amount, so 500 gems must be sold as "500_gems"; changing one
        // without the other fails here.
        Assert.All(shop.gemsItems.Where(s => s.currency == ShopCurrency.Dollar), s => Assert.Equal(s.productId, s.amount + "_gems"));
        Assert.All(shop.coinsItems.Where(s => s.currency == ShopCurrency.Dollar), s => Assert.Equal(s.productId, s.amount + "_coins"));
    }

    [Fact]
    public void The_daily_ids_are_distinct_the_energy_slots_sell_for_an_ad_and_for_gems_and_the_lines_are_long_enough()
    {
        var (shop, offers, _, _) = Load();
        var ids = shop.shopDailyFreeItemConfigs.Concat(shop.shopForcedInitialDailyItemConfigs).Concat(shop.shopDailyItemConfigs)
            .Select(d => d.shopDailyItemDto.dailyItemId).ToList();
        // Ids must differ across all three daily lists together, not just within each.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.InRange(shop.shopDailyItemConfigs.Count, 6, 8);
        Assert.Equal(2, shop.shopForcedInitialDailyItemConfigs.Count);
        Assert.Contains(shop.energyItems, e => e is { currency: ShopCurrency.Ad, amount: 50, shopExtraItemDto.availableCount: 3 });
        // The doubling that the popup tests see as 10, 20 and 40 starts from this price and flag.
        Assert.Contains(shop.energyItems, e => e is { currency: ShopCurrency.Gems, amount: 100, increaseRefreshPrice: true, shopExtraItemDto: { availableCount: 5, price: 10 } });
        Assert.Equal(10, shop.refreshPrice);
        // Past its end a line goes on at position 1, which exists only with two or more entries.
        Assert.True(offers.paidPersonalOffers.Count >= 2 && offers.nonPaidPersonalOffers.Count >= 2);
        var energy = offers.personalOffers.Single(o => o.productId == offers.outOfEnergyOffer);
        // Counted from local midnight, 86400 seconds cover the whole day, so the offer is still
        // running however late the popup is closed.
        Assert.Equal((200, 86400), (energy.rewardConfig.energy, energy.duration));
    }
}
