/*
 * Checks the parts that surround a purchase: the mapping of catalogue entries to store ids, the
 * price label, and what happens to a purchase whose receipt cannot be verified. The label tests
 * build the label before the store is created, so they cover the wait as well as the final text.
 * The receipt test starts a working store first and then swaps its verifier for one without a key.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Platform.Store;
using Platform.Store.Receipts;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.purchasing;

/// <summary>The pieces around the store front: catalogue entries, price labels, the awaitable purchaser, the key check.</summary>
public sealed class PurchaseFrontPiecesTests : HeadlessFrameworkTest
{
    [Fact]
    public void A_catalogue_entry_maps_each_store_id_to_its_store_and_refuses_an_unknown_store()
    {
        var entry = new IAPConfig("100_gems", "$0.99", ProductType.Consumable,
            new IAPConfig.StoreIdConfig("gems.android", AppStore.GooglePlay), new IAPConfig.StoreIdConfig("gems.ios", AppStore.AppleAppStore));

        // StoreIds goes from a store's product id to the names of its stores, while StoreIdFor
        // goes the other way, from store name to id.
        Assert.Equal(["GooglePlay"], entry.StoreIds["gems.android"]);
        Assert.Equal(["AppleAppStore"], entry.StoreIds["gems.ios"]);
        Assert.Equal("gems.android", entry.StoreIdFor("GooglePlay"));

        // 7 is no defined AppStore value. The constructor accepts it, and the error comes only
        // when StoreIds is read.
        var broken = new IAPConfig("x", "", ProductType.Consumable, new IAPConfig.StoreIdConfig("x", (AppStore)7));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => broken.StoreIds);
        // Compares the start only, since ArgumentOutOfRangeException may append the parameter name
        // and the actual value to its message.
        Assert.StartsWith("IAPConfig.Store: Unknown store: 7", error.Message);
    }

    /// <summary>
    /// The fallback is the entry's own price text. In the last row the currency is EUR but the
    /// store fails to start, so the label shows "$0.99" and not "EUR0.99".
    /// </summary>
    public static TheoryData<string, bool, string, string, bool> PriceLabels() => new()
    {
        // currency, store starts, product, label, fallback used
        { "USD", true, PurchaseTestbed.Gems, "$0.99", false },
        { "EUR", true, PurchaseTestbed.Gems, "EUR0.99", false },
        { "USD", true, PurchaseTestbed.Unlisted, "$1.99", true },
        { "EUR", false, PurchaseTestbed.Gems, "$0.99", true },
    };

    [Theory]
    [MemberData(nameof(PriceLabels))]
    public void A_price_label_waits_for_the_store_then_shows_its_price_or_the_fallback(string currency, bool storeStarts, string productId, string expected,
        bool fallback)
    {
        var bed = new PurchaseTestbed(Game, new LocalStoreSettings { InitializationFailure = storeStarts ? null : InitializationFailureReason.AppNotKnown }, currency);
        var label = Label(productId);
        Game.StepFrames(3);
        Assert.Equal("…", label.Text);

        // The store comes up only now, after the label has spent three frames on its placeholder.
        bed.Create();
        Game.StepFrames(6);

        Assert.Equal(expected, label.Text);
        // The fallback is logged exactly once, so a label that retried and warned on each frame
        // would fail.
        Assert.Equal(fallback ? 1 : 0, Logged(LogLevel.Warning, "IAPPriceComponent.UpdatePrice: Product not found for IAPConfig " + productId).Count);
    }

    [Fact]
    public void A_label_whose_entry_changes_while_it_waits_shows_the_price_of_the_entry_set_last()
    {
        var bed = new PurchaseTestbed(Game);
        var label = Label(PurchaseTestbed.Unlisted);
        Game.StepFrames(2);
        var price = label.SceneObject.GetComponent<IAPPriceComponent>()!;

        // Changed while the first update is still waiting. The price must be looked up from the
        // entry held when the store answers, so "$7.99" appears and not the "$1.99" of the first
        // entry.
        price.SetIAPConfig(PurchaseTestbed.Catalogue[1]);
        Assert.True(price.IsUpdatingPrice);
        bed.Create();
        Game.StepFrames(6);

        Assert.Equal("$7.99", label.Text);
        Assert.False(price.IsUpdatingPrice);
    }

    [Fact]
    public void A_receipt_that_cannot_be_checked_for_want_of_a_key_keeps_the_purchase_with_the_store()
    {
        var bed = new PurchaseTestbed(Game);
        var step = bed.Step("grant");
        bed.Start(step);
        // Points the verifier at a folder this test never creates, so it finds no key there.
        StoreServices.ReceiptVerifier = StoreReceiptVerifier.FromSettings(Path.Combine(Game.DataPath, "elsewhere"));
        // Cleared after the start, so that the front takes up the verifier set above instead of
        // the one it already holds.
        bed.Front._receiptVerifier = null;

        bed.Buy(PurchaseTestbed.Gems);

        Assert.Empty(step.Offered);
        Assert.Equal(["failed 100_gems SignatureInvalid"], bed.Events);
        // The failed check must not complete the purchase: it was never offered to the grant step,
        // and it stays pending in the store.
        Assert.Single(bed.Store.PendingPurchases);
        Assert.Single(Logged(LogLevel.Error, "cannot be verified"));
    }

    /// <summary>
    /// First throws on an id that is not in the catalogue, so even the Unlisted product needs an
    /// entry there; it is only the store that does not know it.
    /// </summary>
    private static Label Label(string productId)
    {
        var canvas = Ui.Canvas("Shop");
        var label = Ui.Label(canvas.SceneObject, "Price", "…", new System.Numerics.Vector2(200, 60));
        label.SceneObject.AddComponent<IAPPriceComponent>(c =>
        {
            c._priceText = label;
            c._iapConfig = PurchaseTestbed.Catalogue.First(e => e.Id == productId);
        });
        return label;
    }
}
