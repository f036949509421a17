/*
 * Checks the shipped store data for consistency, without opening a game: product catalogue, local
 * price list and grant configuration are loaded once into static fields and compared with each
 * other. A product added to one of them alone, or given an id that fits the wrong grant pattern,
 * fails here and not during a purchase.
 */
using Brewnix.Shop;
using Platform.Store;
using Quorvanta.Purchasing.Runtime;

namespace Game.Tests.Shop;

/// <summary>The shipped product catalogue, the local store's price list and the grant steps' data agree.</summary>
public sealed class StoreCatalogueContentTests
{
    private static readonly IAPConfig[] Catalogue = PurchasesManager.LoadIapConfigs();
    private static readonly LocalStorePrices Prices = LocalStorePrices.LoadShipped();
    private static readonly StoreGrantsConfig Grants = StoreGrantsConfig.Load();

    [Fact]
    public void Every_product_has_a_store_price_between_099_and_1999_and_every_price_a_product()
    {
        // Comparing both sorted id lists finds a product without a price as well as a price
        // without a product.
        Assert.Equal(Catalogue.Select(c => c.Id).Order(), Prices.Prices.Keys.Order());
        Assert.All(Prices.Prices.Values, p => Assert.InRange(p, 0.99m, 19.99m));
        // The fallback price is text, so it has to match the formatted dollar price character by
        // character.
        Assert.All(Catalogue, c => Assert.Equal(LocalStorePrices.Format(Prices.Prices[c.Id], "USD"), c.FallbackPrice));
        Assert.All(Catalogue, c => Assert.NotNull(c.StoreIdFor("GooglePlay")));
        Assert.Equal(Catalogue.Length, Catalogue.Select(c => c.Id).Distinct().Count());
    }

    [Fact]
    public void The_issue_s_products_are_all_there()
    {
        string[] named = ["80_gems", "500_gems", "1200_gems", "1000_coins", "6000_coins", "out_of_energy_offer", "gpass_monthly", "po_garden_harvest", Grants._noAdsProductId];
        Assert.All(named, id => Assert.Contains(id, Catalogue.Select(c => c.Id)));
        // These counts are exact, so adding or removing a product of one of these families means
        // changing the number here.
        Assert.Equal(7, Catalogue.Count(c => c.Id.StartsWith("po_", StringComparison.Ordinal)));
        Assert.Single(Catalogue, c => c.Id.StartsWith("sup_", StringComparison.Ordinal));
        Assert.Equal(2, Catalogue.Count(c => c.Id.StartsWith("endless_offer_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_id_holds_only_the_pattern_of_its_kind_and_pack_ids_read_as_amounts()
    {
        foreach (var id in Catalogue.Select(c => c.Id))
        {
            // Patterns are searched anywhere in the id, so an id such as po_80_gems would match
            // two of them and be ambiguous for the grant.
            var patterns = BrewnixPurchaseProcessor.GrantPatterns.Where(p => id.Contains(p, StringComparison.Ordinal)).ToList();
            var expected = id.EndsWith("_gems", StringComparison.Ordinal) ? "gems"
                : id.EndsWith("_coins", StringComparison.Ordinal) ? "coins"
                : id.StartsWith("po_", StringComparison.Ordinal) ? "po_"
                : id.StartsWith("out_of_energy", StringComparison.Ordinal) ? "out_of_energy"
                : id.StartsWith("sup_", StringComparison.Ordinal) ? "sup_"
                : id.StartsWith("gpass_", StringComparison.Ordinal) ? "gpass_"
                : null;
            // An id of no listed kind, such as one starting with endless_offer_, must match no
            // pattern at all.
            Assert.Equal(expected == null ? [] : [expected], patterns);
            // The digits before the first underscore are the amount: 500_gems reads as 500.
            if (expected is "gems" or "coins") Assert.True(int.TryParse(id[..id.IndexOf('_')], out var amount) && amount > 0, id);
        }
        Assert.False(BrewnixPurchaseProcessor.MatchesAnyPattern(Grants._noAdsProductId));
    }

    [Fact]
    public void The_pack_lists_name_catalogue_packs_in_ascending_size()
    {
        foreach (var list in new[] { Grants._ascOrderGemsProducts, Grants._ascOrderCoinsProducts })
        {
            // A listed id that the catalogue does not know would make the resolved list shorter.
            Assert.Equal(list.Length, StoreGrantsConfig.Resolve(list, Catalogue).Length);
            // The sizes are compared as numbers, since as text 1200 would come before 500.
            var amounts = list.Select(id => int.Parse(id[..id.IndexOf('_')])).ToList();
            Assert.Equal(amounts.Order(), amounts);
        }
        // Equal counts catch a pack that was added to the catalogue but left out of the ordered
        // list.
        Assert.Equal(Catalogue.Count(c => c.Id.EndsWith("_gems", StringComparison.Ordinal)), Grants._ascOrderGemsProducts.Length);
        Assert.Equal(Catalogue.Count(c => c.Id.EndsWith("_coins", StringComparison.Ordinal)), Grants._ascOrderCoinsProducts.Length);
    }
}
