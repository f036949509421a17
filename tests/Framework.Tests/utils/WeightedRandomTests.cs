/*
 * Checks how weighted picks, uniform picks and shuffles turn random draws into results, with the
 * draws under the test's control. They come from one of three sources: the engine's range
 * function, which DrawOnce replaces; a ScriptedRandom passed in or installed through the shuffle's
 * factory; or the engine generator after a fixed seed. A test sets its source before it picks,
 * then compares the result and, in several cases, the ranges that were asked for.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.Utils;

public sealed class WeightedRandomTests : FrameworkTest
{
    private sealed record Item(string Name, float Weight) : IWeightedItem;

    private readonly List<(float Min, float Max)> _ranges = new();

    /// <summary>
    /// The replacement stays in place until another is set, so one call serves several picks, and
    /// each draw adds its bounds to _ranges.
    /// </summary>
    private void DrawOnce(float value) => EngineRandomSource.Range = (min, max) =>
    {
        _ranges.Add((min, max));
        return value;
    };

    /// <summary>
    /// The running totals are 1, 2 and 4: a takes draws up to 1, b those above 1 up to 2, c those
    /// above 2 up to 4.
    /// </summary>
    private static readonly Item[] OneOneTwo = { new("a", 1), new("b", 1), new("c", 2) };

    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.5f, "a")]
    [InlineData(1f, "a")]
    [InlineData(1.0001f, "b")]
    [InlineData(2f, "b")]
    [InlineData(3f, "c")]
    [InlineData(4f, "c")]
    public void Engine_draw_goes_to_the_item_whose_interval_holds_it_and_boundaries_go_to_the_earlier_item(float draw, string expected)
    {
        DrawOnce(draw);
        Assert.Equal(expected, OneOneTwo.GetWeightedRandom()!.Name);
        Assert.Equal(new[] { (0f, 4f) }, _ranges);
    }

    [Fact]
    public void Engine_draw_edge_cases()
    {
        DrawOnce(0f);
        Assert.Null(Array.Empty<Item>().GetWeightedRandom());
        // A draw of 0 already reaches a running total of 0, so a leading item of weight zero can
        // be picked.
        Assert.Equal("zero", new[] { new Item("zero", 0), new Item("one", 1) }.GetWeightedRandom()!.Name);
        Assert.Equal("first", new[] { new Item("first", 0), new Item("second", 0) }.GetWeightedRandom()!.Name);

        // A draw past the total (rounding) picks nothing here, but the first item in the chance-array form.
        DrawOnce(4.5f);
        Assert.Null(OneOneTwo.GetWeightedRandom());
        Assert.Equal("x", RandomHelper.GetRandomItem(new[] { "x", "y" }, new[] { 1f, 1f }));
    }

    [Fact]
    public void Weighted_pick_with_a_generator_scales_its_next_double_by_the_total()
    {
        // Times the total of 4 these give 1, 1.0004, 3 and 3.996, so the first two fall on either
        // side of the boundary between a and b.
        var random = new ScriptedRandom(0.25, 0.2501, 0.75, 0.999);
        var picks = Enumerable.Range(0, 4).Select(_ => OneOneTwo.GetWeightedRandom(random)!.Name).ToArray();
        Assert.Equal(new[] { "a", "b", "c", "c" }, picks);
        Assert.Null(Array.Empty<Item>().GetWeightedRandom(new ScriptedRandom(0.5)));
    }

    [Theory]
    [InlineData(0.5f, "x")]
    [InlineData(1.5f, "y")]
    [InlineData(2.5f, "x")] // lands in the chance that has no item
    public void Chance_arrays_count_extra_chances_in_the_total(float draw, string expected)
    {
        DrawOnce(draw);
        // The total is 3, and 2.5 falls in the third chance, which has no item, so the pick falls
        // back to the first one.
        Assert.Equal(expected, RandomHelper.GetRandomItem(new[] { "x", "y" }, new[] { 1f, 1f, 1f }));
        Assert.Equal(new[] { (0f, 3f) }, _ranges);
    }

    [Fact]
    public void Chance_arrays_shorter_than_the_items_fail()
    {
        // The draw lies beyond the only chance, so the pick cannot settle on x before it needs a
        // chance for y.
        DrawOnce(5f);
        Assert.Throws<IndexOutOfRangeException>(() => RandomHelper.GetRandomItem(new[] { "x", "y" }, new[] { 1f }));
    }

    [Fact]
    public void Uniform_element_uses_the_generator_over_the_whole_count()
    {
        var random = new ScriptedRandom(2);
        // Where turns the array into a lazy sequence, and the scripted 2 is the index of c.
        Assert.Equal("c", new[] { "a", "b", "c" }.Where(_ => true).RandomElementUsing(random));
        Assert.Equal(new[] { (0, 3) }, random.IntegerRanges);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Array.Empty<string>().RandomElementUsing(new ScriptedRandom(0)));
        Assert.Contains(new[] { 1, 2, 3 }.RandomElement(), new[] { 1, 2, 3 });
    }

    [Fact]
    public void Shuffles_and_uniform_picks_repeat_for_the_same_engine_seed()
    {
        (List<int> Shuffled, List<int> Picked) Draws()
        {
            // Seeding follows the reset, so both runs start from the same state.
            StaticState.ResetAll();
            EngineRandom.InitState(11);
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            return (list, Enumerable.Range(0, 20).Select(_ => Enumerable.Range(0, 100).RandomElement()).ToList());
        }

        var first = Draws();
        var second = Draws();
        Assert.Equal(first.Shuffled, second.Shuffled);
        Assert.Equal(first.Picked, second.Picked);
        // Without this, a shuffle that left the list in order would pass the comparisons above.
        Assert.NotEqual(Enumerable.Range(0, 20), first.Shuffled);
    }

    [Fact]
    public void Shuffle_swaps_from_the_end_and_asks_nothing_for_tiny_lists()
    {
        var random = new ScriptedRandom(0, 0, 1);
        IEnumerableExtensions.ShuffleRandomFactory = () => random;
        var list = new List<int> { 1, 2, 3, 4 };

        Assert.Same(list, list.Shuffle());
        // k=0 swaps [0]<->[3], k=0 swaps [0]<->[2], k=1 swaps [1]<->[1].
        Assert.Equal(new[] { 3, 2, 4, 1 }, list);
        // The upper bound shrinks with the part still to be shuffled, and the last remaining
        // element needs no draw.
        Assert.Equal(new[] { (0, 4), (0, 3), (0, 2) }, random.IntegerRanges);

        var tiny = new ScriptedRandom();
        IEnumerableExtensions.ShuffleRandomFactory = () => tiny;
        Assert.Equal(new[] { 9 }, new List<int> { 9 }.Shuffle());
        Assert.Empty(new List<int>().Shuffle());
        Assert.Equal(0, tiny.Draws);
    }
}
