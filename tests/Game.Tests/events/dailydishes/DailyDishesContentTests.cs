/*
 * Guards the balance and completeness of the shipped data, so that an edit to an asset which
 * breaks a rule of the event fails here. The main catalogue and the run's levels are loaded once
 * into static fields and only read by the tests. Several checks join separate assets: rewards and
 * tips must name catalogue items, and the generator's lines must be long enough for the hardest
 * level. The last test needs a running headless game for the board layout and the texts.
 */
using Brewnix.Configs;
using Brewnix.DailyDishes;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Utils;
using Engine.Localization;
using TestSupport;

namespace Game.Tests.Events.DailyDishes;

/// <summary>Walks the shipped daily dishes content: the run's ten levels, the generator's lines, the tips and the texts.</summary>
public sealed class DailyDishesContentTests
{
    /// <summary>
    /// Single throws unless exactly one catalogue has the id "main". As this is a static
    /// initialiser, a failure here fails all tests of the class.
    /// </summary>
    private static readonly DataAssetItemFactoryConfig Catalogue = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main");

    /// <summary>
    /// The order of this list matters: the tests take positions 0 to 6 as standard levels and the
    /// rest as bonus levels.
    /// </summary>
    private static readonly List<DailyDishLevelConfig> Levels = DailyDishesAssets.LoadLevels(DailyDishesAssets.LoadControllerSettings().levels);

    private static ItemFactoryMergeSequence? LineOf(MergeSequenceType type) => Catalogue.MergeSequencesItems.FirstOrDefault(l => l.sequenceType == type);

    /// <summary>
    /// Searches the lines in catalogue order and gives null for an id that no item has, which the
    /// callers use as the sign of a broken reference.
    /// </summary>
    private static MergeItemTemplate? Item(string? id) => Catalogue.MergeSequencesItems.SelectMany(l => l.mergeSequencesItems).FirstOrDefault(i => i.ItemId == id);

    [Fact]
    public void Seven_standard_levels_grow_in_moves_order_level_cost_and_coins_then_three_bonus_levels_follow()
    {
        Assert.Empty(DailyDishesAssets.Validate(Levels));
        Assert.Equal(10, Levels.Count);
        var standard = Levels.Take(7).ToList();
        var bonus = Levels.Skip(7).ToList();
        Assert.Equal((8, 16), (standard[0].MinimumMoves, standard[0].MaximumMoves));
        Assert.Equal((20, 40), (standard[6].MinimumMoves, standard[6].MaximumMoves));
        Assert.Equal(3, standard[0].MinimumOrderItemLevel);
        Assert.Equal(5, standard[6].MinimumOrderItemLevel);
        Assert.Equal(10, standard[0].CostToEnterEarly);
        Assert.Equal(40, standard[6].CostToEnterEarly);
        for (var i = 1; i < 7; i++)
        {
            // Starting at 1, each level is compared with the one before it, so both ends of the
            // move range must rise at each step.
            Assert.True(standard[i].MinimumMoves > standard[i - 1].MinimumMoves && standard[i].MaximumMoves > standard[i - 1].MaximumMoves, standard[i].name);
            // Equality is allowed here only: the order level goes from 3 to 5, and those three
            // whole values cannot rise strictly over seven levels.
            Assert.True(standard[i].MinimumOrderItemLevel >= standard[i - 1].MinimumOrderItemLevel, standard[i].name);
            Assert.True(standard[i].CostToEnterEarly > standard[i - 1].CostToEnterEarly, standard[i].name);
            Assert.True(standard[i].Reward!.Coins > standard[i - 1].Reward!.Coins, standard[i].name);
        }
        Assert.Equal(100, standard[0].Reward!.Coins);
        Assert.Equal(600, standard[6].Reward!.Coins);
        Assert.True(standard[3].Reward!.Gems > 0);
        Assert.Contains(standard[6].Reward!.ItemIds, id => id.StartsWith("fg_gift") || id.StartsWith("sg_gift"));
        Assert.All(bonus, b => Assert.Equal(50, b.CostToEnterEarly));
        Assert.All(bonus, b => Assert.InRange(b.MinimumMoves, 24, 64));
        Assert.All(bonus, b => Assert.InRange(b.MaximumMoves, 25, 64));
        // 63 cells is the full 7 by 9 board. Since the generator excludes the upper move value, a
        // maximum of 64 means at most 63 merges.
        Assert.All(Levels, l => Assert.True(l.GameboardWidth * l.GameboardHeight <= 63 && l.MaximumMoves <= 64, l.name));
    }

    [Fact]
    public void Every_reward_shows_a_first_entry_that_exists_and_every_level_has_its_looks()
    {
        foreach (var level in Levels)
        {
            var first = level.Reward!.FirstRewardIdAndQuantity()!;
            Assert.True(first.Quantity > 0, level.name);
            // The entry shown first may be a currency or an item, so either a known currency
            // identifier or a catalogue item will do. ItemIds can only be items and are checked
            // against the catalogue alone.
            Assert.True(CurrenciesTransactionProcessor.IsCurrencyIdentifier(first.InventoryIdentifier) || Item(first.InventoryIdentifier) != null, level.name);
            Assert.All(level.Reward.ItemIds, id => Assert.NotNull(Item(id)));
            Assert.NotNull(level.StandardLevelFontMaterial);
            Assert.NotNull(level.BonusLevelFontMaterial);
            Assert.NotNull(level.PlayableLevelFontMaterial);
            Assert.NotNull(level.LockedLevelFontMaterial);
            Assert.NotNull(level.AccentFontMaterial);
            Assert.NotNull(level.LevelFrameBackgroundSprite);
            Assert.NotNull(level.LevelFrameAdditionalRewardsBackgroundSprite);
        }
    }

    [Fact]
    public void The_generator_uses_four_to_six_main_lines_whose_top_level_reaches_every_levels_order_level()
    {
        var lines = DailyDishesAssets.ToLines(DailyDishesAssets.LoadGeneratorSettings().validMergeSequences);
        Assert.InRange(lines.Length, 4, 6);
        // A line listed twice would pass the count check while offering less variety.
        Assert.Equal(lines.Length, lines.Distinct().Count());
        var highestOrderLevel = Levels.Max(l => l.MinimumOrderItemLevel);
        foreach (var type in lines)
        {
            var line = LineOf(type);
            Assert.NotNull(line);
            Assert.True(line.mergeSequencesItems.Count >= 7, EnumUtils.GetEnumDescription(type));
            Assert.True(line.mergeSequencesItems.Count >= highestOrderLevel, EnumUtils.GetEnumDescription(type));
            // Lines for the generator must consist of plain merge pieces: no item may have a spawn
            // or a currency config.
            Assert.All(line.mergeSequencesItems, item => Assert.True(item.spawnItemConfig == null && item.currencyConfig == null, item.ItemId));
        }
        // The biggest planned merge count still fits one piece of the top level of every line.
        Assert.All(lines, type => Assert.True((1 << (LineOf(type)!.mergeSequencesItems.Count - 1)) - 1 >= Levels.Max(l => l.MaximumMoves) - 1));
    }

    [Fact]
    public void The_tips_are_coins_energy_and_gems_pickups_weighted_seventy_twenty_ten()
    {
        var tips = DailyDishesAssets.LoadSceneSettings().bonusCurrencies;
        // Only the first two letters of each id are compared, so the exact pickup may change
        // within its kind. The order counts, and as the weights add up to 100 each reads as a
        // percentage.
        Assert.Equal([("cs", 70f), ("en", 20f), ("ge", 10f)], tips.Select(t => (t._bonusCurrencyItemId![..2], t._weight)));
        Assert.All(tips, t => Assert.NotNull(Item(t._bonusCurrencyItemId)!.currencyConfig));
    }

    [Fact]
    public void The_level_board_is_the_numbered_seven_by_nine_board_with_a_gifts_config_and_every_text_is_written()
    {
        using var game = new HeadlessGame();
        var layout = GameboardLayoutAsset.Load(DailyDishesLevelScene.LayoutPath);
        Assert.Equal((7, 9), (layout.levelDescriptionConfig.columnsCount, layout.rowsCount));
        // The layout brings no items and no blocked groups of its own, leaving the whole board to
        // the generated pieces.
        Assert.Empty(layout.levelDescriptionConfig.gameboardItems);
        Assert.Empty(layout.unblockCellsGroups);
        // The gifts configs are keyed in lower case, so the board name is lowered before it is
        // looked up. Renaming the board without its gifts config fails here.
        Assert.Contains(Brewnix.Gifts.GameboardGiftsConfigLoader.LoadGameboardGiftsConfigs().Keys, id => id == layout._gameboardName.ToLowerInvariant());

        // Reflection reads each public field of the terms class, so a newly added term is checked
        // without touching this test. Each such field must be a static string, and the two level
        // number terms live in another class and are appended by hand.
        var terms = typeof(DailyDishesTerms).GetFields().Select(f => (string)f.GetValue(null)!)
            .Append(DailyDishLevelComponent.LevelNumberTerm).Append(DailyDishLevelComponent.BonusLevelNumberTerm);
        foreach (var term in terms) Assert.True(LocalizationManager.TryGetTranslation(term, out var text) && text.Length > 0, term);
        Assert.Equal("Counting tips!", LocalizationManager.GetTranslation(DailyDishesTerms.CountingTips));
        // LevelLabel takes an index counted from zero: 7 is the first after the seven standard
        // levels and therefore shows as bonus number 1.
        Assert.Equal("Bonus 1", DailyDishLevelComponent.LevelLabel(7));
    }
}
