/*
 * Checks how a filter sequence narrows a list stage by stage and how a caller steps back and forth
 * between the stages. Stage 0 is the unfiltered list and stage n is the output of the n-th filter.
 * Recording filters show which items reached them, so the tests can tell a real filter run from a
 * move between stored stages.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Filters.Runtime;

namespace Framework.Tests.Filters;

public sealed class FilterSequenceTests : FrameworkTest
{
    private sealed class Keep : IFilter<int>
    {
        private readonly Func<int, bool> _keep;

        public Keep(Func<int, bool> keep) => _keep = keep;

        /// <summary>
        /// Items are added before the predicate decides, so rejected ones are listed too and the
        /// count equals the number of calls.
        /// </summary>
        public List<int> Seen { get; } = new();

        public bool Filter(int item)
        {
            Seen.Add(item);
            return _keep(item);
        }
    }

    private readonly List<int> _items = new() { 1, 2, 3, 4, 5, 6 };
    private readonly Keep _even = new(i => i % 2 == 0);
    private readonly Keep _none = new(_ => false);

    [Fact]
    public void Filters_run_in_a_cascade_and_stepping_back_gives_up_the_last_filters_first()
    {
        var sequence = new FilterSequence<int>(new List<IFilter<int>> { _even, _none }, _items).ProcessFilters();

        // The even filter passes 2, 4 and 6 on, and the second filter sees just these, not all six
        // items.
        Assert.Equal(new[] { 2, 4, 6 }, _none.Seen);
        // Two filters give three stages: the source list, {2, 4, 6} and the empty list. The
        // current index is therefore 2 after processing.
        Assert.Equal(3, sequence.FilteredItems.Count);
        Assert.Same(_items, sequence.GetUnfilteredItems());
        Assert.Equal(2, sequence.CurrentFilteredItemsIndex);
        Assert.Empty(sequence.GetCurrentFilteredItems());

        Assert.False(sequence.TryReapplyFilterAndGetFilteredItems(out var none));
        Assert.Null(none);

        Assert.True(sequence.TryRemoveFilterAndGetFilteredItems(out var stage1));
        Assert.Equal(new[] { 2, 4, 6 }, stage1);
        Assert.True(sequence.TryRemoveFilterAndGetFilteredItems(out var stage0));
        Assert.Same(_items, stage0);
        // At stage 0 there is nothing left to remove: the step fails, its out value is null and
        // the index stays at 0.
        Assert.False(sequence.TryRemoveFilterAndGetFilteredItems(out var beyond));
        Assert.Null(beyond);
        Assert.Equal(0, sequence.CurrentFilteredItemsIndex);

        Assert.True(sequence.TryReapplyFilterAndGetFilteredItems(out var again));
        Assert.Equal(new[] { 2, 4, 6 }, again);
    }

    [Fact]
    public void The_order_selection_back_off_ends_on_the_narrowest_non_empty_stage()
    {
        // The stages are {1..6}, {2, 4, 6}, {4, 6} and {}. The loop starts at the empty one and
        // stops after a single step back, at {4, 6}.
        var sequence = new FilterSequence<int>(new List<IFilter<int>> { _even, new Keep(i => i > 2), _none }, _items).ProcessFilters();
        var current = sequence.GetCurrentFilteredItems();
        while (current.Count == 0 && sequence.TryRemoveFilterAndGetFilteredItems(out var previous)) current = previous!;
        Assert.Equal(new[] { 4, 6 }, current);
    }

    [Fact]
    public void Before_processing_the_items_are_current_and_steps_fail_and_a_second_run_only_warns()
    {
        var warnings = new List<string>();
        EngineConsole.LineWritten += (level, line) =>
        {
            if (level == ConsoleLevel.Warning) warnings.Add(line);
        };
        var sequence = new FilterSequence<int>(new List<IFilter<int>> { _even }, _items);
        Assert.Same(_items, sequence.GetCurrentFilteredItems());
        Assert.False(sequence.TryRemoveFilterAndGetFilteredItems(out _));
        Assert.False(sequence.TryReapplyFilterAndGetFilteredItems(out _));

        sequence.ProcessFilters();
        // Stepping back to stage 0 first shows that the second run neither filters again nor moves
        // the index: six items seen rather than twelve, and index 0.
        sequence.TryRemoveFilterAndGetFilteredItems(out _);
        Assert.Same(sequence, sequence.ProcessFilters());

        Assert.Equal(new[] { "FilterSequence.ProcessFilters: Filters have already been applied." }, warnings);
        Assert.Equal(6, _even.Seen.Count);
        Assert.Equal(2, sequence.FilteredItems.Count);
        Assert.Equal(0, sequence.CurrentFilteredItemsIndex);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Missing_filters_are_checked_before_missing_items()
    {
        // Both lists are empty here, so the parameter name in the exception reveals which check
        // comes first.
        var noFilters = Assert.Throws<ArgumentException>(() => new FilterSequence<int>(new List<IFilter<int>>(), new List<int>()));
        Assert.Equal("filters", noFilters.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("FilterSequence.ctor: Must provide at least one filter.", noFilters.Message);

        var noItems = Assert.Throws<ArgumentException>(() => new FilterSequence<int>(new List<IFilter<int>> { _even }, null!));
        Assert.Equal("items", noItems.ParamName);
        Assert.StartsWith("FilterSequence.ctor: Must provide at least one item.", noItems.Message);
    }
}
