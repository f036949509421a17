/*
 * Follows an offer from purchase to grant on the shop test scene, with the popups around it. Gem
 * offers are paid and granted within TryBuyPersonalOffer, while money offers are only logged there
 * and granted later by PurchasePersonalOffer. Rewards split by kind: board items go to the
 * separate gift list, other items to whichever inventory processor is registered for their id, and
 * currencies to the balance. The later tests cover the success popup's flights, the offer popup's
 * closing and the pack pictures.
 */
using Brewnix.Configs;
using Brewnix.Shop;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;

namespace Game.Tests.Shop;

/// <summary>Buying and granting offers on the main board, with the shipped offers and their popups.</summary>
public class OfferGrantTests
{
    /// <summary>
    /// Stands in for the owner of one inventory id and keeps each transaction it is given, so a
    /// test can see what was routed through the inventory. It reports the item as unlocked and none
    /// owned, so neither answer blocks a grant.
    /// </summary>
    private sealed class RecordingProcessor(string id) : IInventoryTransactionProcessor
    {
        public List<InventoryTransaction> Granted { get; } = [];
        public IReadOnlyList<string> InventoryIdentifiers => [id];
        public bool IsItemUnlocked(string inventoryIdentifier) => true;
        public int GetAmountOwned(string inventoryIdentifier) => 0;
        public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

        public Task Transact(InventoryTransaction transaction)
        {
            Granted.Add(transaction);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Passes the transaction on unchanged, so the recorded id and quantity are the ones the
        /// reward asked for.
        /// </summary>
        public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;
    }

    [Fact]
    public void A_reward_puts_board_items_in_the_boards_gift_list_and_everything_else_through_the_inventory_and_balance()
    {
        using var scene = ShopTestScene.Open();
        var experience = new RecordingProcessor("hc_bonus_xp");
        // Registered before the reward is applied; the processor is found by its id, and
        // hc_bonus_xp would otherwise have this test's recorder nowhere in its path.
        InventoryRegistrar.Register(experience);
        var (coins, gems, energy) = (scene.User.coins, scene.User.gems, scene.User.energy);
        var granted = PersonalOffersManager.ApplyRewardsFromConfig(new PersonalOfferRewardConfig
        {
            itemRewardConfigs =
            [
                new() { itemRewardId = "hc_coffee_3", count = 2 },
                new() { itemRewardId = "hc_bonus_xp", count = 5 },
                new() { itemRewardId = "zz_nothing", count = 1 },
            ],
            coins = 30,
            gems = 7,
            energy = 12,
        });
        scene.Game.Step();

        // The result lists board items only: neither the experience nor the unknown id appears in
        // it.
        Assert.Equal([("hc_coffee_3", 2)], granted.Select(g => (g.configId, g.count)));
        Assert.Equal([("hc_coffee_3", 2)], scene.State.giftsState!.separateGiftsItems!.Select(g => (g.configId, g.count)));
        Assert.Equal([("hc_bonus_xp", 5)], experience.Granted.Select(t => (t.InventoryIdentifier, t.Quantity)));
        Assert.Equal((coins + 30, gems + 7, energy + 12), (scene.User.coins, scene.User.gems, scene.User.energy));
        // An id that nobody supports is logged and skipped, and the currencies are still paid.
        Assert.Contains(scene.Log.Lines, l => l.Message == "PersonalOffersManager.ApplyRewardsFromConfig: No gameboards support item zz_nothing");
    }

    [Fact]
    public void Buying_with_exactly_enough_gems_grants_at_once_and_leaves_none()
    {
        using var scene = ShopTestScene.Open();
        var offer = scene.Offers.personalOffers.First(o => o.OfferItemId == "po_bakery_box");
        offer.gemsCost = 40;
        // Exactly the price, the lowest balance that can still buy.
        scene.User.gems = 40;
        var energy = scene.User.energy;
        scene.Offers.TryBuyPersonalOffer(offer.OfferItemId);
        // The 40 gems are spent down to zero, so what remains is just the gems the offer itself
        // gives.
        Assert.Equal(offer.rewardConfig.gems, scene.User.gems);
        Assert.Equal(energy + offer.rewardConfig.energy, scene.User.energy);
        Assert.Contains(offer.OfferItemId, scene.OffersRecord.boughtOffers!);
        var buy = Assert.Single(scene.Events("Shop_Buy")).Parameters;
        Assert.Equal(("PersonalOffer", "gs", "40", "1"), (buy["Type"], buy["Currency"], buy["Cost"], buy["Count"]));
        // Offers paid in gems do not raise the purchase count.
        Assert.Equal(0, scene.User.purchaseCount);
        Assert.Contains(PersonalOfferSuccessPopupController.Instance, scene.Popups.PopupOverlapQueue);
    }

    [Fact]
    public void Too_few_gems_shows_the_out_of_currency_popup_and_grants_nothing()
    {
        using var scene = ShopTestScene.Open();
        var offer = scene.Offers.personalOffers.First(o => o.OfferItemId == "po_bakery_box");
        offer.gemsCost = 40;
        // One gem below the price of 40, so together with the test above this pins the comparison
        // at the exact cost.
        scene.User.gems = 39;
        scene.Offers.TryBuyPersonalOffer(offer.OfferItemId);
        Assert.Equal(39, scene.User.gems);
        Assert.Empty(scene.OffersRecord.boughtOffers!);
        Assert.Equal(OutOfCurrencyType.Gems, OutOfCurrencyPopupController.Instance!.currencyType);
        Assert.Empty(scene.Events("Shop_Buy"));
    }

    [Fact]
    public void A_money_offer_is_logged_then_bought_through_the_store_and_granted_only_by_it()
    {
        using var scene = ShopTestScene.Open();
        var gems = scene.User.gems;
        scene.Offers.TryBuyPersonalOffer("po_welcome_basket");
        var buy = Assert.Single(scene.Events("Shop_Buy")).Parameters;
        Assert.Equal("dr", buy["Currency"]);
        // Parsed with the invariant culture and compared to five decimals, so the way the number
        // is written does not matter.
        Assert.Equal(0.99, double.Parse(buy["Cost"], System.Globalization.CultureInfo.InvariantCulture), 5);
        // Logging comes first and nothing is granted yet: balance and record stay unchanged until
        // the store has answered.
        Assert.Equal(gems, scene.User.gems);
        Assert.Empty(scene.OffersRecord.boughtOffers!);
        scene.Game.StepUntil(() => scene.PurchaseAnswers.Count > 0, 120, because: "the store front answers");
        Assert.Equal(["po_welcome_basket"], scene.PurchaseAnswers);

        // The test makes the grant call itself; the store's answer above is only recorded by the
        // scene.
        scene.Offers.PurchasePersonalOffer("po_welcome_basket");
        Assert.Equal(["po_welcome_basket"], scene.OffersRecord.boughtOffers);
        Assert.Null(scene.Offers.ActivePersonalOffer);
        // Once granted, the offer is no longer active and has left the list of running ones.
        Assert.DoesNotContain(scene.OffersRecord.personalOffers!, o => o.offerItemId == "po_welcome_basket");
    }

    // Coins, energy and a board item: three flights at once; the item lands on the gift button; then the completion
    // (the item in the gift line) runs once, and a second tap meanwhile does nothing.
    [Fact]
    public void The_success_popup_flies_every_reward_at_once_and_completes_once_after_the_last()
    {
        using var scene = ShopTestScene.Open();
        scene.MakeWay();
        var popup = PersonalOfferSuccessPopupController.Instance!;
        var offer = new PersonalOfferConfig
        {
            duration = -1,
            rewardConfig = new PersonalOfferRewardConfig { coins = 50, energy = 20, itemRewardConfigs = [new() { itemRewardId = "te_tea_2", count = 1 }] },
        };
        var completions = 0;
        popup.SetupPopup(offer, () => completions++);
        scene.Popups.ShowPopup(popup, true);
        scene.Game.StepSeconds(0.4);
        // The board item comes first and has no currency type, hence the null.
        Assert.Equal([null, MergeSequenceType.Energy, MergeSequenceType.Coins], popup.personalOfferLayout!.RewardItems.Select(r => r.currencyType));

        // Finds views whose flight is running now; idle ones do not count.
        static List<Quorvanta.UI.Runtime.FlyItemView> Flying() =>
            SceneObject.FindObjectsOfType<Quorvanta.UI.Runtime.FlyItemView>().Where(v => v.CurrentSequence is { IsActive: true }).ToList();
        // Flights already in the air are remembered, so only those started by the close button are
        // counted below.
        var before = Flying();
        popup.CloseBtnClicked();
        // The second press comes before the flights have started to land, and must add neither
        // flights nor a completion.
        popup.CloseBtnClicked();
        scene.Game.Step();
        Assert.Equal(3, Flying().Except(before).Count());
        // The rewards are still in the air, so the completion has not run yet.
        Assert.Equal(0, completions);
        // A null currency type stands for a board item, whose target is the gift button.
        Assert.Equal(Brewnix.Gifts.GiftsControllerScript.Instance!.GiftsFlyItemTargetTransformPositionScreenSpace, PersonalOfferSuccessPopupController.Target(null));

        // The flights' lengths are jittered: the completion comes when the last one lands, then the popup fades out.
        scene.Game.StepUntil(() => completions > 0, 300, because: "the last flight lands");
        scene.Game.StepUntil(() => !popup.content!.ActiveSelf, 60, because: "the popup fades out");
        // One more second would expose a second completion from the repeated press.
        scene.Game.StepSeconds(1);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Closing_the_offer_popup_at_level_three_points_to_the_shop_button(int level, bool forced)
    {
        using var scene = ShopTestScene.Open(level);
        // Lowered so that an offer can start at each of the three levels tested, level 2 included.
        scene.Offers._requiredLevel = 1;
        scene.Offers.TryTriggerPersonalOffer();
        scene.MakeWay();
        var popup = PersonalOfferPopupController.Instance!;
        scene.Popups.ShowPopupIfNotEnqueued(popup, true);
        scene.Game.StepUntil(() => popup.ShownLayout != null, 60, because: "the offer shows");
        var shown = popup.ShownLayout;
        popup.ShowPopup();
        // Showing the popup again while it is open keeps the layout and does not build another.
        Assert.Same(shown, popup.ShownLayout);

        popup.CloseBtnClicked();
        scene.Game.StepSeconds(0.5);
        Assert.Null(popup.ShownLayout);
        // Only level 3 forces the shop button's notification; the levels on either side leave it
        // off.
        Assert.Equal(forced, Brewnix.Shell.ShopButtonController.Instance!.IsNotificationForceEnable);
    }

    [Fact]
    public void The_offer_popup_without_an_offer_logs_and_closes()
    {
        using var scene = ShopTestScene.Open();
        var popup = PersonalOfferPopupController.Instance!;
        // Buying the active offer leaves none to show, which is the state this test needs.
        scene.Offers.PurchasePersonalOffer(scene.Offers.ActivePersonalOffer!.OfferItemId);
        popup.ShowPopup();
        scene.Game.StepSeconds(0.5);
        Assert.Contains(scene.Log.Lines, l => l.Message == PersonalOfferPopupController.NoOffersMessage);
        Assert.False(popup.content!.ActiveSelf);
    }

    [Theory]
    [InlineData("gems", 0, "gems_0")]
    [InlineData("gems", 2, "gems_2")]
    [InlineData("coins", 1, "coins_1")]
    [InlineData("coins", 5, "coins_2")]
    [InlineData("vip", 9, "vip_1")]
    public void The_pack_picture_is_the_tiers_and_a_pack_missing_from_its_list_shows_the_last(string type, int tier, string picture)
    {
        using var scene = ShopTestScene.Open();
        var popup = PurchaseSuccessPopupController.Instance!;
        // Same compares references, so it must be the very picture the shop's art gives. Tier 5
        // for coins falls back to coins_2 and tier 9 for vip to vip_1, the last picture of each
        // list.
        Assert.Same(ShopArt.Shop(picture), popup.Picture(type, tier));
        popup.SetupPopup(type, 1200, tier);
        popup.ShowPopup();
        // The amount is shown with a thousands separator.
        Assert.Equal("1,200", popup.purchaseAmount!.Text);
    }
}
