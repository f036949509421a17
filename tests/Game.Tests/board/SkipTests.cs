/*
 * Checks the two ways to skip a wait, paying gems or watching a rewarded ad, on recharging
 * generators and on bubbles. The helpers put an item on an empty board in a known waiting state;
 * the tests then call ItemActionController, or click the tooltip's gem button, and look at gems,
 * item and analytics events. Ads count as unavailable until BoardExtrasFixture.ReadyAds has run.
 * The tests create a new ItemActionController per attempt, so the mark an ad leaves on an item has
 * to outlive the instance.
 */
using Brewnix.Gameboard;
using Brewnix.Shop;
using Engine.Core;
using Game.Tests.Support;
using Platform.Ads;

namespace Game.Tests.Board;

public class SkipTests
{
    // A coffee maker 100 s into its 1500 s recharge: 1400 s left, 12 × 1400 / 1500 = 11 gems.
    private static SpawnItemControllerScript Recharging(BoardScene scene, int cell, int secondsIn = 100)
    {
        var generator = scene.Put(cell, "cm_mk_2").spawnItemController!;
        generator.spawnItemConfig.cooldownTimer1 = 1500; // a cycle of the test's own, long enough to skip
        var dto = generator.spawnItemConfig.spawnDto!;
        dto.availableCount = 0;
        dto.activated = true;
        dto.startSpawn = Clock.LocalNow.AddSeconds(-secondsIn);
        // Comes after the dto edits, so that the generator takes up the emptied count and the new
        // start time.
        generator.GameboardItemOnItemUpdated();
        return generator;
    }

    private static BubbleItemController Bubble(BoardScene scene, int cell, string offered = "te_tea_3")
    {
        var bubble = scene.Put(cell, "bb_bubble_1").bubbleItemController!;
        // The offered item is kept in the state under the bubble's StartTicks, so it can be
        // replaced only once the bubble exists, and the icon is refreshed afterwards.
        scene.State.bubblesState!.itemsIds![bubble.StartTicks] = offered;
        bubble.UpdateTargetIcon();
        return bubble;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void An_ad_replaces_gem_prices_from_one_to_eight_while_an_ad_is_ready(int price, bool canSkip)
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // No ad is ready yet, so even prices 1 and 8 are refused; the same call after ReadyAds
        // isolates the price limits.
        Assert.False(ItemActionController.CanSkipWithAd(price));
        BoardExtrasFixture.ReadyAds(scene);

        Assert.Equal(canSkip, ItemActionController.CanSkipWithAd(price));
    }

    [Fact]
    public void A_gem_skip_with_exactly_enough_gems_refills_the_generator_and_reports_cost_and_time_from_before()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        var generator = Recharging(scene, 20);
        // Exactly the price of 11, which pins the boundary: having as many gems as the price is
        // enough.
        scene.User.gems = 11;

        Assert.True(new ItemActionController().TryGemActionForItem(generator));

        Assert.Equal(0, scene.User.gems);
        Assert.Equal(generator.spawnItemConfig.SpawnCountTimer1, generator.AvailableCount);
        // Single fails on a missing event as well as on a second one.
        var skip = analytics.Events.Single(e => e.Name == "Skip").Parameters.ToDictionary(p => p.Key, p => p.Value.ToString());
        Assert.Equal(("cm_mk_2", "11", "True"), (skip["Item"], skip["Cost"], skip["Result"]));
        // Compared in whole seconds. The refill ends the wait, so 1400 proves the time was read
        // before the skip took effect.
        Assert.Equal(1400, double.Parse(skip["Time"], System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [Fact]
    public void A_gem_skip_of_price_zero_costs_nothing_and_too_few_gems_bring_the_note_and_spend_nothing()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // Fresh from Put and fully charged, so there is nothing to skip: the action succeeds at
        // price 0 and the 5 gems stay.
        var charged = scene.Put(20, "cm_mk_2").spawnItemController!;
        scene.User.gems = 5;
        Assert.True(new ItemActionController().TryGemActionForItem(charged));
        Assert.Equal(5, scene.User.gems);

        // Costs 11 gems against the 5 in hand.
        var recharging = Recharging(scene, 21);
        Assert.False(new ItemActionController().TryGemActionForItem(recharging));
        scene.Game.StepSeconds(0.3);

        Assert.Equal(5, scene.User.gems);
        Assert.Equal(0, recharging.AvailableCount);
        Assert.Equal(OutOfCurrencyType.Gems, OutOfCurrencyPopupController.Instance!.currencyType);
        Assert.True(OutOfCurrencyPopupController.Instance.content!.ActiveSelf);
    }

    [Fact]
    public void A_watched_ad_pops_the_bubble_after_its_reward_and_a_second_tap_meanwhile_is_refused()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var analytics = RecordingAnalytics.Register();
        BoardExtrasFixture.ReadyAds(scene);
        var bubble = Bubble(scene, 30);

        Assert.True(new ItemActionController().TryRewardedAdActionForItem(bubble));
        Assert.True(bubble.IsHavingAdWatched);
        // Refused because the first ad is still being watched; the reward has not come yet.
        Assert.False(new ItemActionController().TryRewardedAdActionForItem(bubble));
        Assert.True(ItemActionController.IsMarked(bubble));

        BoardExtrasFixture.StepPastAdReward(scene);

        Assert.Equal("te_tea_3", scene.Item(30)?.ItemId);
        Assert.False(ItemActionController.IsMarked(bubble));
        Assert.Contains(analytics.Events, e => e.Name == "SkipAds" && e.Parameters.Any(p => p.Key == "Item" && p.Value.ToString() == "bb_bubble_1"));
    }

    [Fact]
    public void An_ad_closed_without_reward_restarts_the_bubble_keeps_it_marked_and_the_second_gem_tap_pops_it()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var presenter = BoardExtrasFixture.ReadyAds(scene);
        presenter.Script(AdViewOutcome.ClosedEarly);
        var bubble = Bubble(scene, 30);
        // Lets the bubble age 20 s. Without a restart its remaining time would fall about 20 s
        // short of the full duration, far outside the 1 s window checked below.
        scene.Game.StepSeconds(20);
        // Plenty of gems, so the refused first gem tap below cannot be due to a lack of them.
        scene.User.gems = 100;

        Assert.True(new ItemActionController().TryRewardedAdActionForItem(bubble));
        BoardExtrasFixture.StepPastAdReward(scene);

        Assert.False(bubble.IsHavingAdWatched);
        Assert.InRange(bubble.TimeUntilBubblePops, bubble.bubbleItemConfig.duration - 1, bubble.bubbleItemConfig.duration);
        // Looked up by the StartTicks the bubble has after its restart: the offer must be found
        // under the current key, or the bubble would lose its item.
        Assert.Equal("te_tea_3", scene.State.bubblesState!.itemsIds![bubble.StartTicks]);
        Assert.False(new ItemActionController().TryRewardedAdActionForItem(bubble));
        // On a marked bubble the first gem tap returns false and leaves the bubble in place; the
        // second one, two lines on, pays and pops it.
        Assert.False(new ItemActionController().TryGemActionForItem(bubble));
        Assert.Same(bubble, scene.Item(30)!.bubbleItemController);
        Assert.True(new ItemActionController().TryGemActionForItem(bubble));
        // The offered item is looked for one frame after the pop.
        scene.Game.Step();
        Assert.Equal("te_tea_3", scene.Item(30)?.ItemId);
    }

    [Fact]
    public void Without_an_ad_the_ad_skip_is_refused_and_leaves_no_mark()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var generator = Recharging(scene, 20);

        Assert.False(new ItemActionController().TryRewardedAdActionForItem(generator));
        Assert.False(ItemActionController.IsMarked(generator));
    }

    [Fact]
    public void The_tooltip_shows_the_price_and_an_ad_button_only_while_an_ad_may_replace_it_and_hides_after_a_skip()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var generator = Recharging(scene, 20, secondsIn: 1000);
        scene.User.gems = 50;
        var tooltip = Quorvanta.UI.Runtime.Tooltip.ShowTooltipInstance<GameboardTooltip>(GameboardTooltip.CreateTemplate(), generator.Transform.Position);
        tooltip.Configure(generator);
        // 1000 s into 1500 s leaves 500 s, and 12 × 500 / 1500 = 4. That lies within the one to
        // eight gems an ad may replace, so the ad button is hidden solely for want of an ad.
        Assert.Equal("4", tooltip._gemPriceText!.Text);
        Assert.False(tooltip.IsAdButtonShown);

        BoardExtrasFixture.ReadyAds(scene);
        // The open tooltip picks up the ready ad as time passes, with no second Configure call.
        scene.Game.StepSeconds(1.1);
        Assert.True(tooltip.IsAdButtonShown);

        // Read right before the click, because the wait has shrunk since the 4 was shown.
        var price = ItemActionController.SkipPriceOf(generator);
        tooltip.OnGemButtonClick();
        scene.Game.StepSeconds(0.5);
        Assert.True(tooltip.IsDestroyed);
        Assert.Equal(50 - price, scene.User.gems);
    }
}
