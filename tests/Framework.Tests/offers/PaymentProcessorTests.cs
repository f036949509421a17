/*
 * Checks how the price of an offer panel is classified and paid, from the first affordability test
 * to the change in owned amounts. A PaymentProcessor is built from one inventory transaction,
 * reports a PaymentType, and pays through the registered inventory processors, the ads service or
 * the store. For a store product the purchase itself only adds an owned unit, and the payment then
 * takes that unit away, so tests look for a count of 0 after a paid panel. Tests that need the
 * store start a PurchaseTestbed with RecordingUnitStep as the grant step.
 */
using Engine.Core;
using Framework.Tests.purchasing;
using Framework.Tests.Support;
using Platform.Store;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Purchasing.Runtime;

namespace Framework.Tests.offers;

/// <summary>Panel prices: free, a rewarded ad, an inventory amount and a store product (bought, or owned from earlier).</summary>
public sealed class PaymentProcessorTests : HeadlessFrameworkTest
{
    /// <summary>
    /// The store product 100_gems, whose units are counted by _units. It is a different id from the
    /// "gems" currency held in the wallet.
    /// </summary>
    private const string Pack = PurchaseTestbed.Gems;
    private readonly Wallet _wallet = new();
    private readonly ScriptedAds _ads = new();
    private readonly OwnedUnits _units = new();

    public PaymentProcessorTests()
    {
        InventoryRegistrar.Register(_wallet);
        InventoryRegistrar.Register(_units);
        InventoryRegistrar.Register(new FreeItemTransactionProcessor());
        OfferRewardedAds.Service = _ads;
    }

    /// <summary>
    /// Builds a new processor per call, so the price is judged with the store and the owned amounts
    /// as they stand at that moment.
    /// </summary>
    private bool Pay(string id, int quantity = 1) => Game.Run(new PaymentProcessor(new InventoryTransaction(id, quantity)).MakePayment(), 4000);

    /// <summary>
    /// In the second row the ad is shown but ends without its reward, so it counts as shown yet
    /// unpaid. In the last two rows no ad is shown.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> AdEndings() => new()
    {
        // an ads service, an ad available, it ends rewarded: paid
        { true, true, true, true },
        { true, true, false, false },
        { true, false, true, false },
        { false, true, true, false },
    };

    [Theory]
    [MemberData(nameof(AdEndings))]
    public void An_ad_price_is_paid_only_by_an_ad_that_ends_with_its_reward(bool service, bool available, bool rewarded, bool paid)
    {
        (_ads.HasAdsService, _ads.Available, _ads.Rewarded) = (service, available, rewarded);
        var processor = new PaymentProcessor(new InventoryTransaction("ads", 1));

        Assert.Equal(PaymentType.Ads, processor.PaymentType);
        Assert.Equal(service && available, processor.CanAttemptPayment());
        Assert.Equal(paid, Game.Run(processor.MakePayment()));
        // MakePayment runs even when CanAttemptPayment is false, so this also shows that it starts
        // no ad by itself in that case.
        Assert.Equal(service && available ? 1 : 0, _ads.Shown);
    }

    [Fact]
    public void A_free_price_is_paid_at_once_and_a_currency_price_only_when_affordable()
    {
        Assert.Equal(PaymentType.Free, new PaymentProcessor(new InventoryTransaction("free", 1)).PaymentType);
        Assert.True(Pay("free"));

        _wallet.Owned["gems"] = 9;
        Assert.False(new PaymentProcessor(new InventoryTransaction("gems", 10)).CanAttemptPayment());
        Assert.False(Pay("gems", 10));
        // A refused payment takes nothing, not even the 9 that are there. With 12 owned, a
        // transaction of -10 leaves 2.
        Assert.Equal(9, _wallet.Owned["gems"]);
        _wallet.Owned["gems"] = 12;
        Assert.True(Pay("gems", 10));
        Assert.Equal(2, _wallet.Owned["gems"]);
    }

    [Fact]
    public void Before_the_store_answers_a_store_product_pays_only_from_owned_units()
    {
        // No testbed is started here, so the product is not yet known as a store product and is
        // treated as a plain inventory amount.
        Assert.Equal(PaymentType.Inventory, new PaymentProcessor(new InventoryTransaction(Pack, 1)).PaymentType);
        Assert.False(Pay(Pack));
        _units.Owned = 1;
        Assert.True(Pay(Pack));
        Assert.Equal(0, _units.Owned);
    }

    [Fact]
    public void A_store_product_owned_from_earlier_pays_without_a_new_purchase()
    {
        var bed = new PurchaseTestbed(Game);
        bed.Start(new RecordingUnitStep(_units));
        // Set after the start and without a purchase, as if left over from an earlier session.
        _units.Owned = 1;
        var processor = new PaymentProcessor(new InventoryTransaction(Pack, 1));

        Assert.Equal(PaymentType.IAP, processor.PaymentType);
        Assert.True(Game.Run(processor.MakePayment()));

        Assert.Equal(0, _units.Owned);
        // An empty list means the confirmation dialog never opened: an owned unit is used before a
        // new one is bought.
        Assert.Empty(bed.Dialog.Asked);
    }

    [Fact]
    public void A_bought_store_product_pays_once_its_unit_is_recorded_and_a_cancelled_one_changes_nothing()
    {
        var bed = new PurchaseTestbed(Game);
        bed.Start(new RecordingUnitStep(_units));

        // Scripts one answer only. The second payment meets the dialog without a scripted answer
        // and goes through.
        bed.Dialog.Answer(PurchaseConfirmationAnswer.Cancel);
        Assert.False(Pay(Pack));
        Assert.Equal(0, _units.Owned);

        Assert.True(Pay(Pack));
        // The grant step added one unit and the payment took it, so the count is back at 0.
        Assert.Equal(0, _units.Owned);
        Assert.Equal([Pack, Pack], bed.Dialog.Asked);
    }

    [Fact]
    public void A_bought_unit_not_recorded_within_thirty_seconds_leaves_the_panel_unpaid_and_the_late_unit_owned()
    {
        var bed = new PurchaseTestbed(Game);
        // The step still reports success but records no unit, which leaves the payment waiting.
        var step = new RecordingUnitStep(_units) { Record = false };
        bed.Start(step);
        var payment = new PaymentProcessor(new InventoryTransaction(Pack, 1)).MakePayment();

        // The wait for the unit can begin only after the grant step ran, so the seconds are
        // counted from here: still open after 29, given up by 30.5.
        Game.StepUntil(() => step.Taken, 60);
        Game.StepSeconds(29);
        Assert.False(payment.IsCompleted);
        Game.StepSeconds(1.5);

        Assert.False(Game.Run(payment));
        Assert.Single(Logged(LogLevel.Warning, "was not recorded within 30 s"));
        _units.Owned++; // the grant lands late: the unit stays for the next opening
        // Record is still false, so a new purchase could not supply a unit; only the late one can
        // have paid.
        Assert.True(Pay(Pack));
    }

    [Fact]
    public void A_store_price_of_more_than_one_unit_is_warned_about()
    {
        var bed = new PurchaseTestbed(Game);
        bed.Start(new RecordingUnitStep(_units));

        // Building the processor is enough to log the warning; no payment is made.
        _ = new PaymentProcessor(new InventoryTransaction(Pack, 2));

        Assert.Single(Logged(LogLevel.Warning, "IAP product '100_gems' has quantity 2 which is not 1"));
    }

    /// <summary>Owned units of the test store product.</summary>
    private sealed class OwnedUnits : DataAssetInventoryTransactionProcessor
    {
        public int Owned;

        public override IReadOnlyList<string> InventoryIdentifiers => [Pack];

        public override int GetAmountOwned(string inventoryIdentifier) => Owned;

        public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

        public override Task Transact(InventoryTransaction transaction)
        {
            // Payments arrive as negative quantities, so the same addition both grants and takes
            // units.
            Owned += transaction.Quantity;
            return Task.CompletedTask;
        }
    }

    /// <summary>The last grant step: records one owned unit of the bought product (unless told not to).</summary>
    private sealed class RecordingUnitStep(OwnedUnits units) : PurchaseProcessor
    {
        public bool Record = true;
        public bool Taken;

        public override bool IsReadyToProcessPurchases() => true;

        public override Task<bool> ProcessPurchase(string productId)
        {
            // Set before the Record check, so a test can tell that the step ran even when it
            // recorded nothing.
            Taken = true;
            if (Record) units.Owned++;
            return Task.FromResult(true);
        }
    }
}
