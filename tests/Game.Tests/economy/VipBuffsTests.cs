/*
 * Follows VIP points, VIP tiers and the paid monthly pass into the buffs they give, read from the
 * top bar (energy cap and regeneration period) and from PermanentBuffsController (merge drops,
 * generator cooldown). The pass contributes through RecalculateBuffs, so its tests call that after
 * changing the pass, while edits to ChosenVipTierConfig are used without it. Tests that count
 * random drops seed EngineRandom first, which makes their counts repeatable.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.Vip;
using Brewnix.VeradezOdoz;
using Engine.Core;

namespace Game.Tests.Economy;

public class VipBuffsTests
{
    [Fact]
    public void Points_for_two_tiers_raise_both_and_the_buffs_follow_the_new_tier()
    {
        using var scene = new EconomyScene();
        // The second number is a period, so the drop from 150 here to 130 at tier 2 means faster
        // regeneration.
        Assert.Equal((100, 150), (scene.Bar.MaxEnergyCount, scene.Bar.EnergyRegenerationSpeed));
        var refreshes = scene.State.shopState!.freeRefreshCount;

        // Points are spent on tiers as they arrive: 35 points lift the tier to 2 and leave 5, so
        // the two steps cost 30 together.
        scene.Bar.StoreAndUpdateVip(35);

        Assert.Equal((2, 5), (scene.Vip.vipTier, scene.Vip.vipPoints));
        Assert.Equal(2, scene.Statistic(GameActionIdentifier.GainVipLevels));
        // The statistic records the full 35 earned, not the 5 left over after the tiers were paid.
        Assert.Equal(35, scene.Statistic(GameActionIdentifier.EarnVipPoints));
        Assert.Equal("vip_2", PermanentBuffsController.Instance.ChosenVipTierConfig!.configId);
        Assert.Equal((120, 130), (scene.Bar.MaxEnergyCount, scene.Bar.EnergyRegenerationSpeed));
        Assert.Equal(new[] { "vip_1", "vip_2" }, scene.Vip.levelGiftsIds.Where(id => id != "vip_0"));
        Assert.Equal(refreshes + 2, scene.State.shopState.freeRefreshCount);
        Assert.Equal(("5", "2"), (scene.Analytics.UserProperties["BalanceVipPoints"], scene.Analytics.UserProperties["VipLevel"]));
        Assert.Equal("2", scene.Bar.vipTxt!.Text);
    }

    [Fact]
    public void At_the_last_tier_points_keep_adding_up()
    {
        using var scene = new EconomyScene(state => state.vipState!.vipTier = 3);
        scene.Bar.StoreVip(500);
        Assert.Equal((3, 500), (scene.Vip.vipTier, scene.Vip.vipPoints));
        Assert.Equal(0, scene.Statistic(GameActionIdentifier.GainVipLevels));
        // Null is the answer when no later tier raises the daily deals refresh count.
        Assert.Null(PermanentBuffsController.Instance.GetNextVipLevelNumberWithDailyDealsRefreshIncrease());
    }

    [Fact]
    public void The_paid_monthly_pass_adds_its_energy_cap_while_it_runs()
    {
        using var scene = new EconomyScene(state => state.veradezOdozStateDto = new VeradezOdozStateDto
        {
            isPaid = true,
            endDate = Clock.LocalNow.AddDays(3),
        });
        // The config is swapped after the scene has loaded, so the buffs must be recalculated
        // before the cap reads 100 + 25 = 125.
        VeradezOdozController.Instance!._veradezOdozConfig = new VeradezOdozConfig { maxEnergy = 25, generatorsCooldownReduction = 10 };
        PermanentBuffsController.Instance.RecalculateBuffs();
        Assert.Equal(125, scene.Bar.MaxEnergyCount);
        Assert.Equal(10, PermanentBuffsController.Instance.GeneratorsCooldownReduction);

        // A pass that ran out keeps counting until the next recalculation.
        scene.State.veradezOdozStateDto!.endDate = Clock.LocalNow.AddDays(-1);
        Assert.Equal(125, scene.Bar.MaxEnergyCount);
        PermanentBuffsController.Instance.RecalculateBuffs();
        Assert.Equal(100, scene.Bar.MaxEnergyCount);
    }

    [Fact]
    public void A_saved_tier_without_a_record_is_reported_and_the_last_record_used()
    {
        using var scene = new EconomyScene(state => state.vipState!.vipTier = 9);
        // No record exists for tier 9, so the controller falls back to the last one, vip_3, and
        // logs an error instead of failing.
        Assert.Equal("vip_3", PermanentBuffsController.Instance.ChosenVipTierConfig!.configId);
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("VIP tier 9 has no tier record"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(100, 50, 200)]
    public void Merge_drops_follow_the_tier_chance(int chance, int pity, int expectedDrops)
    {
        // Level 14 unlocks VIP; below it no merge yields points, whatever the tier's chance is.
        using var scene = new EconomyScene(state => state.userState!.level = 14);
        var tier = PermanentBuffsController.Instance.ChosenVipTierConfig!;
        tier.vipExperienceChance = chance;
        tier.vipExpPityCounterChance = pity;
        EngineRandom.InitState(7);
        Assert.Equal(expectedDrops, Enumerable.Range(0, 200).Count(_ => PermanentBuffsController.Instance.IsVipPointsGeneratedOnMerge()));
    }

    [Fact]
    public void After_enough_misses_a_miss_has_an_even_second_chance()
    {
        using var scene = new EconomyScene(state => state.userState!.level = 14);
        var tier = PermanentBuffsController.Instance.ChosenVipTierConfig!;
        // A 1% chance alone would give about 20 drops in 2000 merges. With an even second roll on
        // a miss the rate is 1% + 99% / 2 = 50.5%, or about 1010, which the range below brackets.
        tier.vipExperienceChance = 1;
        tier.vipExpPityCounterChance = 0;
        EngineRandom.InitState(3);
        var drops = Enumerable.Range(0, 2000).Count(_ => PermanentBuffsController.Instance.IsVipPointsGeneratedOnMerge());
        Assert.InRange(drops, 900, 1100);
    }

    [Fact]
    public void No_vip_drops_before_vip_is_unlocked()
    {
        using var scene = new EconomyScene();
        // With a chance of 100 the roll cannot be the reason for a miss, which leaves the unlock
        // check.
        PermanentBuffsController.Instance.ChosenVipTierConfig!.vipExperienceChance = 100;
        Assert.False(PermanentBuffsController.Instance.IsVipPointsGeneratedOnMerge());
    }

    [Fact]
    public void A_tier_that_takes_off_more_than_the_base_period_still_regenerates()
    {
        using var scene = new EconomyScene();
        // Taking 200 off the base period of 150 would give -50; the bar reports 1 instead, so the
        // period stays positive.
        PermanentBuffsController.Instance.ChosenVipTierConfig = new VipTierConfig { configId = "broken", energyRegenerationSpeed = 200 };
        Assert.Equal(1, scene.Bar.EnergyRegenerationSpeed);
        scene.User.energy = 50;
        scene.Game.StepSeconds(2.05);
        Assert.True(scene.User.energy > 50);
    }
}
