/*
 * Tests the VIP screens on a full economy scene whose wall clock is moved by hand. Open arranges
 * the saved state, optionally swaps the tier table, builds the scene and gathers the shell's
 * popups; ShowVip and FreeItem then bring up the part under test. Two kinds of time are involved:
 * stepping the game runs frames and animations, while WallClock.Advance moves the date on which
 * daily claims depend. Tests that cross midnight therefore advance the clock first and then step
 * frames or ask for a new availability check.
 */
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Vip;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Economy.Vip;

/// <summary>The VIP popup, its gift panel, the tier-up popup and the shop's free VIP item on the economy scene.</summary>
public sealed class VipPopupTests
{
    /// <summary>
    /// The scene's clock is taken to start here; 09:00 leaves exactly 15 hours to midnight, which
    /// the countdown checks rely on.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 2, 9, 0, 0);

    /// <summary>The main board (with the shell's popups) on the economy scene; the wall clock moves only when a test moves it.</summary>
    private static (EconomyScene Scene, ShellInstaller.Screen Shell) Open(Action<GameState>? arrange = null, VipTierConfig[]? tiers = null)
    {
        // Building is put off so that a custom tier table can be in place first; LoadState then
        // makes the buffs controller read its state against that table.
        var scene = new EconomyScene(arrange, build: false);
        if (tiers != null)
        {
            PermanentBuffsController.Instance.vipTierConfigs = tiers;
            PermanentBuffsController.Instance.LoadState();
        }
        scene.Build();
        // With the clock detached from the frames, stepping some seconds for an animation does not
        // shift a countdown.
        scene.Game.WallClockFollowsFrames = false;
        // The popup instances are collected only now because the scene has to be built before they
        // exist.
        var shell = new ShellInstaller.Screen(BottomBar.Instance!, SettingsPopupController.Instance!, SignInPopupController.Instance!,
            VipPopupController.Instance!, VipNewLevelPopup.Instance!, GenericInfoPopupController.Instance!);
        scene.Game.Step();
        return (scene, shell);
    }

    private static void ShowVip(EconomyScene scene, VipPopupController vip)
    {
        scene.Popups.ShowPopup(vip, true);
        // Gives the popup time to open before a test reads it.
        scene.Game.StepSeconds(0.3);
    }

    private static ShopVipFreeItem FreeItem(EconomyScene scene)
    {
        var item = UIRect.Create("FreeVip", scene.Canvas.SceneObject).SceneObject.AddComponent<ShopVipFreeItem>(i =>
        {
            i.claimDailyVipPointsBtn = Ui.Button(scene.Canvas.SceneObject, "Claim", "Claim");
            i.amountTxt = Ui.Label(scene.Canvas.SceneObject, "Amount", "", new System.Numerics.Vector2(200, 60));
            i.refreshesTxt = Ui.Label(scene.Canvas.SceneObject, "Refreshes", "", new System.Numerics.Vector2(200, 60));
            i.greenPlaceholder = new SceneObject("Green", scene.Canvas.SceneObject);
        });
        scene.Game.Step();
        return item;
    }

    /// <summary>
    /// Gems grow with the tier, 5 * (i + 1): tier 0 gives 5, tier 1 gives 10 and tier 2 gives 15.
    /// Energy is 10 throughout.
    /// </summary>
    private static VipTierConfig[] GiftTiers() => EconomyScene.Tiers().Select((t, i) =>
    {
        t.gift = new VipRewardGiftConfig { items = [new() { itemConfigId = "gems", amount = 5 * (i + 1) }, new() { itemConfigId = "energy", amount = 10 }] };
        return t;
    }).ToArray();

    /// <summary>
    /// The streak is the index into the points table, held within its ends: 30 pays the same 40 as
    /// 6, and -2 the same 5 as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(6, 40)]
    [InlineData(30, 40)]
    [InlineData(-2, 5)]
    public void The_daily_points_follow_the_login_streak_and_a_long_streak_takes_the_last_entry(int streak, int points)
    {
        var (scene, shell) = Open(state => state.userState!.consecutiveLoginDays = streak);
        using (scene)
        {
            Assert.Equal(points, shell.Vip.GetDailyVipPoints());
        }
    }

    /// <summary>
    /// Both conditions are needed: the second row has points but no claim waiting, the third a
    /// claim waiting but no points.
    /// </summary>
    [Theory]
    [InlineData(35, true, true)]
    [InlineData(35, false, false)]
    [InlineData(0, true, false)]
    public void The_launch_opens_the_vip_popup_while_vip_is_open_and_a_daily_claim_waits(int points, bool claimDue, bool opens)
    {
        var (scene, shell) = Open(state =>
        {
            state.vipState!.vipPoints = points;
            state.vipState.hasShownInfo = true;
            // Untouched claim dates mean that the claims are due; otherwise both move to tomorrow,
            // because one waiting claim would be enough to open the popup.
            if (claimDue) return;
            state.vipState.dailyBonusClaimDate = Morning.AddDays(1);
            state.vipState.dailyGiftClaimDate = Morning.AddDays(1);
        });
        using (scene)
        {
            scene.Game.StepSeconds(1);

            Assert.Equal(opens, scene.Popups.PopupShowingQueue.Contains(shell.Vip));
        }
    }

    [Fact]
    public void Daily_points_claimed_at_23_59_are_due_again_once_midnight_has_passed()
    {
        var (scene, _) = Open(state => state.userState!.consecutiveLoginDays = 2);
        using (scene)
        {
            scene.Game.WallClock.Advance(new DateTime(2026, 3, 2, 23, 59, 0) - Morning);
            var item = FreeItem(scene);
            Assert.True(item.CanClaim);

            // A streak of 2 is worth 15 points.
            item.ClaimConsecutiveReward();
            // 15 points: tier 1 (10) and 5 towards tier 2.
            Assert.Equal((1, 5), (scene.Vip.vipTier, scene.Vip.vipPoints));
            // The stored date is the next midnight, when the claim falls due again, not the moment
            // of claiming.
            Assert.Equal(new DateTime(2026, 3, 3), scene.Vip.dailyBonusClaimDate);
            Assert.False(item.CanClaim);
            Assert.False(item.claimDailyVipPointsBtn!.SceneObject.ActiveSelf);
            Assert.Equal("00:01:00", item.refreshesTxt!.Text);
            var claim = Assert.Single(scene.Analytics.Events, e => e.Name == "VIP_Daily_Experience_Claimed");
            Assert.Equal([("Version", "2023042101"), ("ConsecutiveLoginDays", "2"), ("Value", "15")],
                claim.Parameters.Select(p => (p.Key, p.Value.ToString())));

            // A second claim on the same day must change nothing, even when called directly past
            // the hidden button.
            item.ClaimConsecutiveReward();
            Assert.Equal((1, 5), (scene.Vip.vipTier, scene.Vip.vipPoints));

            // From 23:59:00 this lands on 00:00:01 of the next day. The item only notices while
            // frames run, hence the step after it.
            scene.Game.WallClock.Advance(TimeSpan.FromSeconds(61));
            scene.Game.StepSeconds(1.1);
            Assert.True(item.CanClaim);
            Assert.True(item.claimDailyVipPointsBtn.Interactable);
            Assert.False(item.refreshesTxt.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_tier_gift_waits_once_per_day_and_collecting_it_pays_and_counts_down_to_midnight()
    {
        var (scene, shell) = Open(state => state.vipState!.vipTier = 1, GiftTiers());
        using (scene)
        {
            var gems = scene.User.gems;
            var energy = scene.User.energy;
            ShowVip(scene, shell.Vip);
            var gift = shell.Vip.vipGiftController!;
            // levelGiftsIds holds the gifts that wait to be collected; the id leaves the list on
            // collection.
            Assert.Contains("vip_1", scene.Vip.levelGiftsIds);
            Assert.True(gift.collectBtn!.SceneObject.ActiveSelf);
            Assert.True(gift.collectBtnAttention!.ActiveSelf);

            gift.CollectClicked();
            // Lets the collection run to its end before the balances are read.
            scene.Game.StepSeconds(3);

            Assert.DoesNotContain("vip_1", scene.Vip.levelGiftsIds);
            Assert.Equal((gems + 10, energy + 10), (scene.User.gems, scene.User.energy));
            Assert.False(gift.collectBtn.SceneObject.ActiveSelf);
            Assert.False(gift.collectBtnAttention.ActiveSelf);
            // Still exactly 15 hours after more than three seconds of frames, since the wall clock
            // has not moved from 09:00.
            Assert.Equal("Refreshes in 15:00:00", gift.refreshesTxt!.Text);
            Assert.Single(scene.Analytics.Events, e => e.Name == "VIP_Daily_Free_Gift_Claimed");

            gift.CollectClicked();
            Assert.Equal(gems + 10, scene.User.gems);
            // Checking again on the same day must not bring the collected gift back.
            VipPopupController.CheckGiftsAvailability();
            Assert.DoesNotContain("vip_1", scene.Vip.levelGiftsIds);

            // One second past midnight, so the next check makes the gift available again.
            scene.Game.WallClock.Advance(TimeSpan.FromHours(15).Add(TimeSpan.FromSeconds(1)));
            VipPopupController.CheckGiftsAvailability();
            // Comparing with a one-element list also fails if the id was added twice.
            Assert.Equal(["vip_1"], scene.Vip.levelGiftsIds.Where(id => id == "vip_1"));
            // The check moves the date on to the midnight after the new day, 4 March, although the
            // new gift has not been collected yet.
            Assert.Equal(new DateTime(2026, 3, 4), scene.Vip.dailyGiftClaimDate);
        }
    }

    [Fact]
    public void Higher_tiers_show_what_to_reach_and_lower_ones_their_waiting_gift()
    {
        var (scene, shell) = Open(state =>
        {
            state.vipState!.vipTier = 1;
            // The user is already at tier 1, but the gift of tier 0 was left waiting and must stay
            // collectable.
            state.vipState.levelGiftsIds.Add("vip_0");
        }, GiftTiers());
        using (scene)
        {
            var vip = shell.Vip;
            var gift = vip.vipGiftController!;
            ShowVip(scene, vip);

            vip.RightArrowClicked();
            Assert.Equal("vip_2", vip.ChosenVipTierConfig!.configId);
            Assert.Equal("Reach VIP 2 to claim", gift.reachVipToGetGiftTxt!.Text);
            Assert.False(gift.collectBtn!.SceneObject.ActiveSelf);
            Assert.False(gift.refreshesTxt!.SceneObject.ActiveSelf);
            // Tier 2 gives 5 * (2 + 1) = 15 gems.
            Assert.Equal("x15", gift.giftItems[0].amount!.Text);

            // The first step returns to the user's own tier 1, the second reaches tier 0, where
            // the left arrow has nowhere to go.
            vip.LeftArrowClicked();
            vip.LeftArrowClicked();
            Assert.Equal("vip_0", vip.ChosenVipTierConfig!.configId);
            Assert.True(gift.collectBtn.SceneObject.ActiveSelf);
            Assert.False(gift.reachVipToGetGiftTxt.SceneObject.ActiveSelf);
            Assert.False(vip.leftArrow!.ActiveSelf);
            Assert.True(vip.rightArrow!.ActiveSelf);
            Assert.Equal("VIP 0 daily gift", vip.dailyVipGiftTxt!.Text);
        }
    }

    /// <summary>
    /// At tier 1 the next tier costs 20 points, so 5 fill a quarter. Tier 3 is the last: its 70
    /// points are not shown and the bar is full.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "5/20", 0.25f)]
    [InlineData(3, 70, "Max level", 1f)]
    public void The_progress_shows_the_points_to_the_next_tier_or_the_top(int tier, int points, string text, float fill)
    {
        var (scene, shell) = Open(state =>
        {
            state.vipState!.vipTier = tier;
            state.vipState.vipPoints = points;
        });
        using (scene)
        {
            ShowVip(scene, shell.Vip);

            Assert.Equal(text, shell.Vip.vipProgressTxt!.Text);
            Assert.Equal(fill, shell.Vip.progressImage!.Progress, 3);
            Assert.Equal(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), shell.Vip.vipLevelTxt!.Text);
            Assert.Equal(tier < 3, shell.Vip.rightArrow!.ActiveSelf);
        }
    }

    [Fact]
    public void The_perks_list_what_is_new_first_then_the_rest_each_in_table_order()
    {
        // Builds a bare tier whose id follows its index; perks that are not set keep their
        // defaults.
        VipTierConfig Tier(int i, Action<VipTierConfig> perks)
        {
            var tier = new VipTierConfig { configId = "vip_" + i };
            perks(tier);
            return tier;
        }
        // Tier 2 repeats the two perks of tier 1 with equal values, so only its other three count
        // as new.
        var tiers = new[]
        {
            Tier(0, _ => { }),
            Tier(1, t => { t.maxEnergy = 5; t.gemDiscount = 5; }),
            Tier(2, t => { t.maxEnergy = 5; t.gemDiscount = 5; t.coinDiscount = 10; t.batteryProduction = 1; t.energyRegenerationSpeed = 3; }),
        };
        var (scene, shell) = Open(state => state.vipState!.vipTier = 2, tiers);
        using (scene)
        {
            ShowVip(scene, shell.Vip);
            var shown = shell.Vip.vipBenefitsTxts.Where(l => l.SceneObject.ActiveSelf).Select(l => l.ShownText).ToList();
            // Markers are matched to labels by index, which works because the visible labels come
            // first in the list.
            var isNew = shell.Vip.vipBenefitsNew.Take(shown.Count).Select(m => m.ActiveSelf).ToList();

            // Within each group the order is the popup's own, not that of the assignments above:
            // tier 2 sets the coin discount first, yet it is shown third.
            Assert.Equal(["Faster energy refill: +3s", "Battery energy: +1", "Daily deals coin discount: +10%", "Extra max energy: +5", "Gem discount: +5%"], shown);
            Assert.Equal([true, true, true, false, false], isNew);
            Assert.Equal("VIP 2 perks", shell.Vip.vipBenefitsTitleTxt!.Text);
        }
    }

    [Fact]
    public void The_first_opening_shows_the_vip_info_page_once()
    {
        // Nothing is arranged, so hasShownInfo is still unset and the first opening brings up the
        // info page.
        var (scene, shell) = Open();
        using (scene)
        {
            ShowVip(scene, shell.Vip);
            scene.Game.StepSeconds(0.3);
            Assert.True(scene.Vip.hasShownInfo);
            Assert.Equal(ShellInstaller.VipInfoPageId, shell.Info.CurrentInfoPopupConfiguration?.Id);
            Assert.Contains(shell.Info, scene.Popups.PopupShowingQueue);

            // Both popups are closed before the second opening, so an info page found afterwards
            // could only be a new one.
            shell.Info.ClosePopup();
            shell.Vip.CloseBtnClicked();
            scene.Game.StepSeconds(0.5);
            ShowVip(scene, shell.Vip);
            scene.Game.StepSeconds(0.3);
            Assert.DoesNotContain(shell.Info, scene.Popups.PopupShowingQueue);
        }
    }

    [Fact]
    public void Two_tiers_gained_at_once_hand_the_tier_up_popup_to_the_queue_twice_and_it_counts_up_to_the_last()
    {
        var (scene, shell) = Open();
        using (scene)
        {
            // The first tier costs 10 points and the second 20, so 35 points pass both and leave
            // 5.
            scene.Bar.StoreAndUpdateVip(35);

            // One of the two entries may already be on screen, so the waiting and the showing
            // queue are counted together.
            Assert.Equal(2, scene.Popups.PopupOverlapQueue.Count(p => p == shell.VipNewLevel)
                            + scene.Popups.PopupShowingQueue.Count(p => p == shell.VipNewLevel));
            // ShownTier holds the final tier at once, while the title still counts up: "1" after a
            // quarter of a second, "2" later.
            Assert.Equal(2, shell.VipNewLevel.ShownTier);
            scene.Game.StepSeconds(0.25);
            Assert.Equal("1", shell.VipNewLevel._title2!.Text);
            scene.Game.StepSeconds(1.5);
            Assert.Equal("2", shell.VipNewLevel._title2.Text);
        }
    }
}
