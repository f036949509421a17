using Engine.Core;

namespace Quorvanta.Filters.Runtime;

/// <summary>
/// Narrows a candidate list through an ordered list of filters, keeping every intermediate stage, so the
/// caller can give up the last filters one at a time when the narrowest stage is empty. Made for one
/// selection: the filters run once.
/// </summary>
public sealed class FilterSequence<T>
{
    private readonly List<IFilter<T>> _filters;
    private readonly List<List<T>> _filteredItems = new();
    private int _currentFilteredItemsIndex;
    private bool _hasAppliedFilters;

    /// <summary>Keeps both lists as given (not copied); stage 0 is <paramref name="items"/> itself.</summary>
    public FilterSequence(List<IFilter<T>> filters, List<T> items)
    {
        if (filters == null || filters.Count == 0)
            throw new ArgumentException("FilterSequence.ctor: Must provide at least one filter.", nameof(filters));
        if (items == null || items.Count == 0)
            throw new ArgumentException("FilterSequence.ctor: Must provide at least one item.", nameof(items));
        _filters = filters;
        _filteredItems.Add(items);
    }

    /// <summary>Every stage: stage i+1 is filter i applied to stage i.</summary>
    public IReadOnlyList<List<T>> FilteredItems => _filteredItems;

    public int CurrentFilteredItemsIndex => _currentFilteredItemsIndex;

    public FilterSequence<T> ProcessFilters()
    {
        if (_hasAppliedFilters)
        {
            EngineConsole.LogWarning("FilterSequence.ProcessFilters: Filters have already been applied.");
            return this;
        }
        for (int i = 0; i < _filters.Count; i++)
        {
            var stage = new List<T>();
            foreach (var item in _filteredItems[i])
            {
                if (_filters[i].Filter(item)) stage.Add(item);
            }
            _filteredItems.Add(stage);
        }
        _currentFilteredItemsIndex = _filters.Count;
        _hasAppliedFilters = true;
        return this;
    }

    public List<T> GetCurrentFilteredItems() => _filteredItems[_currentFilteredItemsIndex];

    public List<T> GetUnfilteredItems() => _filteredItems[0];

    /// <summary>Gives up the last applied filter: steps back one stage.</summary>
    public bool TryRemoveFilterAndGetFilteredItems(out List<T>? filteredItems) => TryStep(-1, out filteredItems);

    /// <summary>Applies the next filter again: steps forward one stage.</summary>
    public bool TryReapplyFilterAndGetFilteredItems(out List<T>? filteredItems) => TryStep(+1, out filteredItems);

    private bool TryStep(int direction, out List<T>? filteredItems)
    {
        int next = _currentFilteredItemsIndex + direction;
        if (!_hasAppliedFilters || next < 0 || next > _filters.Count)
        {
            filteredItems = null;
            return false;
        }
        _currentFilteredItemsIndex = next;
        filteredItems = _filteredItems[next];
        return true;
    }
}
