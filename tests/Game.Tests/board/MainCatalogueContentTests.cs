/*
 * Guards the catalogue's data: a wrong id, level, weight or text in the content makes a test here
 * fail. The catalogue is loaded once into a static field and read through AllItems, AllIds and
 * LinesWhere, so the tests must leave it unchanged. Some rules look at single items, some at whole
 * lines, and others build a controller or a relationship cache from the data to check that
 * references resolve. The small functions at the end turn a generator's outputs and weights into
 * numbers that can be compared between levels.
 */
using System.Text.Json;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Utils;
using Engine.Assets;
using Engine.Core;
using Engine.Serialization;

namespace Game.Tests.Board;

/// <summary>Walks the shipped main-board catalogue in assets/config/items.</summary>
public class MainCatalogueContentTests
{
    /// <summary>
    /// Single throws when there is no "main" catalogue or more than one, and since this is a static
    /// initializer, all tests of the class would then fail.
    /// </summary>
    private static readonly DataAssetItemFactoryConfig Main = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main");

    private static IEnumerable<MergeItemTemplate> AllItems => Main.MergeSequencesItems.SelectMany(line => line.mergeSequencesItems);

    /// <summary>
    /// Builds a new set on every access, so a test should keep it in a local before looping.
    /// Duplicates vanish in a set, which is why the uniqueness test counts a list instead.
    /// </summary>
    private static HashSet<string> AllIds => AllItems.Select(item => item.ItemId!).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// A line qualifies when all its items meet the condition; a single item that differs leaves
    /// the whole line out.
    /// </summary>
    private static IEnumerable<ItemFactoryMergeSequence> LinesWhere(Func<MergeItemTemplate, bool> condition) =>
        Main.MergeSequencesItems.Where(line => line.mergeSequencesItems.All(condition));

    [Fact]
    public void Ids_are_unique_and_every_record_of_an_item_names_it()
    {
        var ids = AllItems.Select(item => item.ItemId).ToList();
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        foreach (var item in AllItems)
        {
            var id = item.ItemId!;
            Assert.Matches("^[a-z0-9]{2}_[a-z0-9]+_[0-9]+$", id);
            Assert.Equal(id, item.gameboardItemConfig.itemDto!.itemConfigId);
            Assert.False(item.gameboardItemConfig.itemDto.IsLockedOrBlocked, id);
            // The fallback to id lets an item without this record pass. What fails is a record
            // that names a different item.
            Assert.Equal(id, item.spawnItemConfig?.itemId ?? id);
            Assert.Equal(id, item.currencyConfig?.itemId ?? id);
            Assert.Equal(id, item.timeSkiperItemConfig?.itemId ?? id);
        }
    }

    [Fact]
    public void Every_line_climbs_level_by_level_to_one_max_level_item()
    {
        foreach (var line in Main.MergeSequencesItems)
        {
            // The description of the line's type is the code its ids start with, the same prefix
            // that lookups by id rely on.
            var code = EnumUtils.GetEnumDescription(line.sequenceType);
            var items = line.mergeSequencesItems;
            Assert.NotEmpty(items);
            for (var i = 0; i < items.Count; i++)
            {
                var config = items[i].mergeItemConfig;
                // Levels count from 1, so the item at position 0 must have place index 1 and an id
                // that ends in "_1". A gap or a swap in the line breaks the match.
                Assert.Equal((line.sequenceType, i + 1), (config.sequenceName, config.sequencePlaceIndex));
                Assert.StartsWith(code + "_", config.itemId, StringComparison.Ordinal);
                Assert.EndsWith("_" + (i + 1), config.itemId, StringComparison.Ordinal);
                Assert.Equal(i == items.Count - 1, items[i].gameboardItemConfig.IsMaxLevel);
            }
            Assert.Equal(MergeSequenceType.None, line.nextSequenceType);
        }
        // Two lines of the same type would make the distinct count smaller than the number of
        // lines.
        Assert.Equal(Main.MergeSequencesItems.Length, Main.MergeSequencesItems.Select(l => l.sequenceType).Distinct().Count());
    }

    [Fact]
    public void Every_generator_output_exists_and_has_a_weight()
    {
        var ids = AllIds;
        foreach (var generator in AllItems.Where(item => item.IsGenerator))
        {
            var spawn = generator.spawnItemConfig!;
            var id = generator.ItemId;
            Assert.NotEmpty(spawn.RandomConfigItemConfigId);
            // A weight belongs to the output at the same index. There may be more weights than
            // outputs, but not fewer, or an output would have none; surplus weights must be above
            // 0 as well.
            Assert.True(spawn.RandomConfigChance.Length >= spawn.RandomConfigItemConfigId.Length, id);
            Assert.All(spawn.RandomConfigChance, weight => Assert.True(weight > 0, id));
            Assert.All(spawn.RandomConfigItemConfigId, output => Assert.Contains(output, ids));
            Assert.All(spawn.afterDestroyItems, left => Assert.Contains(left.itemConfig!.itemConfigId!, ids));
            Assert.True(spawn.SpawnCountTimer1 > 0, id);
            Assert.NotNull(spawn.spawnDto);
        }
    }

    [Fact]
    public void Every_id_any_item_config_uses_resolves_through_the_catalogue()
    {
        using var game = new TestSupport.HeadlessGame();
        // No boards are passed to the holder here, so the lookups below run against the catalogues
        // it loads itself.
        new SceneObject("holder").AddComponent<ItemFactoryConfigsHolder>();
        var catalogue = new SceneObject("catalogue").AddComponent<ItemsFactoryControllerScript>();
        // Collects an item's own id, its outputs, what it leaves behind when destroyed, and the
        // ids its bubble record names. Missing records add an empty array, so items without them
        // need no special handling.
        var used = AllItems.SelectMany(item =>
                (item.spawnItemConfig?.RandomConfigItemConfigId ?? Array.Empty<string>())
                .Concat(item.spawnItemConfig?.afterDestroyItems.Select(left => left.itemConfig!.itemConfigId!) ?? Array.Empty<string>())
                .Concat(item.bubbleItemConfig?.missedItemsId ?? Array.Empty<string>())
                .Concat(item.bubbleItemConfig?.missedItemsValidation ?? Array.Empty<string>())
                .Append(item.ItemId!))
            .Distinct();

        Assert.All(used, id => Assert.True(catalogue.TryGetMergeItemById(id, out _), id));
        Assert.True(catalogue.TryGetMergeItemById("ex_ex_1", out var star) && star.gameboardItemConfig.type == GameboardItemType.Experience);
        Assert.True(catalogue.TryGetMergeItemById("vp_vp_1", out var crown) && crown.gameboardItemConfig.type == GameboardItemType.VipPoints);
        Assert.Equal(new[] { "main" }, catalogue.GetAllGameboardIdsThatSupportItemId("hc_coffee_1"));
    }

    [Fact]
    public void Each_kind_of_item_carries_the_record_of_its_behaviour()
    {
        // Energy is not in this list because an energy item may also be a generator. The condition
        // below asks for a currency record just for those that are not.
        var currencyTypes = new[] { GameboardItemType.Experience, GameboardItemType.Coins, GameboardItemType.Gems, GameboardItemType.ZestCoin,
            GameboardItemType.ZestGold, GameboardItemType.VipPoints };
        foreach (var item in AllItems)
        {
            var type = item.gameboardItemConfig.type;
            // The property pattern is false for a missing record as well as for a count of 0, so
            // one check covers both.
            if (currencyTypes.Contains(type) || (type == GameboardItemType.Energy && !item.IsGenerator))
                Assert.True(item.currencyConfig is { count: > 0 }, item.ItemId);
            if (type is GameboardItemType.Spawn or GameboardItemType.Gift or GameboardItemType.PiggyBank)
                Assert.True(item.IsGenerator, item.ItemId);
            if (type == GameboardItemType.Bubbles)
                Assert.True(item.bubbleItemConfig is { duration: > 0 }, item.ItemId);
        }
        // The loop above would pass if a kind of item were missing altogether. From here on the
        // test demands at least one example of each kind.
        foreach (var currency in new[] { "ex", "cs", "en", "ge", "zc", "zg", "vp" })
            Assert.Contains(AllItems, item => item.currencyConfig != null && item.ItemId!.StartsWith(currency + "_", StringComparison.Ordinal));
        Assert.Contains(AllItems, item => item.timeSkiperItemConfig is { minutesCount: > 0 });
        Assert.Contains(AllItems, item => item.spawnItemConfig is { isOpenTimer: true, cooldownTimer1: > 0 });
        Assert.Contains(AllItems, item => item.gameboardItemConfig.type == GameboardItemType.Gift);
        Assert.Contains(AllItems, item => item.gameboardItemConfig.type == GameboardItemType.Bubbles);
    }

    [Fact]
    public void Products_have_eight_levels_or_more_and_generators_five_with_rising_drops_and_charges()
    {
        // A product line consists of Merge items without a time-skip record. A generator line is
        // one whose items all spawn for energy.
        var products = LinesWhere(item => item.gameboardItemConfig.type == GameboardItemType.Merge && item.timeSkiperItemConfig == null).ToList();
        var generators = LinesWhere(item => item.spawnItemConfig is { NeedEnergy: true }).ToList();

        // The minimum number of lines keeps the following Assert.All from passing on an empty
        // list.
        Assert.True(products.Count >= 8);
        Assert.All(products, line => Assert.True(line.mergeSequencesItems.Count >= 8, line.sequenceType.ToString()));
        Assert.True(generators.Count >= 5);
        foreach (var line in generators)
        {
            var levels = line.mergeSequencesItems.Select(item => item.spawnItemConfig!).ToList();
            Assert.Equal(5, levels.Count);
            // Starts at 1 to compare each level with the one below it. Charges must rise strictly
            // and the share of level-one drops must fall strictly, while the highest output level
            // may stay the same.
            for (var i = 1; i < levels.Count; i++)
            {
                Assert.True(levels[i].SpawnCountTimer1 > levels[i - 1].SpawnCountTimer1, line.sequenceType.ToString());
                Assert.True(HighestOutputLevel(levels[i]) >= HighestOutputLevel(levels[i - 1]), line.sequenceType.ToString());
                Assert.True(LevelOneShare(levels[i]) < LevelOneShare(levels[i - 1]), line.sequenceType.ToString());
            }
        }
    }

    [Fact]
    public void Every_product_line_comes_from_an_energy_generator()
    {
        // Without excluded lines or a practical depth limit, a product also counts when an energy
        // generator reaches it through other generators.
        var cache = new ItemRelationshipCache(Main, null, int.MaxValue);
        var energyGenerators = AllItems.Where(item => item.spawnItemConfig is { NeedEnergy: true }).Select(item => item.ItemId!).ToList();
        var products = LinesWhere(item => item.gameboardItemConfig.type == GameboardItemType.Merge && item.timeSkiperItemConfig == null);

        Assert.All(products, line =>
            Assert.True(cache.IsLineProducedByAnySpecifiedGenerators(EnumUtils.GetEnumDescription(line.sequenceType), energyGenerators), line.sequenceType.ToString()));
    }

    [Fact]
    public void Every_name_and_description_has_an_english_text()
    {
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(Assets.ReadText("localization/items.en.json"), JsonOptions.Default)!;
        // Used in both directions: a term must have a text that is not blank, and a text whose key
        // no item uses is an error too. A missing key yields null, which counts as blank.
        var terms = AllItems.SelectMany(item => new[] { item.gameboardItemConfig.itemName!, item.gameboardItemConfig.ItemDescription! }).ToList();

        Assert.All(terms, term => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(term)), term));
        Assert.Empty(texts.Keys.Except(terms));
    }

    /// <summary>Needs the item sprites of the art pipeline in assets/sprites/items.</summary>
    [Fact]
    public void Every_item_has_its_sprite()
    {
        foreach (var item in AllItems)
        {
            // A tutorial variant shares the picture of its plain item, so te_tea_2_tutorial would
            // expect te_tea_2.png.
            var plainId = item.ItemId!.Replace("_tutorial", "", StringComparison.Ordinal);
            Assert.Equal($"sprites/items/{plainId}.png", item.sprite);
        }
        // Missing files are gathered before asserting, so the failure message gives their number
        // and the first path.
        var missing = AllItems.Where(item => !File.Exists(Assets.FullPath(item.sprite!))).Select(item => item.sprite).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} sprites missing, first: {missing.FirstOrDefault()}");
    }

    /// <summary>
    /// Takes the digits after the last underscore, so "hc_coffee_3" gives 3. An id that does not
    /// end in a number throws.
    /// </summary>
    private static int LevelOf(string id) => int.Parse(id[(id.LastIndexOf('_') + 1)..]);

    /// <summary>
    /// Max throws on an empty output list, so the generator must have at least one output.
    /// </summary>
    private static int HighestOutputLevel(SpawnItemConfig spawn) => spawn.RandomConfigItemConfigId.Max(LevelOf);

    /// <summary>
    /// The part of the total weight that goes to level-one outputs. With outputs of levels 1, 1 and
    /// 2 and weights 50, 30 and 20 the result is 80 / 100 = 0.8. Weights beyond the number of
    /// outputs are left out of the total, and fewer weights than outputs would throw.
    /// </summary>
    private static float LevelOneShare(SpawnItemConfig spawn)
    {
        var ids = spawn.RandomConfigItemConfigId;
        var weights = spawn.RandomConfigChance;
        var levelOne = ids.Select((id, i) => LevelOf(id) == 1 ? weights[i] : 0).Sum();
        return levelOne / weights.Take(ids.Length).Sum();
    }
}
