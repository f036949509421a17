/*
 * Checks the cache that answers which generators make which items and lines, and how many
 * generators deep. The tests build a small catalogue in memory, pass it to the constructor with an
 * optional set of excluded lines and a depth limit, and then query the result. A generator is
 * credited with its direct outputs, with the higher levels those merge into, and with whatever
 * generators among them make in turn. Merging leaves the depth unchanged, while passing through
 * another generator adds one.
 */
using Brewnix.Configs;
using TestSupport;
using static Game.Tests.Support.CatalogueFixture;

namespace Game.Tests.Board;

public class ItemRelationshipCacheTests
{
    // Generator gg (line "gg") makes aa_a_1 and bb_b_1; line aa is aa_a_1..3. Depending on the case aa_a_2 is
    // itself a generator that makes cc_c_1.
    private static ItemFactoryConfig Catalogue(bool middleIsGenerator, params string[] extraOutputsOfMiddle)
    {
        // The extra outputs count just when the middle item is a generator; for a plain item they
        // are ignored. As aa_a_1 merges into aa_a_2, the generator case links gg_g_1 to cc_c_1
        // through a merge.
        var middle = middleIsGenerator ? Generator("aa_a_2", 2, new[] { "cc_c_1" }.Concat(extraOutputsOfMiddle).ToArray()) : Item("aa_a_2", 2);
        return new ItemFactoryConfig(
            Line(MergeSequenceType.HotCoffee, Generator("gg_g_1", 1, "aa_a_1", "bb_b_1")),
            Line(MergeSequenceType.IcedCoffee, Item("aa_a_1", 1), middle, Item("aa_a_3", 3)),
            Line(MergeSequenceType.Tea, Item("bb_b_1", 1)),
            Line(MergeSequenceType.Cookies, Item("cc_c_1", 1)));
    }

    /// <summary>
    /// Drops the yes-or-no answer and returns the depth per generator id. Indexing the result with
    /// a generator that was not recorded throws, so tests that do so also check that the entry
    /// exists.
    /// </summary>
    private static Dictionary<string, int> Depths(ItemRelationshipCache cache, string itemId, params string[] generators)
    {
        cache.IsItemProducedByAnySpecifiedGenerators(itemId, generators, out var depths);
        return depths;
    }

    [Fact]
    public void A_generator_produces_its_outputs_and_everything_they_merge_into()
    {
        var cache = new ItemRelationshipCache(Catalogue(middleIsGenerator: false), null, int.MaxValue);

        // The order is part of the check: aa_a_1 is followed by the levels it merges into before
        // the second output, bb_b_1, appears.
        Assert.Equal(new[] { "aa_a_1", "aa_a_2", "aa_a_3", "bb_b_1" }, cache.GetItemIdsThatAreProducedByGeneratorWithId("gg_g_1"));
        Assert.Equal(new[] { "aa", "bb" }, cache.GetLineIdsThatAreProducedByGeneratorWithId("gg_g_1"));
        Assert.Equal(new[] { "gg_g_1" }, cache.GetGeneratorIdsThatProduceItemWithId("aa_a_3"));
        Assert.Equal(new[] { "gg_g_1" }, cache.GetGeneratorIdsThatProduceLineWithId("bb"));
        // aa_a_2 is reached by merging two aa_a_1, yet its depth is still 1.
        Assert.Equal(new Dictionary<string, int> { ["gg_g_1"] = 1 }, Depths(cache, "aa_a_2", "gg_g_1"));
        Assert.Equal(new[] { "aa_a_1", "aa_a_2", "aa_a_3" }, cache.GetOrderedMergeSequenceItemIds("aa_a_2"));
        // Levels of one line share a single list object, so changing a returned list would change
        // the answer for its other levels too.
        Assert.Same(cache.GetOrderedMergeSequenceItemIds("aa_a_1"), cache.GetOrderedMergeSequenceItemIds("aa_a_3"));
    }

    [Fact]
    public void A_generator_among_the_products_adds_its_products_one_depth_further()
    {
        var cache = new ItemRelationshipCache(Catalogue(middleIsGenerator: true), null, int.MaxValue);

        // gg_g_1 makes aa_a_1 at depth 1, which merges into aa_a_2, still at depth 1. That
        // generator makes cc_c_1, so it lies at depth 2 from gg_g_1 and at depth 1 from aa_a_2.
        Assert.Equal(2, Depths(cache, "cc_c_1", "gg_g_1")["gg_g_1"]);
        Assert.Equal(1, Depths(cache, "cc_c_1", "aa_a_2")["aa_a_2"]);
        Assert.Equal(new[] { "gg_g_1", "aa_a_2" }, cache.GetGeneratorIdsThatProduceLineWithId("cc"));
        // Ids that match no generator are passed over and get no entry in the depths.
        Assert.True(cache.IsLineProducedByAnySpecifiedGenerators("cc", new[] { "", "unknown", "gg_g_1" }, out var lineDepths));
        Assert.Equal(new Dictionary<string, int> { ["gg_g_1"] = 2 }, lineDepths);
    }

    /// <summary>
    /// The limit is exclusive. With 3, depths 1 and 2 are kept; with 2, cc_c_1 at depth 2 drops
    /// out; with 1 nothing is left. A negative limit behaves like 1 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(1, new int[0])]
    [InlineData(-5, new int[0])]
    public void The_depth_limit_records_depths_below_it(int limit, int[] recordedDepths)
    {
        var cache = new ItemRelationshipCache(Catalogue(middleIsGenerator: true), null, limit);

        // Several items share a depth, for example aa_a_1 and bb_b_1 at 1, so the depths are
        // reduced to distinct values and sorted before the comparison.
        var depths = cache.GetItemIdsThatAreProducedByGeneratorWithId("gg_g_1")
            .Select(item => Depths(cache, item, "gg_g_1")["gg_g_1"]).Distinct().OrderBy(d => d);

        Assert.Equal(recordedDepths, depths);
    }

    [Fact]
    public void Generators_that_make_each_other_are_walked_once_per_root()
    {
        // xx_x_1 and yy_y_1 make each other, and the limit of int.MaxValue won't end the walk. It
        // finishes because a generator is expanded once for each starting generator.
        var catalogue = new ItemFactoryConfig(
            Line(MergeSequenceType.HotCoffee, Generator("xx_x_1", 1, "yy_y_1")),
            Line(MergeSequenceType.IcedCoffee, Generator("yy_y_1", 1, "xx_x_1", "zz_z_1")),
            Line(MergeSequenceType.Tea, Item("zz_z_1", 1)));

        var cache = new ItemRelationshipCache(catalogue, null, int.MaxValue);

        // xx_x_1 appears among its own products, since yy_y_1 makes it. zz_z_1 is at depth 2 from
        // xx_x_1, by way of yy_y_1, and at depth 1 from yy_y_1.
        Assert.Equal(new[] { "yy_y_1", "xx_x_1", "zz_z_1" }, cache.GetItemIdsThatAreProducedByGeneratorWithId("xx_x_1"));
        Assert.Equal(new Dictionary<string, int> { ["xx_x_1"] = 2, ["yy_y_1"] = 1 }, Depths(cache, "zz_z_1", "xx_x_1", "yy_y_1"));
    }

    [Fact]
    public void An_excluded_generator_line_contributes_nothing()
    {
        // Excluding "aa" stops its generators from producing, but its items remain products of
        // others. cc_c_1 loses gg_g_1 as well, because that path ran through aa_a_2.
        var cache = new ItemRelationshipCache(Catalogue(middleIsGenerator: true), new HashSet<string> { "aa" }, int.MaxValue);

        Assert.Empty(cache.GetItemIdsThatAreProducedByGeneratorWithId("aa_a_2"));
        Assert.Empty(cache.GetGeneratorIdsThatProduceItemWithId("cc_c_1"));
        Assert.Contains("aa_a_2", cache.GetItemIdsThatAreProducedByGeneratorWithId("gg_g_1"));
    }

    [Fact]
    public void Unknown_ids_and_empty_generator_lists_give_empty_answers()
    {
        var cache = new ItemRelationshipCache(Catalogue(middleIsGenerator: false), null, int.MaxValue);

        Assert.Empty(cache.GetOrderedMergeSequenceItemIds("nope_1"));
        Assert.Empty(cache.GetGeneratorIdsThatProduceItemWithId("nope_1"));
        Assert.False(cache.IsItemProducedByAnySpecifiedGenerators("aa_a_1", Array.Empty<string>()));
        Assert.False(cache.IsItemProducedByAnySpecifiedGenerators("aa_a_1", null));
        Assert.False(cache.IsItemProducedByAnySpecifiedGenerators("", new[] { "gg_g_1" }));
        // bb_b_1 is a known item but not a generator, so the answer is false and the depths come
        // back empty, not null.
        Assert.False(cache.IsLineProducedByAnySpecifiedGenerators("aa", new[] { "bb_b_1" }, out var depths));
        Assert.Empty(depths);
    }

    [Fact]
    public void An_output_without_a_line_code_is_recorded_with_warnings()
    {
        using var game = new HeadlessGame();
        // The id "q" is too short to hold a two-character line code. The item is still recorded as
        // a product, no line is, and the warning is logged twice while the cache is built.
        var catalogue = new ItemFactoryConfig(Line(MergeSequenceType.HotCoffee, Generator("gg_g_1", 1, "q")));

        var cache = new ItemRelationshipCache(catalogue, null, int.MaxValue);

        Assert.Equal(new[] { "q" }, cache.GetItemIdsThatAreProducedByGeneratorWithId("gg_g_1"));
        Assert.Empty(cache.GetLineIdsThatAreProducedByGeneratorWithId("gg_g_1"));
        Assert.Equal(2, game.ConsoleLines.Count(line => line.Text.EndsWith("Line ID is null or empty for item ID q.", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_item_id_listed_twice_fails_the_construction()
    {
        // A repeated id is rejected even across different lines; the second entry does not replace
        // the first.
        var catalogue = new ItemFactoryConfig(Line(MergeSequenceType.Tea, Item("te_tea_1", 1)), Line(MergeSequenceType.Cookies, Item("te_tea_1", 1)));

        Assert.Throws<ArgumentException>(() => new ItemRelationshipCache(catalogue, null, int.MaxValue));
    }
}
