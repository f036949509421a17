/*
 * Guards the shipped data against drifting apart: the experience config, the main catalogue, the
 * board layout and the remaining JSON files must agree on generator and experience ids. Config and
 * catalogue are loaded once and shared read-only by the tests, which compare them with each other
 * and with a text scan of the asset folders.
 */
using System.Text.RegularExpressions;
using Brewnix.Gameboard;
using Brewnix.GeneratorsUp;
using Engine.Assets;

namespace Game.Tests.Events.GeneratorsUp;

/// <summary>Walks the shipped generators-up data against the main catalogue, the layout and every other config.</summary>
public class GeneratorsUpContentTests
{
    private static readonly GeneratorsUpConfig Config = GeneratorsUpConfig.Load();

    /// <summary>
    /// Single makes the load fail unless exactly one catalogue belongs to the main board.
    /// </summary>
    private static readonly List<MergeItemTemplate> Catalogue = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main")
        .MergeSequencesItems.SelectMany(l => l.mergeSequencesItems).ToList();

    [Fact]
    public void Each_experience_line_is_a_generator_line_named_by_its_short_name_whose_requirements_are_the_migration_table()
    {
        Assert.Equal(["cm_mk", "tp_pt", "mb_ov"], Config.generatorsWithXpUpgrade);
        Assert.Equal([10, 20, 40, 80], Config.xpRequirments);
        foreach (var shortName in Config.generatorsWithXpUpgrade)
        {
            // The added underscore keeps a longer short name from matching, and sorting by
            // sequence place lets the id comparison below check the order too.
            var line = Catalogue.Where(t => t.ItemId!.StartsWith(shortName + "_", StringComparison.Ordinal)).OrderBy(t => t.mergeItemConfig.sequencePlaceIndex).ToList();
            // Four requirements make five levels, since the last one has nothing to climb to:
            // cm_mk_1 to cm_mk_5 need 10, 20, 40, 80 and 0.
            Assert.Equal(Enumerable.Range(1, Config.xpRequirments.Length + 1).Select(l => GeneratorsUpController.GeneratorIdOf(shortName, l)), line.Select(t => t.ItemId));
            Assert.All(line, t => Assert.True(t.IsGenerator, t.ItemId));
            Assert.Equal([.. Config.xpRequirments, 0], line.Select(t => t.spawnItemConfig!.XpRequirements));
            Assert.True(line[^1].gameboardItemConfig.IsMaxLevel);
        }
    }

    [Fact]
    public void The_processor_serves_each_line_experience_item_and_each_has_its_tints()
    {
        var processor = GeneratorsUpTransactionProcessor.Load(null);

        // Both comparisons are ordered, so the tints must be listed in the same order as the
        // experience items.
        Assert.Equal(Config.XpItemIds, processor.InventoryIdentifiers);
        Assert.Equal(Config.XpItemIds, Config.xpColors.Select(c => c.itemXp));
        Assert.All(Config.xpColors, c => Assert.NotEqual(c.colorBack, c.colorFront));
    }

    [Fact]
    public void The_main_layout_holds_each_line_generator_and_no_config_names_an_old_generator_id_or_an_unknown_experience_item()
    {
        var layout = GameboardLayoutAsset.Load().levelDescriptionConfig.gameboardItems.Select(i => i?.itemConfigId).ToList();
        Assert.All(Config.generatorsWithXpUpgrade, s => Assert.Contains(GeneratorsUpController.GeneratorIdOf(s, 1), layout));

        var known = Config.XpItemIds.ToHashSet();
        var root = Path.Combine(AppContext.BaseDirectory, "assets");
        var texts = new[] { "config", "Configs", "serverdata", "conversations" }.Select(d => Path.Combine(root, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.json", SearchOption.AllDirectories)).ToList();
        // Missing folders are skipped above, so without this check an empty scan would pass.
        Assert.NotEmpty(texts);
        foreach (var file in texts)
        {
            var text = File.ReadAllText(file);
            // The leading quote ties the match to the start of a JSON string, so an old prefix in
            // the middle of a longer id does not count.
            foreach (var (old, _) in LegacyGeneratorIds.Prefixes) Assert.DoesNotContain("\"" + old, text);
            foreach (Match xp in Regex.Matches(text, "\"([a-z0-9]{2}_[a-z0-9]{2}_xp)\"")) Assert.Contains(xp.Groups[1].Value, known);
        }
    }
}
