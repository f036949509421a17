/*
 * Validates the shipped weekly configuration against the main item catalogue, the board layout and
 * the localized texts, with no test configuration involved. The static fields load these once for
 * the tests in the class, and the order checks combine them to decide which items a level-8 player
 * can make. A change to orders, rewards, generators or terms can therefore fail here without any
 * code having changed.
 */
using Game.Tests.Support;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.WeeklyEvents;
using Engine.Localization;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.Events.Weekly;

/// <summary>
/// The shipped weekly event: three themes of five easy and five hard main-board orders that a level-8
/// player can make, ten levels of points and rewards, and the themes' pictures and texts.
/// </summary>
public sealed class WeeklyContentTests
{
    private static readonly WeeklyEventsConfig Config = WeeklyEventsConfig.Load();
    private static readonly DataAssetItemFactoryConfig Main = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main");
    private static readonly GameboardLayoutAsset Layout = GameboardLayoutAsset.Load();
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Main, which it takes as
    /// input.
    /// </summary>
    private static readonly ItemRelationshipCache Cache = new(Main, null, int.MaxValue);

    // The generators a level-8 player has: those of the layout outside the cell groups that open later.
    private static List<string> GeneratorsAtLevel8()
    {
        var items = Layout.levelDescriptionConfig.gameboardItems;
        var open = new List<string>();
        for (var cell = 0; cell < items.Length; cell++)
        {
            var id = items[cell]?.itemConfigId;
            // Skips empty cells and items that produce no merge line, leaving only generators.
            if (string.IsNullOrEmpty(id) || Cache.GetLineIdsThatAreProducedByGeneratorWithId(id).Count == 0) continue;
            // A cell in no group counts as open from level 1. A group that opens at 9 fails the
            // comparison with 8, so its generator is left out.
            if ((Layout.unblockCellsGroups.FirstOrDefault(g => g._cellsToUnblock.Contains(cell))?._unblocksAtLevel ?? 1) <= 8) open.Add(id);
        }
        return open;
    }

    /// <summary>
    /// Single throws if an id is missing from the catalogue or listed twice, so reading the level
    /// also proves that the item exists exactly once.
    /// </summary>
    private static int LevelOf(string id) => Main.MergeSequencesItems.SelectMany(l => l.mergeSequencesItems).Single(i => i.ItemId == id).mergeItemConfig.sequencePlaceIndex;

    [Fact]
    public void Three_themes_of_five_easy_and_five_hard_orders_that_a_level_8_player_can_fill()
    {
        var generators = GeneratorsAtLevel8();
        Assert.Equal(["Pastry Week", "Coffee Week", "Brunch Week"], Config.eventConfigs.Select(t => LocalizationManager.GetTranslation(t.eventName)));
        foreach (var theme in Config.eventConfigs)
        {
            Assert.Equal(5, theme.easyOrders.Length);
            Assert.Equal(5, theme.hardOrders.Length);
            // Easy orders may ask for items of level 3 or 4 and hard ones for 6 or 7; level 5
            // belongs to neither.
            foreach (var (orders, low, high) in new[] { (theme.easyOrders, 3, 4), (theme.hardOrders, 6, 7) })
            foreach (var order in orders)
            {
                Assert.InRange(order.orderItemIds.Length, 1, 2);
                // Items and quantities are parallel arrays matched by index, so their lengths must
                // agree.
                Assert.Equal(order.orderItemIds.Length, order.orderItemsQuantity.Length);
                Assert.True(order.eventPointsReward > 0, order.configId);
                foreach (var id in order.orderItemIds)
                {
                    Assert.InRange(LevelOf(id), low, high);
                    Assert.True(Cache.IsItemProducedByAnySpecifiedGenerators(id, generators), $"{order.configId}: {id} cannot be made at level 8");
                }
                // Gifts are optional, and a null list counts as none.
                foreach (var gift in order.rewardItemIds ?? []) Assert.Contains(Main.MergeSequencesItems.SelectMany(l => l.mergeSequencesItems), i => i.ItemId == gift);
            }
        }
        // Ids must be unique across themes and across easy and hard orders, not just within one
        // list.
        var ids = Config.eventConfigs.SelectMany(t => t.easyOrders.Concat(t.hardOrders)).Select(o => o.configId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Ten_levels_of_growing_points_with_a_shown_reward_each()
    {
        Assert.Equal(10, Config.pointsForLevel.Length);
        Assert.Equal(Config.pointsForLevel.Length, Config.rewardsForLevel.Length);
        // Pairs neighbours from index 1 on: (1,2), (2,3) up to (8,9). Index 0 is left unchecked,
        // and equal neighbours pass, so a requirement may repeat but not drop.
        Assert.True(Config.pointsForLevel.Skip(1).Zip(Config.pointsForLevel.Skip(2)).All(p => p.First > 0 && p.Second >= p.First));
        // The popup shows a Zestgold, Zestcoin or item reward as the next level's; the level-up popup the first entry.
        Assert.All(Config.rewardsForLevel, r => Assert.True(r.Cash > 0 || r.ZestCoin > 0 || r.ItemIds.Count > 0));
        Assert.All(Config.rewardsForLevel, r => Assert.NotNull(r.FirstRewardIdAndQuantity()));
        var items = Main.MergeSequencesItems.SelectMany(l => l.mergeSequencesItems).Select(i => i.ItemId).ToHashSet();
        // Card packs are accepted by their id form because they need not be items of the main
        // catalogue.
        Assert.All(Config.rewardsForLevel.SelectMany(r => r._itemIds), id => Assert.True(items.Contains(id) || RewardIds.IsCardPack(id), id));
    }

    [Fact]
    public void Every_theme_has_its_pictures_and_every_weekly_term_its_text()
    {
        using var game = new HeadlessGame();
        foreach (var theme in Config.eventConfigs)
            Assert.All(new Sprite?[] { theme.eventButtonIcon, theme.avatarSprite, theme.eventProgressSprite, theme.eventRewardPointSprite }, Assert.NotNull);
        // Reflection covers the public fields of WeeklyEventsTerms, so a newly added term is
        // checked without touching this test. The fields must be static strings, or GetValue(null)
        // or the cast throws.
        foreach (var term in typeof(WeeklyEventsTerms).GetFields().Select(f => (string)f.GetValue(null)!))
            Assert.True(LocalizationManager.TryGetTranslation(term, out var text) && !string.IsNullOrWhiteSpace(text), term);
    }
}
