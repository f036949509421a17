/*
 * Checks the views a player sees for offers: the offer layout, the two offer buttons and the
 * supply layout, each run inside an opened ShopTestScene. A test changes a config, a saved record
 * or the clock, steps the game, then reads texts and visibility. Views refresh as game time
 * passes, so a changed start time shows only after more than a second of stepping. The supply test
 * moves the wall clock instead, because collecting depends on the calendar day.
 */
using Brewnix.Configs;
using Brewnix.Shop;
using Engine.Core;

namespace Game.Tests.Shop;

public class OfferViewTests
{
    /// <summary>
    /// Apply has to run before personalOfferLayout is read on the next line, as an offer built in a
    /// test sets no layout itself. The closing step gives the new view a frame before anything is
    /// asserted.
    /// </summary>
    private static PersonalOfferLayout Full(ShopTestScene scene, PersonalOfferConfig offer)
    {
        OfferLayoutLook.Apply([offer]);
        var layout = SceneObject.Instantiate(offer.personalOfferLayout!, new SceneObject("Holder")).GetComponent<PersonalOfferLayout>()!;
        layout.SetupPersonalOffer(offer, true);
        scene.Game.Step();
        return layout;
    }

    [Fact]
    public void A_currency_only_reward_shows_one_line_per_amount_above_zero_in_the_fixed_order()
    {
        using var scene = ShopTestScene.Open();
        var layout = Full(scene, new PersonalOfferConfig
        {
            productId = "x",
            duration = -1,
            rewardConfig = new PersonalOfferRewardConfig { coins = 1500, gems = 0, energy = 40, zestcoin = 3, vipPoints = 9 },
        });
        // The order is the view's own and not that of the config's fields; gems at 0 get no line
        // at all.
        Assert.Equal([MergeSequenceType.Energy, MergeSequenceType.Coins, MergeSequenceType.VipPoints, MergeSequenceType.Zestcoin],
            layout.RewardItems.Select(r => r.currencyType!.Value));
        Assert.Equal(["40", "1,500", "9", "3"], layout.RewardItems.Select(r => r.countTxt!.Text));
        Assert.False(layout.timerTxt!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_view_without_a_timer_never_ends_and_a_running_offer_ends_within_a_second_of_its_end()
    {
        using var scene = ShopTestScene.Open();
        var ends = 0;
        var timeless = Full(scene, new PersonalOfferConfig { productId = "x", duration = -1 });
        // Full has already stepped once, so an end raised in that first step would not be counted
        // here.
        timeless.PersonalOfferEnd += () => ends++;
        scene.Game.StepSeconds(3);
        Assert.Equal(0, ends);

        var offer = scene.Offers.ActivePersonalOffer!;
        var running = Full(scene, offer);
        // Both views feed the same counter, so the next zero check covers the timeless one too.
        running.PersonalOfferEnd += () => ends++;
        scene.Game.StepSeconds(2);
        Assert.Equal(0, ends);
        Assert.Matches(@"^23:59:5\d$", running.timerTxt!.Text);
        // Moving the start back by the whole duration leaves no time at all, and 1.1 seconds is
        // just over the one-second limit.
        scene.OffersRecord.personalOffers![0].startTime = Clock.LocalNow.AddSeconds(-offer.duration);
        scene.Game.StepSeconds(1.1);
        Assert.True(ends >= 1);
    }

    [Fact]
    public void The_offer_button_shows_the_running_offer_and_hides_within_a_second_of_its_end()
    {
        using var scene = ShopTestScene.Open();
        var button = PersonalOfferButtonController.Instance!;
        scene.Game.StepSeconds(1.1);
        Assert.True(button.IsShown);
        Assert.Matches(@"^23:59:\d\d$", button.timeToEnd!.Text);
        scene.OffersRecord.personalOffers![0].startTime = Clock.LocalNow.AddDays(-1);
        scene.Game.StepSeconds(1.1);
        Assert.False(button.IsShown);
        Assert.False(button.btnImage!.ActiveSelf);
    }

    [Fact]
    public void The_energy_offer_button_appears_with_the_days_offer_and_goes_once_it_is_bought()
    {
        using var scene = ShopTestScene.Open();
        var button = OutOfEnergyPOButtonController.Instance!;
        Assert.False(button.IsShown);
        scene.Offers.TryShowOutOfEnergyPersonalOffer();
        button.CheckVisibility();
        Assert.True(button.IsShown);
        // No visibility check follows the purchase, so the purchase itself must lead to the button
        // hiding.
        scene.Offers.PurchaseOutOfEnergyOffer("out_of_energy_offer");
        Assert.False(button.IsShown);
    }

    [Fact]
    public void A_supply_bought_late_in_the_evening_can_be_collected_from_midnight()
    {
        using var scene = ShopTestScene.Open(start: new DateTimeOffset(2026, 3, 2, 23, 59, 0, TimeSpan.Zero));
        var supply = scene.Offers.supplyOffers[0];
        scene.Offers.PurchaseSupplyOffer(supply.OfferItemId);
        var layout = new SceneObject("Supply").AddComponent<SupplyOfferLayout>();
        layout.SetupPersonalOffer(supply);
        // The first collect opens at the next midnight, not 24 hours after buying: bought at 23:59
        // on the 2nd, it opens a minute later.
        Assert.Equal(new DateTime(2026, 3, 3), layout.CollectTime);
        Assert.False(layout.CheckIfCanCollect());
        scene.Game.WallClock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(layout.CheckIfCanCollect());

        var energy = scene.User.energy;
        layout.GetRewardBtnClicked();
        Assert.Equal(energy + supply.dailyRewardConfig.energy, scene.User.energy);
        // Collecting at 00:01 on the 3rd moves the next collect to midnight of the 4th and uses up
        // one of the paid days.
        Assert.Equal(new DateTime(2026, 3, 4), layout.CollectTime);
        Assert.Equal(supply.days - 1, PersonalOffersManager.RunningSupply(supply.offerType)!.count);
    }
}
