using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// Scores one reported action for the running event: picks the best operation of its category for the value, turns
/// the quantity into points and moves the event's saved progress through the levels. Lives for one call.
/// </summary>
public sealed class EventActionRecorder
{
    private readonly LevelSegmentCalculator _levelSegmentCalculator;
    private readonly RuntimeEventConfiguration _configuration;
    private readonly IEventLevelProgress _currentEventState;

    public EventActionRecorder(RuntimeEventConfiguration configuration, IEventLevelProgress currentEventState)
    {
        _levelSegmentCalculator = new LevelSegmentCalculator(configuration);
        _configuration = configuration;
        _currentEventState = currentEventState ?? throw new EventActionRecorderException("CurrentEventState cannot be null");
    }

    /// <summary>
    /// Records the action with the operation of <paramref name="category"/> whose range holds <paramref name="value"/>
    /// and whose multiplier is highest (the earlier one on equal multipliers); none when the category is not scored or
    /// no range holds the value.
    /// </summary>
    public EventActionResultWithLevelProgress? RecordAction(string category, int value, int quantity)
    {
        if (category == null || !_configuration.EventActionsByCategory.TryGetValue(category, out var operations)) return null;
        EventActionOperation? chosen = null;
        foreach (var operation in operations)
        {
            if (!IsInRange(operation, value)) continue;
            if (chosen == null || operation.ActionMultiplier > chosen.ActionMultiplier) chosen = operation;
        }
        return chosen == null ? null : RecordAction(chosen, quantity);
    }

    /// <summary>
    /// Adds quantity × multiplier points (capped at the 32-bit range) to the progress; none, and nothing changed, when
    /// the current level has no positive requirement (the event is complete). A result comes back even for 0 points.
    /// </summary>
    public EventActionResultWithLevelProgress? RecordAction(EventActionOperation eventAction, int quantity)
    {
        ArgumentNullException.ThrowIfNull(eventAction);
        var level = _currentEventState.CurrentLevel;
        var xp = _currentEventState.CurrentXp;
        if (_configuration.GetXpForNextLevel(level) is not > 0) return null;
        var points = (int)Math.Clamp((long)quantity * eventAction.ActionMultiplier, int.MinValue, int.MaxValue);
        var segments = _levelSegmentCalculator.GenerateLevelProgressSegments(level, xp, points);
        var last = segments[^1];
        _currentEventState.SetProgress(last.EndExperience, last.Level);
        return new EventActionResultWithLevelProgress(eventAction.ActionId, points, segments);
    }

    /// <summary>Operations are validated when built; should one still hold no value, it is logged and skipped rather than thrown into the reporting game code.</summary>
    private static bool IsInRange(EventActionOperation operation, int value)
    {
        try
        {
            return operation.ToRange().IsValueInRange(value);
        }
        catch (EventActionOperationException e)
        {
            Logger.Log("EventActionRecorder.RecordAction: Skipped operation " + operation.ActionId + ": " + e.Message, LogLevel.Error);
            return false;
        }
    }
}
