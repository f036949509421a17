/*
 * Checks the pass as shipped and the cloud form of its saved record. The first test reads the
 * config and the item catalogue directly, the second needs a headless game for its translations,
 * and the third sends a filled record through the cloud serializer and back.
 */
using Game.Tests.Support;
using Brewnix.Gameboard;
using Brewnix.VeradezOdoz;
using Engine.Localization;
using Engine.Serialization;
using Quorvanta.Save.Runtime;
using TestSupport;

namespace Game.Tests.Events.Veradezodoz;

/// <summary>The shipped pass: its rows and perks, its product and texts; the record's cloud form.</summary>
public sealed class PassContentTests
{
    /// <summary>
    /// Reward ids that stand for a balance; a paid reward outside this list has to be an item of
    /// the main board or a card pack.
    /// </summary>
    private static readonly string[] Currencies = ["coins", "gems", "energy", "zestcoin", "cash", "xp", "vip"];

    [Fact]
    public void The_pass_has_31_rows_of_growing_requirements_with_a_free_and_a_richer_paid_reward_each()
    {
        var config = VeradezOdozConfig.Load();
        var catalogue = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main").MergeSequencesItems
            .SelectMany(l => l.mergeSequencesItems).Select(i => i.ItemId).ToHashSet();

        Assert.Equal(31, config.passLevels.Length);
        // Row i needs 40 + 10 × i points: 40 for the first row and 340 for the last.
        Assert.Equal(Enumerable.Range(0, 31).Select(i => 40 + 10 * i), config.passLevels.Select(r => r.XPRequired));
        Assert.All(config.passLevels, row =>
        {
            Assert.True(row.FreeCount > 0 && row.PaidCount > 0, row.EngineId);
            Assert.Contains(row.FreeReward, new[] { "coins", "energy", "gems" });
            Assert.True(Currencies.Contains(row.PaidReward) || catalogue.Contains(row.PaidReward) || RewardIds.IsCardPack(row.PaidReward), row.PaidReward);
        });
        Assert.True(config.passLevels.Count(r => !Currencies.Contains(r.PaidReward)) >= 5, "the paid track holds gifts");
        Assert.Equal((20, 10), (config.maxEnergy, config.generatorsCooldownReduction));
        Assert.False(string.IsNullOrWhiteSpace(config.configId));
        Assert.Equal("gpass_monthly", config.iapConfig?.Id);
    }

    [Fact]
    public void Every_pass_term_has_an_English_text()
    {
        using var game = new HeadlessGame();
        // Reads the terms by reflection, so a newly added public term is checked without a change
        // here. The fields must be static strings, or the read or the cast fails.
        foreach (var term in typeof(VeradezOdozTerms).GetFields().Select(f => (string)f.GetValue(null)!))
            Assert.True(LocalizationManager.TryGetTranslation(term, out var text) && !string.IsNullOrWhiteSpace(text), term);
    }

    [Fact]
    public void The_record_travels_in_the_cloud_under_its_short_keys_and_comes_back_equal()
    {
        // Each field gets a value other than its default, so one lost on the way shows up in the
        // comparison.
        var record = new VeradezOdozStateDto
        {
            configId = "cafe_pass_v1", currentLevel = 7, currentPoints = 33, isPaid = true, startDate = new DateTime(2026, 3, 1),
            endDate = new DateTime(2026, 4, 1), claimedFree = [0, 1, 2], claimedPaid = [0], hasShownInfo = true,
        };

        var text = CloudCopyJson.Serialize(record);

        using var json = System.Text.Json.JsonDocument.Parse(text);
        // Saved cloud copies depend on these short names, so renaming one would leave older copies
        // unreadable for that field. The check also fixes their order.
        Assert.Equal(["ci", "cl", "pts", "ip", "sd", "ed", "cf", "cp", "hsi"], json.RootElement.EnumerateObject().Select(p => p.Name));
        // Compares serialized text, which covers the contents of the claimed lists and not just
        // their references.
        Assert.Equal(Records.Serialize(record), Records.Serialize(CloudCopyJson.Read<VeradezOdozStateDto>(text)));
    }
}
