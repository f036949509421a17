/*
 * Guards the shipped economy data against edits that would break progression: energy settings,
 * experience table, level rewards and VIP tiers. The tables are checked against each other and
 * against the main board's item catalogue, so a change to one may need a matching change in
 * another. No scene is built; only the VIP tiers need a headless game for a moment.
 */
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Vip;
using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Brewnix;
using TestSupport;

namespace Game.Tests.Economy;

/// <summary>Walks the shipped balance settings, level rewards and VIP tiers.</summary>
public class EconomyContentTests
{
    private static readonly BalanceControllerSettings Settings = BalanceControllerSettings.LoadDefault();
    private static readonly LevelRewards[] Rewards = AirtableAssetCache<LevelRewards>.LoadRows(AirtableAssetCache<LevelRewards>.DefaultRowsPath);

    /// <summary>
    /// Single throws unless exactly one catalogue belongs to the main board. Ids are compared by
    /// ordinal, so a gift that differs in case counts as unknown.
    /// </summary>
    private static HashSet<string> CatalogueIds() =>
        ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main").MergeSequencesItems
            .SelectMany(line => line.mergeSequencesItems).Select(item => item.ItemId!).ToHashSet(StringComparer.Ordinal);

    private static VipTierConfig[] Tiers()
    {
        using var game = new HeadlessGame();
        return PermanentBuffsController.Instance.VipTierConfigs;
    }

    [Fact]
    public void Energy_is_capped_at_100_with_a_point_every_150_seconds_and_levels_always_cost_something()
    {
        Assert.Equal((100, 150), (Settings.maxEnergyGeneratorCount, Settings._baseEnergyRegenerationSpeedInSeconds));
        Assert.True(Settings._expForLevel.Length >= 50);
        Assert.All(Settings._expForLevel.Skip(1), need => Assert.True(need > 0));
        // Index N holds the cost of reaching level N, so real costs start at index 2. The pairs
        // are 2 with 3, 3 with 4 and so on, which leaves the first two entries out of the
        // comparison.
        Assert.True(Settings._expForLevel.Skip(2).Zip(Settings._expForLevel.Skip(3)).All(p => p.Second >= p.First), "no level is cheaper than the one before");
    }

    [Fact]
    public void Every_level_has_one_reward_row_and_every_gift_is_a_catalogue_item()
    {
        var ids = CatalogueIds();
        var levels = Rewards.Select(r => r.Level).ToList();
        // The sequence must match in order, so a gap, a duplicate or a shuffled row fails. A table
        // of 50 entries needs rows for levels 2 to 49.
        Assert.Equal(Enumerable.Range(2, Settings._expForLevel.Length - 2), levels);
        Assert.All(Rewards, r => Assert.True(r.Gift == "" || ids.Contains(r.Gift), r.Gift));
        // Owning any cash unlocks it, so a cash reward before its level 6 would open the currency
        // early.
        Assert.All(Rewards.Where(r => r.Level < 6), r => Assert.Equal(0, r.Cash));
    }

    [Fact]
    public void Vip_tiers_match_the_thresholds_keep_regeneration_positive_and_gift_known_items()
    {
        var tiers = Tiers();
        var ids = CatalogueIds();
        Assert.Equal(Settings._vipPointsForLevel.Length, tiers.Length);
        Assert.Equal(tiers.Length, tiers.Select(t => t.configId).Distinct().Count());
        // The tier value is the number of seconds taken off the period. With a base of 150 it may
        // be at most 149, which leaves one second.
        Assert.All(tiers, t => Assert.InRange(t.energyRegenerationSpeed, 0, Settings._baseEnergyRegenerationSpeedInSeconds - 1));
        Assert.All(tiers.SelectMany(t => t.gift.items), item =>
            Assert.True(CurrenciesTransactionProcessor.IsCurrencyIdentifier(item.itemConfigId) || ids.Contains(item.itemConfigId), item.itemConfigId));
        Assert.True(tiers.Zip(tiers.Skip(1)).All(p => p.Second.maxEnergy >= p.First.maxEnergy), "higher tiers never lower the cap");
    }

    [Fact]
    public void A_first_session_of_twenty_minutes_does_not_run_out_of_energy()
    {
        // A new player at a steady pace taps a generator about every four seconds and reaches level 4
        // in the first session; the energy they have is the start, the level rewards and the regeneration.
        var taps = 20 * 60 / 4;
        // With a 150 s period, 1200 s regenerate 8 points. The 300 taps need 240 energy, so the
        // rewards up to level 4 must add at least 132 to the starting 100.
        var energy = 100 + Rewards.Where(r => r.Level <= 4).Sum(r => r.Energy) + 20 * 60 / Settings._baseEnergyRegenerationSpeedInSeconds;
        Assert.True(energy >= taps * 0.8, $"{energy} energy for about {taps} taps (merges and pickups cover the rest)");
    }
}
