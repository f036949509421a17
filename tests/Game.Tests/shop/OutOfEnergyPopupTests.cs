/*
 * Drives the out-of-energy popup through its ways to refill: free, for gems, for an ad, and by way
 * of the shop when gems run short. Each test sets the save first, shows the popup through the
 * popup queue, clicks, lets the game settle and then compares energy, gems and reported events.
 * The claimedFirstOutOfEnergy flag decides whether the next refill is free, so tests about prices
 * or ads set it before showing the popup.
 */
using Brewnix.Shop;
using Brewnix.Vip;

namespace Game.Tests.Shop;

public class OutOfEnergyPopupTests
{
    private static OutOfEnergyPopupController Popup => OutOfEnergyPopupController.Instance!;

    /// <summary>
    /// Enqueuing does not show the popup at once, so this steps the game until the content is
    /// active and fails after the limit of 30 if something keeps it back.
    /// </summary>
    private static void Show(ShopTestScene scene)
    {
        scene.MakeWay();
        scene.Popups.ShowPopupIfNotEnqueued(Popup, true);
        scene.Game.StepUntil(() => Popup._content!.ActiveSelf, 30, because: "the popup shows");
    }

    private static void CloseAndSettle(ShopTestScene scene) => scene.Game.StepSeconds(0.5);

    // At level 5 on a fresh save: the first refill is free, then 10 and 20 gems; the shop's gem energy slot
    // shows the same doubled prices; closing the popup opens the day's out-of-energy offer.
    [Fact]
    public void The_first_refill_is_free_then_gems_double_and_closing_shows_the_energy_offer()
    {
        using var scene = ShopTestScene.Open(arrange: s =>
        {
            s.userState!.gems = 100;
            s.userState.energy = 0;
        });
        Show(scene);
        Assert.Equal("Free", Popup._priceTxt!.Text);
        Assert.False(Popup._adButtonRoot!.ActiveSelf);
        Popup.BuyEnergyClicked();
        CloseAndSettle(scene);
        // Energy started at 0, so the total equals exactly one refill.
        Assert.Equal(Popup._amountToBuy, scene.User.energy);
        Assert.True(scene.Record.claimedFirstOutOfEnergy);

        var costs = new List<int>();
        for (var i = 0; i < 2; i++)
        {
            Show(scene);
            var gems = scene.User.gems;
            // The shift gives 10 for i = 0 and 20 for i = 1, so 30 of the 100 gems are spent in
            // all.
            Assert.Equal((10 << i).ToString(), Popup._priceTxt!.Text);
            Popup.BuyEnergyClicked();
            CloseAndSettle(scene);
            costs.Add(gems - scene.User.gems);
        }
        Assert.Equal([10, 20], costs);
        Assert.Equal(3 * Popup._amountToBuy, scene.User.energy);
        // The free refill reports a cost of "0" rather than leaving it out; events of the same
        // name without a cost are filtered away.
        Assert.Equal(["0", "10", "20"], scene.Events("OutOfEnergy_Popup").Where(e => e.Parameters.ContainsKey("Cost")).Select(e => e.Parameters["Cost"]));

        scene.OpenShop();
        var gemSlot = scene.Shop.energyItems.First(s => s!.extraItemConfig!.currency == ShopCurrency.Gems)!;
        // After 10 and 20 the next doubling is 40, which shows that popup purchases also raise the
        // shop slot's price.
        Assert.Equal("40", gemSlot.priceTxt!.Text);
        scene.CloseShop();

        Show(scene);
        Popup.CloseBtnClicked();
        scene.Game.StepUntil(() => PersonalOfferPopupController.Instance!.ShownLayout != null, 60, because: "the energy offer shows");
        Assert.Equal("out_of_energy_offer", PersonalOfferPopupController.Instance!.ShownLayout!.Offer!.OfferItemId);
        Assert.Equal("out_of_energy_offer", scene.Offers.ActiveOutOfEnergyPO!.OfferItemId);
    }

    [Fact]
    public void A_vip_gem_discount_lowers_the_refill_price_with_the_fraction_dropped()
    {
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 50);
        scene.Record.claimedFirstOutOfEnergy = true;
        // The discount goes on all tiers so that the player's own tier does not matter: 10 less
        // 15% is 8.5, shown and charged as 8, which leaves 42 of 50 gems.
        foreach (var tier in PermanentBuffsController.Instance.VipTierConfigs) tier.gemDiscount = 15;
        Show(scene);
        Assert.Equal("8", Popup._priceTxt!.Text);
        Popup.BuyEnergyClicked();
        CloseAndSettle(scene);
        Assert.Equal(42, scene.User.gems);
    }

    [Fact]
    public void Too_few_gems_sends_the_player_to_the_shops_gems_and_brings_the_popup_back_after_it()
    {
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 3);
        scene.Record.claimedFirstOutOfEnergy = true;
        Show(scene);
        Popup.BuyEnergyClicked();
        // With 3 gems against a price of 10 nothing is spent; the click leads to the shop instead.
        Assert.Equal(3, scene.User.gems);
        scene.Game.StepUntil(() => scene.Shop.CanAutoScroll, 120, because: "the shop opens on its gems");
        scene.Game.StepSeconds(0.5);
        Assert.Equal(scene.Shop.SectionScrollPosition(scene.Shop.scrollRectContentTransform!, scene.Shop.gemsPanel!),
            scene.Shop.scrollRectContentTransform!.AnchoredPosition.Y, 1f);
        // The popup is already waiting in the queue while the shop is open, which is how it can
        // return once the shop closes.
        Assert.Contains(Popup, scene.Popups.PopupQueue);
        scene.CloseShop();
        scene.Game.StepUntil(() => Popup._content!.ActiveSelf, 60, because: "the popup comes back after the shop");
    }
}

public class OutOfEnergyAdRefillTests
{
    [Fact]
    public void An_ad_refill_after_the_free_one_grants_the_ad_amount_uses_ad_stock_and_reports_no_cost()
    {
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.energy = 0);
        // While the free refill is unclaimed the ad button stays hidden, so the flag and the ready
        // ads are both set before the popup shows.
        scene.Record.claimedFirstOutOfEnergy = true;
        Game.Tests.Board.BoardExtrasFixture.ReadyAds(scene.Board);

        var popup = OutOfEnergyPopupController.Instance!;
        scene.MakeWay();
        scene.Popups.ShowPopupIfNotEnqueued(popup, true);
        scene.Game.StepUntil(() => popup._content!.ActiveSelf, 30);
        Assert.True(popup._adButtonRoot!.ActiveSelf);
        var adEntry = scene.Shop.GetCurrentAdsForEnergyDto()!;
        // The stock is copied before the click because adEntry is read again afterwards to see it
        // drop by one.
        var stock = adEntry.availableCount;
        popup.AdsButtonClicked();
        Game.Tests.Board.BoardExtrasFixture.StepPastAdReward(scene.Board);
        scene.Game.StepSeconds(0.5);

        Assert.Equal(scene.Shop.GetCurrentAdsForEnergyConfig()!.amount, scene.User.energy);
        Assert.Equal(stock - 1, adEntry.availableCount);
        var refill = scene.Events("OutOfEnergy_Popup").Last().Parameters;
        Assert.Equal("50", refill["Value"]);
        // An ad refill leaves the cost out entirely, unlike the free refill, which reports "0".
        Assert.False(refill.ContainsKey("Cost"));
    }
}
