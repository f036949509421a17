/*
 * Checks the shop's rules on a board built in memory: opening level, refresh prices, daily deals,
 * VIP offer, boxes, the midnight reset, scrolling and the shop button's pip. A test opens a
 * ShopTestScene, whose arrange callback edits the game state before the board is built, then
 * drives the shop through its click handlers and reads the slots, the saved shop record and the
 * recorded analytics events. Time moves only when the scene steps frames or passes midnight, so a
 * new day has to be stepped into. Several tests close the shop before midnight and open it again
 * to see the slots laid out from the reset record.
 */
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;

namespace Game.Tests.Shop;

public class ShopControllerTests
{
    /// <summary>
    /// Levels 2 and 3 sit on either side of the threshold; 9 shows that the shop stays open above
    /// it.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void The_shop_opens_from_level_three(int level, bool available)
    {
        using var scene = ShopTestScene.Open(level);
        Assert.Equal(available, ShopControllerScript.IsShopAvailable);
    }

    [Fact]
    public void A_day_has_one_free_refresh_then_the_base_price_doubles_and_midnight_starts_over()
    {
        // The gems must cover all refreshes of both days: 0 + 10 + 20 + 40 = 70 on the first and 0
        // + 10 on the second, so 80 of the 200 are spent and no click is refused for lack of gems.
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 200);
        scene.OpenShop();
        var paid = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // The price is measured as the gem difference around one click, so the list holds what
            // was really taken and not what the label promised.
            var gems = scene.User.gems;
            scene.Shop.RefreshBtnClicked();
            paid.Add(gems - scene.User.gems);
        }
        Assert.Equal([0, 10, 20, 40], paid);
        // Events turns parameter values into strings, hence the quoted costs. The free refresh is
        // reported as well, with cost 0.
        Assert.Equal(["0", "10", "20", "40"], scene.Events("Shop_Refresh").Select(e => e.Parameters["Cost"]));

        scene.CloseShop();
        scene.PassMidnight();
        scene.OpenShop();
        Assert.Equal("Free", scene.Shop.refreshPriceTxt!.Text);
        var before = scene.User.gems;
        scene.Shop.RefreshBtnClicked();
        scene.Shop.RefreshBtnClicked();
        // Two clicks cost 10 in total: the first is free again and the second is back at the base
        // price, not at the 80 that would have followed 40.
        Assert.Equal(10, before - scene.User.gems);
    }

    [Fact]
    public void The_free_refreshes_of_a_day_are_the_vip_tier_count_plus_one()
    {
        using var scene = ShopTestScene.Open(arrange: s =>
        {
            s.vipState!.vipTier = 2;
            s.userState!.gems = 100;
        });
        // The daily reset fills the count from the VIP tier: tier 2 gives 2 extra refreshes plus
        // the usual one, so 3.
        scene.PassMidnight();
        Assert.Equal(3, scene.Record.freeRefreshCount);
        scene.OpenShop();
        for (var i = 0; i < 3; i++) scene.Shop.RefreshBtnClicked();
        Assert.Equal(100, scene.User.gems);
        scene.Shop.RefreshBtnClicked();
        Assert.Equal(90, scene.User.gems);
    }

    [Fact]
    public void Too_few_gems_for_a_paid_refresh_shows_the_out_of_currency_popup_and_changes_nothing()
    {
        // Five gems lie below the base price of 10. The first click is free and succeeds, so only
        // the second one is refused.
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 5);
        scene.OpenShop();
        scene.Shop.RefreshBtnClicked();
        var deals = scene.DailyItems();
        scene.Shop.RefreshBtnClicked();
        Assert.Equal(5, scene.User.gems);
        // A refused refresh must not double the price: it stays at 10 and does not move on to 20.
        Assert.Equal(10, scene.Record.refreshPrice);
        Assert.Equal(deals, scene.DailyItems());
        Assert.Contains(OutOfCurrencyPopupController.Instance, scene.Popups.PopupOverlapQueue);
        Assert.Equal(OutOfCurrencyType.Gems, OutOfCurrencyPopupController.Instance!.currencyType);
    }

    // A, B, C in three slots without forced items or a free gift: day one shows all three; the third draw empties
    // the pool, which refills with all three while the third stays used, so day two draws the other two first.
    [Fact]
    public void The_daily_pool_hands_every_deal_out_before_one_comes_again_across_days()
    {
        using var scene = ShopTestScene.Open();
        var shop = scene.Shop;
        // The lists are replaced before the shop first opens, because opening is what draws the
        // deals. With neither a gift nor forced deals, all slots are filled from the pool.
        shop.shopDailyFreeItemConfigs = [];
        shop.shopForcedInitialDailyItemConfigs = [];
        shop.shopDailyItemConfigs = [ShopTestScene.Deal(1, "co_cookie_1"), ShopTestScene.Deal(2, "te_tea_1"), ShopTestScene.Deal(3, "hc_coffee_1")];
        // Three slots for three deals make the third draw the one that empties the pool.
        shop.dailyDealsItems = shop.dailyDealsItems.Take(3).ToArray();
        scene.Record.dailyFreeGift = false;
        // Saved deals would be shown again instead of drawn, so the record starts empty.
        scene.Record.dailyItems!.Clear();

        scene.OpenShop();
        var dayOne = scene.DailyItems();
        // The draw order is not fixed here, so the ids are sorted before comparing.
        Assert.Equal(["co_cookie_1", "hc_coffee_1", "te_tea_1"], dayOne.Order());
        var third = scene.Record.dailyItems!.Last().dailyItemId;
        // The refill clears the used list except for the deal drawn last. If deal 2 came third,
        // the list is [2] while the pool again holds 1, 2 and 3.
        Assert.Equal([third], scene.Record.usedDailyIndexes);
        Assert.Equal(3, shop.DailyDrawPool.Count);

        scene.CloseShop();
        scene.PassMidnight();
        scene.OpenShop();
        var dayTwo = scene.Record.dailyItems!.Select(d => d.dailyItemId).ToList();
        // Only the first two slots are certain. With deal 2 drawn last on day one, they hold 1 and
        // 3 in either order, which is why they are sorted.
        Assert.Equal(new[] { 1, 2, 3 }.Where(id => id != third), dayTwo.Take(2).Order());
    }

    [Fact]
    public void A_new_player_first_gets_the_forced_deals_in_order_and_each_only_once()
    {
        using var scene = ShopTestScene.Open();
        scene.OpenShop();
        var forced = scene.Shop.shopForcedInitialDailyItemConfigs.Select(c => c.itemConfigId).ToList();
        // Slot 0 holds the free gift, so the forced deals start at slot 1, in the order of their
        // configuration.
        Assert.Equal(forced, scene.DailyItems().Skip(1).Take(forced.Count));
        Assert.Equal(forced.Count, scene.Record.forcedInitialDailyItemsIndex);

        scene.Shop.RefreshBtnClicked();
        Assert.Empty(scene.DailyItems().Skip(1).Intersect(forced));
        // The index counts the forced deals already handed out. It stays at the end of the list
        // after a refresh, which keeps them from coming back.
        Assert.Equal(forced.Count, scene.Record.forcedInitialDailyItemsIndex);
    }

    [Fact]
    public void A_claimed_free_gift_gives_its_slot_to_a_drawn_deal_that_stays_for_the_day()
    {
        using var scene = ShopTestScene.Open();
        scene.OpenShop();
        var gift = scene.Daily(0);
        Assert.True(gift.dailyConfig!.isDailyFreeGift);
        gift.BuyBtnClicked();
        Assert.False(scene.Record.dailyFreeGift);
        scene.CloseShop();

        scene.OpenShop();
        var slotZero = scene.Daily(0).dailyConfig!;
        Assert.False(slotZero.isDailyFreeGift);
        scene.CloseShop();
        scene.OpenShop();
        // Comparing the deal's id after a second opening shows that the replacement was saved and
        // is not drawn anew each time.
        Assert.Equal(slotZero.shopDailyItemDto.dailyItemId, scene.Daily(0).dailyConfig!.shopDailyItemDto.dailyItemId);

        scene.CloseShop();
        scene.PassMidnight();
        scene.OpenShop();
        Assert.True(scene.Daily(0).dailyConfig!.isDailyFreeGift);
    }

    /// <summary>
    /// Shop content of an event board that hands out the record it was given, so a test can keep
    /// that same object and watch the shop write to it. Both availability checks answer true, so no
    /// deal or box is held back by a condition.
    /// </summary>
    private sealed class EventBoardShop(ShopStateDto record) : ShopContentOverrideConfig
    {
        public override ShopStateDto? ShopStateDto => record;

        public override bool IsDailyItemAvailable(ShopDailyItemConfig config) => true;

        public override bool IsBoxItemAvailable(ShopBoxItemConfig config) => true;
    }

    [Fact]
    public void An_event_board_keeps_its_claimed_free_gift_claimed_in_its_own_record_until_its_reset()
    {
        using var scene = ShopTestScene.Open();
        // Made after the scene has opened, so its first reset falls on the next midnight of the
        // test's clock.
        var eventRecord = ShopStateDto.Default;
        var board = new EventBoardShop(eventRecord)
        {
            dailyFreeGift = true,
            shopDailyFreeItemConfigs = [ShopTestScene.Deal(91, "sg_gift_1", price: 0)],
            shopDailyItemConfigs = [ShopTestScene.Deal(92, "co_cookie_1"), ShopTestScene.Deal(93, "te_tea_1"), ShopTestScene.Deal(94, "hc_coffee_1")],
            shopBoxItemConfigs = scene.Shop.shopBoxItemConfigs,
        };
        // Has to be in place before the shop opens, since the slots are filled from the override
        // at that point.
        scene.Board.Board.shopContentOverrideConfig = board;

        scene.OpenShop();
        Assert.True(scene.Daily(0).dailyConfig!.isDailyFreeGift);
        scene.Daily(0).BuyBtnClicked();
        Assert.False(eventRecord.dailyFreeGift);
        // The main board's gift is still unclaimed: the purchase touched the event's record alone.
        Assert.True(scene.Record.dailyFreeGift);
        scene.CloseShop();

        scene.OpenShop();
        Assert.False(scene.Daily(0).dailyConfig!.isDailyFreeGift);
        scene.CloseShop();
        scene.PassMidnight();
        scene.OpenShop();
        Assert.True(scene.Daily(0).dailyConfig!.isDailyFreeGift);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void The_next_vip_tier_is_offered_while_at_most_500_points_are_missing(int missing, bool offered)
    {
        using var scene = ShopTestScene.Open();
        scene.Board.Game.Step();
        var balance = Brewnix.Economy.BalanceControllerScript.Instance!;
        balance._vipPointsForLevel = [0, 1000, 2000];
        // Tier 1 needs 1000 points, so 500 missing means 500 owned and 501 missing means 499
        // owned. The limit itself still counts as offered.
        scene.State.vipState!.vipPoints = 1000 - missing;
        scene.Shop.LayoutReachNextVipLevel();
        Assert.Equal(offered, scene.Shop.reachVipLevelPanel!.ActiveSelf);
        // The heading names the next tier in both cases; the panel and the points text depend on
        // the limit.
        Assert.Equal("Reach VIP 1 now", scene.Shop.reachVipLevelTxt!.Text);
        Assert.Equal(offered ? "Get 500 VIP points" : "", scene.Shop.getVipLevelPointsTxt!.Text);
    }

    [Fact]
    public void Buying_the_missing_vip_points_costs_a_gem_each_and_at_the_last_tier_nothing_is_offered()
    {
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 300);
        var balance = Brewnix.Economy.BalanceControllerScript.Instance!;
        balance._vipPointsForLevel = [0, 1000, 2000];
        // With 800 of 1000 points, 200 are missing and cost 200 of the 300 gems. The player
        // reaches tier 1 and the points start again from 0.
        scene.State.vipState!.vipPoints = 800;
        scene.Shop.ReachNextVipLevelClicked();
        Assert.Equal((100, 1, 0), (scene.User.gems, scene.State.vipState.vipTier, scene.State.vipState.vipPoints));
        var purchase = Assert.Single(scene.Events("VIP_Experience_Purchased")).Parameters;
        Assert.Equal(("Exact", "200"), (purchase["Type"], purchase["Value"]));

        // The table has three entries, so tier 2 is the last one and has no next threshold to
        // offer.
        scene.State.vipState.vipTier = 2;
        scene.Shop.LayoutReachNextVipLevel();
        Assert.Equal("You are at the top VIP level!", scene.Shop.reachVipLevelTxt!.Text);
        Assert.False(scene.Shop.reachVipLevelPanel!.ActiveSelf);
    }

    [Fact]
    public void A_box_bought_up_to_its_daily_limit_goes_at_once_and_comes_back_after_midnight_at_the_doubled_price()
    {
        using var scene = ShopTestScene.Open(arrange: s => s.userState!.gems = 500);
        // The limit and the currency are set on the configuration before opening, because the
        // slots are laid out from it then.
        var config = scene.Shop.shopBoxItemConfigs[0];
        config.isMaxCountPerDay = true;
        config.maxCount = 2;
        config.progressivePrice = true;
        config.currency = ShopCurrency.Gems;
        scene.OpenShop();
        var slot = scene.Shop.boxItems[0]!;
        // Read before buying, since each purchase doubles the price held in this same object.
        var price = config.shopBoxItemDto.price;
        Assert.Equal("2 left", slot.leftTxt!.Text);
        slot.BuyBtnClicked();
        Assert.Equal("1 left", slot.leftTxt!.Text);
        slot.BuyBtnClicked();
        // The whole slot is hidden by the second purchase itself, without reopening the shop.
        Assert.False(slot.SceneObject.ActiveSelf);
        Assert.Equal(500 - price - 2 * price, scene.User.gems);
        Assert.Equal(2, scene.State.giftsState!.giftConfigIds!.Count(g => g == config.itemConfigId));

        scene.CloseShop();
        scene.PassMidnight();
        scene.OpenShop();
        Assert.True(slot.SceneObject.ActiveSelf);
        // Midnight gives back the count but not the price: two purchases doubled it twice, from p
        // over 2p to 4p.
        Assert.Equal(4 * price, slot.boxConfig!.shopBoxItemDto.price);
    }

    [Fact]
    public void The_daily_reset_waits_for_local_midnight_and_restocks_energy_and_boxes()
    {
        // Starts one minute before midnight. The waits of 30 and 31 seconds add up to 61, so the
        // first ends before midnight and the second crosses it, however few seconds the opening
        // takes.
        using var scene = ShopTestScene.Open(start: new DateTimeOffset(2026, 3, 2, 23, 59, 0, TimeSpan.Zero));
        Assert.Equal(new DateTime(2026, 3, 3), scene.Record.refreshDate);
        scene.OpenShop();
        // The record is made to look used up, so that the reset has something to restore.
        scene.Record.energyItems![0].availableCount = 0;
        scene.Record.boxItems![0].countDaily = 3;
        scene.Record.dailyFreeGift = false;
        scene.Game.StepSeconds(30);
        Assert.False(scene.Record.dailyFreeGift);

        scene.Game.StepSeconds(31);
        Assert.True(scene.Record.dailyFreeGift);
        // The energy entries are removed as a whole, while the box entries stay and only have
        // their daily count set to 0.
        Assert.Empty(scene.Record.energyItems);
        Assert.Equal(0, scene.Record.boxItems[0].countDaily);
        Assert.Equal(new DateTime(2026, 3, 4), scene.Record.refreshDate);
    }

    [Fact]
    public void Opening_from_the_gems_counter_scrolls_only_after_the_opening_fade()
    {
        using var scene = ShopTestScene.Open();
        var content = scene.Shop.scrollRectContentTransform!;
        // The counter opens the shop itself, so the test only clears waiting popups instead of
        // calling OpenShop.
        scene.MakeWay();
        Brewnix.Economy.BalanceControllerScript.Instance!.GemsClicked();
        scene.Game.StepFrames(3);
        Assert.True(scene.Shop.IsShown);
        // The shop is already showing but still fading in, and the content must not have moved
        // yet.
        Assert.Equal(0f, content.AnchoredPosition.Y);
        scene.Game.StepSeconds(0.7);
        Assert.True(content.AnchoredPosition.Y > 0);
        // The target comes from the shop's own calculation for the gems section, with a tolerance
        // of one unit.
        Assert.Equal(scene.Shop.SectionScrollPosition(content, scene.Shop.gemsPanel!), content.AnchoredPosition.Y, 1f);
    }

    [Fact]
    public void The_shop_buttons_pip_asks_the_offers_for_a_waiting_supply_collect_and_shows_the_forced_hint_on_its_next_refresh()
    {
        using var scene = ShopTestScene.Open();
        var button = Brewnix.Shell.ShopButtonController.Instance!;
        // The wait is long enough for the button to refresh its pip at least once. No supply is
        // waiting and nothing is forced, so it stays hidden.
        scene.Game.StepSeconds(3.2);
        Assert.False(PersonalOffersManager.Instance!.IsSupplyCollectAvailable);
        Assert.False(button.IsPipShown);

        button.IsNotificationForceEnable = true;
        // Setting the flag alone is not expected to show the pip at once; the next refresh picks
        // it up.
        scene.Game.StepSeconds(3.2);
        Assert.True(button.IsPipShown);
    }

    [Fact]
    public void Opening_clears_the_shop_buttons_forced_pip_and_reports_the_tutorial_step()
    {
        using var scene = ShopTestScene.Open();
        var button = Brewnix.Shell.ShopButtonController.Instance!;
        button.IsNotificationForceEnable = true;
        scene.OpenShop();
        Assert.False(button.IsNotificationForceEnable);
        // The step is reported together with the value true, and the pair is looked up among the
        // steps the tutorial controller has recorded.
        Assert.Contains((ShopControllerScript.ShopTutorialStep, true), Brewnix.Tutorial.TutorialControllerScript.Instance!.ReportedSteps);
    }
}
