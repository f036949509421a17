namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The points and the count of every action that earned points since the last flush, in the order the actions
/// first earned, for the batched progress analytics. Results without points are not kept.
/// </summary>
public sealed class EventActionResultCache
{
    private readonly OrderedDictionary<string, EventActionResult> _actionResults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _actionCounts = new(StringComparer.Ordinal);

    public bool IsEmpty => _actionResults.Count == 0;

    /// <summary>Each action id with its summed points and the times it earned, in first-earned order.</summary>
    public IEnumerable<(string ActionId, int Points, int TimesPerformed)> Entries =>
        _actionResults.Select(pair => (pair.Key, pair.Value.ExperienceGranted, _actionCounts[pair.Key]));

    public void Add(EventActionResult? result)
    {
        if (result is not { MadeProgress: true } || result.ActionId == null) return;
        var points = result.ExperienceGranted;
        if (_actionResults.TryGetValue(result.ActionId, out var earlier))
            points = (int)Math.Min((long)earlier.ExperienceGranted + points, int.MaxValue);
        _actionResults[result.ActionId] = new EventActionResult(result.ActionId, points);
        _actionCounts[result.ActionId] = _actionCounts.GetValueOrDefault(result.ActionId) + 1;
    }

    public void Clear()
    {
        _actionResults.Clear();
        _actionCounts.Clear();
    }
}
