/*
 * Checks what a single shop slot shows and does when its buy button is clicked: price and
 * discount, stock, reported event, granted goods and refusal for lack of currency. The tests take
 * a slot from an opened ShopTestScene, sometimes give it a deal of their own, and compare balances
 * and stock before and after the click. Deals and energy paid in game currency settle during the
 * click, whereas a money pack has to wait for the store's answer.
 */
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Vip;
using Quorvanta.Purchasing.Runtime;

namespace Game.Tests.Shop;

public class ShopItemTests
{
    // The label shows the discounted price rounded; a purchase takes it with the fraction dropped.
    [Theory]
    [InlineData(ShopCurrency.Coins, 13f, 10, "12", 11)]
    [InlineData(ShopCurrency.Gems, 13f, 10, "12", 11)]
    [InlineData(ShopCurrency.Coins, 100f, 0, "100", 100)]
    [InlineData(ShopCurrency.Coins, 0f, 10, "Free", 0)]
    [InlineData(ShopCurrency.Gems, 0.01f, 0, "Free", 0)]
    public void A_deal_shows_its_discounted_price_rounded_and_takes_it_floored(ShopCurrency currency, float price, int discount, string shown, int taken)
    {
        // Worked example: 13 less 10 percent is 11.7, shown as 12 but charged as 11. A price of
        // 0.01 rounds to 0, so it reads Free and takes nothing.
        using var scene = ShopTestScene.Open(arrange: s =>
        {
            s.userState!.coins = 1000;
            s.userState.gems = 1000;
        });
        // The discount is written to all tiers, so the result does not depend on the player's own
        // tier.
        foreach (var tier in PermanentBuffsController.Instance.VipTierConfigs)
        {
            tier.coinDiscount = discount;
            tier.gemDiscount = discount;
        }
        scene.OpenShop();
        var slot = scene.Daily(1);
        slot.dailyConfig = ShopTestScene.Deal(77, "co_cookie_1", currency, price, 2);
        // Replacing the configuration does not redraw the slot, so the label and icon are updated
        // by hand.
        slot.UpdateWithConfig();
        Assert.Equal(shown, slot.priceTxt!.Text);
        Assert.Equal(shown != "Free", slot.iconRoot!.ActiveSelf);

        slot.BuyBtnClicked();
        Assert.Equal(1000 - taken, currency == ShopCurrency.Coins ? scene.User.coins : scene.User.gems);
        // The deal starts with two in stock, so one purchase leaves one, even when the price was
        // nothing.
        Assert.Equal(1, slot.dailyConfig.shopDailyItemDto.availableCount);
    }

    [Fact]
    public void An_energy_offer_of_100_gives_100_three_times_then_25_twice_then_sells_out_with_a_doubling_price()
    {
        // The five purchases cost 10 + 20 + 40 + 80 + 160 = 310 gems, so 1000 leave enough to show
        // that the sixth click fails for lack of stock and not of gems.
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 1000);
        scene.OpenShop();
        var slot = scene.Shop.energyItems.First(s => s!.extraItemConfig!.currency == ShopCurrency.Gems)!;
        Assert.Equal((100, 5, 10f), (slot.extraItemConfig!.amount, slot.extraItemConfig.shopExtraItemDto.availableCount, slot.extraItemConfig.shopExtraItemDto.price));
        var granted = new List<int>();
        var paid = new List<int>();
        // Six clicks on a stock of five: the last must neither grant nor charge anything.
        for (var i = 0; i < 6; i++)
        {
            var (energy, gems) = (scene.User.energy, scene.User.gems);
            slot.BuyBtnClicked();
            granted.Add(scene.User.energy - energy);
            paid.Add(gems - scene.User.gems);
        }
        Assert.Equal([100, 100, 100, 25, 25, 0], granted);
        Assert.Equal([10, 20, 40, 80, 160, 0], paid);
        Assert.False(slot.buyBtn!.ActiveSelf);
        Assert.Equal("Sold out", slot.leftTxt!.Text);
        // The reported item is named after the amount really granted, so it changes from 100 to 25
        // with the fourth purchase. The sixth click reports nothing.
        Assert.Equal(["100_energy", "100_energy", "100_energy", "25_energy", "25_energy"],
            scene.Events("Shop_Buy").Select(e => e.Parameters["Item"]));
        // The stock is also written to the saved record, where this offer is the second entry.
        Assert.Equal(0, scene.Record.energyItems![1].availableCount);
    }

    [Fact]
    public void The_free_daily_gift_reports_its_stock_clears_the_free_gift_and_goes_to_the_gift_queue()
    {
        using var scene = ShopTestScene.Open();
        scene.OpenShop();
        var gift = scene.Daily(0);
        var item = gift.dailyConfig!.itemConfigId;
        gift.BuyBtnClicked();
        scene.Game.Step();
        // Count is the stock before the purchase: it reads 1 although the slot is sold out
        // afterwards.
        var buy = Assert.Single(scene.Events("Shop_Buy")).Parameters;
        Assert.Equal(("Daily", item, "1", "cs", "0"), (buy["Type"], buy["Item"], buy["Count"], buy["Currency"], buy["Cost"]));
        Assert.False(scene.Record.dailyFreeGift);
        Assert.Equal("Sold out", gift.leftTxt!.Text);
        Assert.False(gift.buyBtn!.ActiveSelf);
        // The gift is not paid out directly but waits in the player's gift list.
        Assert.Contains(item, scene.State.giftsState!.giftConfigIds!);
    }

    [Fact]
    public void A_money_pack_only_starts_the_store_purchase()
    {
        using var scene = ShopTestScene.Open();
        scene.OpenShop();
        var pack = scene.Shop.gemsItems[0]!;
        var stock = pack.extraItemConfig!.shopExtraItemDto.availableCount;
        var gems = scene.User.gems;
        pack.BuyBtnClicked();
        // Right after the click nothing is reported, granted or taken from stock; that is left to
        // the store's answer.
        Assert.Empty(scene.Events("Shop_Buy"));
        Assert.Equal((stock, gems), (pack.extraItemConfig.shopExtraItemDto.availableCount, scene.User.gems));
        scene.Game.StepUntil(() => scene.PurchaseAnswers.Count > 0, 120, because: "the store front answers");
        // The scene collects failed, deferred and successful answers in one list, so this proves
        // that the store was asked for this product, not that the purchase succeeded.
        Assert.Equal(["80_gems"], scene.PurchaseAnswers);
        Assert.Equal("$0.99", pack.priceTxt!.Text);
    }

    [Fact]
    public void Too_few_coins_shows_the_out_of_currency_popup_and_takes_nothing()
    {
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.coins = 5);
        scene.OpenShop();
        var slot = scene.Daily(1);
        // The price of 50 is far above the 5 coins owned. The slot is not redrawn, because the
        // purchase reads the configuration and not the label.
        slot.dailyConfig = ShopTestScene.Deal(78, "co_cookie_1", ShopCurrency.Coins, 50, 1);
        slot.BuyBtnClicked();
        Assert.Equal(5, scene.User.coins);
        Assert.Equal(1, slot.dailyConfig.shopDailyItemDto.availableCount);
        Assert.Equal(OutOfCurrencyType.Coins, OutOfCurrencyPopupController.Instance!.currencyType);
        Assert.Contains(OutOfCurrencyPopupController.Instance, scene.Popups.PopupOverlapQueue);
    }
}
