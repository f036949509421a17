/*
 * Checks the shipped order data rather than the code that runs it: rows, item values, line
 * settings and board layout are loaded into static fields and held against the "main" catalogue.
 * LayoutGenerators works out from which player level each generator on the board is usable, and
 * AssertFillableAt uses that to show an order can be made at a given level. Ids are what tie these
 * assets together, so renaming one in a single asset breaks the tests here.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Utils;
using Engine.Assets;
using Engine.Localization;
using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Brewnix;
using TestSupport;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Economy.Orders;

/// <summary>
/// Walks the shipped orders against the catalogue and the main layout: every order can be filled from the
/// generators open at the level it can appear, and every id resolves.
/// </summary>
public sealed class OrdersContentTests
{
    /// <summary>
    /// Fails unless exactly one catalogue has this id. As a static initializer, such a failure
    /// takes down every test in the class and not just one.
    /// </summary>
    private static readonly DataAssetItemFactoryConfig Main = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main");
    private static readonly OrderRow[] Rows = AirtableAssetCache<OrderRow>.LoadRows(AirtableAssetCache<OrderRow>.DefaultRowsPath);
    private static readonly ItemValues[] Values = AirtableAssetCache<ItemValues>.LoadRows(AirtableAssetCache<ItemValues>.DefaultRowsPath);
    private static readonly OrdersLineSettings Settings = Assets.Load<OrdersLineSettings>(OrdersLineSettings.MainAssetPath);
    private static readonly GameboardLayoutAsset Layout = GameboardLayoutAsset.Load();
    /// <summary>
    /// Static fields initialize in the order they are written, so this has to stay below Main.
    /// </summary>
    private static readonly ItemRelationshipCache Cache = new(Main, null, int.MaxValue);

    private static HashSet<string> CatalogueIds => Main.MergeSequencesItems.SelectMany(l => l.mergeSequencesItems).Select(i => i.ItemId!).ToHashSet();

    /// <summary>
    /// Throws on a missing id and on a duplicate one alike, so callers can rely on the row being
    /// unique.
    /// </summary>
    private static OrderRow RowOf(string id) => Rows.Single(r => r.ConfigId == id);

    /// <summary>The layout's generators with the level from which each is usable (its cell group's, else 1).</summary>
    private static List<(string Id, int Level)> LayoutGenerators()
    {
        // The position in this array is the cell number, and cell groups refer to cells by the
        // same number.
        var items = Layout.levelDescriptionConfig.gameboardItems;
        var generators = new List<(string, int)>();
        for (var cell = 0; cell < items.Length; cell++)
        {
            var id = items[cell]?.itemConfigId;
            // Passes over empty cells and items that produce no line, which leaves only
            // generators.
            if (string.IsNullOrEmpty(id) || Cache.GetLineIdsThatAreProducedByGeneratorWithId(id).Count == 0) continue;
            // The first group listing the cell sets the level. A generator in a group that
            // unblocks at level 5 is usable from 5, and one outside every group from level 1.
            var group = Layout.unblockCellsGroups.FirstOrDefault(g => g._cellsToUnblock.Contains(cell));
            generators.Add((id, group?._unblocksAtLevel ?? 1));
        }
        return generators;
    }

    private static void AssertFillableAt(OrderRow row, int level)
    {
        // A generator opening exactly at this level already counts. Each wanted id needs at least
        // one open generator that can lead to it; quantities play no part.
        var open = LayoutGenerators().Where(g => g.Level <= level).Select(g => g.Id).ToList();
        foreach (var id in row.OrderItemsIds)
            Assert.True(Cache.IsItemProducedByAnySpecifiedGenerators(id, open), $"{row.ConfigId}: {id} cannot be made at level {level}");
    }

    [Fact]
    public void Every_row_is_well_formed_and_every_id_resolves()
    {
        // Equal counts mean no id occurs twice, which RowOf needs.
        Assert.Equal(Rows.Length, Rows.Select(r => r.ConfigId).Distinct().Count());
        foreach (var row in Rows)
        {
            Assert.Equal("main", row.Gameboard);
            Assert.InRange(row.OrderItemsIds.Length, 1, 2);
            Assert.Equal(row.OrderItemsIds.Length, row.OrderItemsQuantity.Length);
            // A row never wants the same item in both slots; a larger need is expressed by its
            // quantity instead.
            Assert.Equal(row.OrderItemsIds.Length, row.OrderItemsIds.Distinct().Count());
            Assert.All(row.OrderItemsIds, id => Assert.Contains(id, CatalogueIds));
            Assert.All(row.OrderItemsQuantity, q => Assert.InRange(q, 1, 2));
            Assert.Equal(row.RewardIds.Length, row.RewardQuantities.Length);
            // A reward is either a currency or an item on the board, so an id that is neither
            // could not be granted.
            Assert.All(row.RewardIds, id => Assert.True(CurrenciesTransactionProcessor.IsCurrencyIdentifier(id) || CatalogueIds.Contains(id), $"{row.ConfigId}: {id}"));
            // The difficulty calculation treats an item without a value as worth nothing, so a
            // missing entry would quietly make an order look easy.
            Assert.All(row.OrderItemsIds, id => Assert.Contains(Values, v => v.PieceId == id));
        }
    }

    [Fact]
    public void Smart_orders_cover_the_ten_product_lines_within_their_ranges()
    {
        var smart = Rows.Where(r => r.SmartOrder).ToList();
        Assert.InRange(smart.Count, 60, 80);
        // The prefixes are sorted before the comparison, so the expected list has to stay in
        // alphabetical order.
        Assert.Equal(["cc", "co", "d1", "d2", "d3", "hc", "he", "ic", "rd", "te"],
            smart.SelectMany(r => r.OrderItemsIds).Select(StringUtils.GetFirstTwoCharacters).Distinct().Order().ToList());
        foreach (var row in smart)
        {
            var reward = OrderItemConfig.FromOrder(row, 0).GetReward();
            // The level is the number after the last underscore, so "hc_coffee_2" gives 2. An id
            // that does not end in a number fails in the parse.
            Assert.All(row.OrderItemsIds, id => Assert.InRange(int.Parse(id[(id.LastIndexOf('_') + 1)..]), 2, 8));
            Assert.InRange(reward.ZestCoin, 5, 80);
            Assert.InRange(reward.Experience, 2, 30);
            AssertFillableAt(row, 60);
        }
        var withItems = smart.Count(r => r.RewardIds.Any(id => !CurrenciesTransactionProcessor.IsCurrencyIdentifier(id)));
        // Between a sixth and a quarter of the smart orders also give an item. The bounds use
        // integer division: 70 smart orders allow 11 to 17.
        Assert.InRange(withItems, smart.Count / 6, smart.Count / 4);
    }

    [Fact]
    public void The_first_orders_teach_the_lines_open_from_the_start()
    {
        Assert.InRange(Settings._initialOrdersSequence.Length, 6, 10);
        foreach (var id in Settings._initialOrdersSequence)
        {
            var row = RowOf(id);
            // The opening orders are fixed, ask for one item each and can be made with the
            // generators usable at level 1.
            Assert.False(row.SmartOrder);
            Assert.Single(row.OrderItemsIds);
            AssertFillableAt(row, 1);
        }
    }

    [Fact]
    public void Each_line_category_is_opened_by_a_generator_behind_a_cell_group_and_its_orders_need_only_what_is_open_then()
    {
        var generators = LayoutGenerators();
        // Compares the sequence as well as the ids, so reordering the categories in the settings
        // fails too.
        Assert.Equal(["line.tp", "line.mi", "line.hs", "line.lj"], Settings._orderCategories.Select(c => c._categoryId));
        foreach (var category in Settings._orderCategories)
        {
            var line = OrderCategoriesConfig.GetLineIdForOrderCategoryId(category._categoryId)!;
            // The generator is found by its two-letter prefix. The first match in cell order
            // supplies the opening level, and a category without a generator on the layout throws
            // here.
            var (_, level) = generators.First(g => StringUtils.GetFirstTwoCharacters(g.Id) == line);
            Assert.True(level > 1, category._categoryId + " opens with a cell group");
            Assert.Equal(4, category._orders.Length);
            // Checked at the very level that opens the line, so no category order may depend on a
            // generator that comes later.
            foreach (var id in category._orders) AssertFillableAt(RowOf(id), level);
        }
    }

    [Fact]
    public void The_line_settings_resolve_and_pace_the_game()
    {
        Assert.All(Settings._excessItemOrders.Concat(Settings._orderCategories.SelectMany(c => c._orders)).Concat(Settings._initialOrdersSequence),
            id => Assert.Contains(Rows, r => r.ConfigId == id));
        Assert.InRange(Settings._excessItemOrders.Length, 2, 3);
        // The first slot is open at once, the second after 2 completed orders and the third after
        // 6.
        Assert.Equal([0, 2, 6], Settings._completedOrdersRequiredForDefaultOrderSlots);
        // A new order draws a difficulty no active order has: three open from level 1 keep the second and third orders of
        // a new player low, where with one the selector drops the difficulty and may ask for any level.
        var difficulties = Settings._orderDifficultyLevels;
        Assert.True(difficulties.Count(d => d.MinPlayerLevelToUnlock <= 1) >= Settings._completedOrdersRequiredForDefaultOrderSlots.Length);
        // The first threshold that covers an order decides its difficulty, so the thresholds have
        // to rise strictly; a level no higher than the one before could never be reached. Unlock
        // levels may be equal but must not fall.
        for (var i = 1; i < difficulties.Length; i++)
            Assert.True(difficulties[i].MaxGemCostOfOrderItemsThreshold > difficulties[i - 1].MaxGemCostOfOrderItemsThreshold
                && difficulties[i].MinPlayerLevelToUnlock >= difficulties[i - 1].MinPlayerLevelToUnlock, "difficulty " + i + " is harder and opens no earlier");
        // A streak's ready-order draw falls back to any order at all when none is ready, so no streak asks for one.
        Assert.All(Settings._orderStreakConfigs, s => Assert.Equal(0f, s.ChanceForCompletedOrder));
        Assert.True(Settings._orderZestcoinScalingPerLevel.Length > 60 && Settings._orderExpRewardScalingPerLevel.Length > 60);
        Assert.Equal([1, 2, 3, 4, 5], Settings._orderStreakConfigs.Select(s => s.StreakLevel));
        // Levels 1 and 4 are configured as well, but are not marked as player facing.
        Assert.Equal([2, 3, 5], Settings._orderStreakConfigs.Where(s => s.IsStreakLevelPlayerFacing).Select(s => s.StreakLevel));
        Assert.All(Settings._orderStreakConfigs.SelectMany(s => s.Rewards), r => Assert.True(CurrenciesTransactionProcessor.IsCurrencyIdentifier(r.InventoryIdentifier) || CatalogueIds.Contains(r.InventoryIdentifier)));
        // Sorting by length first puts a level 10 id after level 9, where plain text order would
        // put it before level 2. Each value must then be twice the previous one.
        var values = Values.Where(v => v.PieceId.StartsWith("hc_")).OrderBy(v => v.PieceId.Length).ThenBy(v => v.PieceId).Select(v => v.PieceValueGems).ToList();
        for (var i = 1; i < values.Count; i++) Assert.Equal(values[i - 1] * 2, values[i]);
    }

    [Fact]
    public void Twelve_regulars_have_pictures_and_every_orders_text_is_written()
    {
        using var game = new HeadlessGame();
        var avatars = Assets.Load<AvatarsConfig>(AvatarsConfig.AssetPath).Avatars;
        Assert.Equal(12, avatars.Length);
        Assert.All(avatars, path => Assert.True(Assets.Exists(path), path));
        // Reads the term constants by reflection, so a term added to OrdersTerms is checked
        // without touching this test. Its public fields have to be static strings for the read and
        // the cast to work.
        foreach (var term in typeof(OrdersTerms).GetFields().Select(f => (string)f.GetValue(null)!).Append(OrderCategoryPreviewScript.ReachLevelTerm))
            Assert.True(LocalizationManager.TryGetTranslation(term, out var text) && text.Length > 0, term);
    }
}
