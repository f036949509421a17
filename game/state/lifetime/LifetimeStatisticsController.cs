using System.Globalization;
using Brewnix.Configs;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;

namespace Brewnix.LifetimeStatistics;

public delegate void LifetimeStatisticsUpdatedDelegate(ReportedLifetimeStatisticsChange change);

/// <summary>
/// The lifetime action counters of the loaded user state, by statistic id: the action's name, then
/// optionally "." and a merge line's code, then optionally "." and a level. Every update stores the new
/// count and then raises <see cref="LifetimeStatisticsUpdatedEvent"/> once. Main thread only.
/// </summary>
public class LifetimeStatisticsController
{
    private const string NotInitializedWarning =
        "LifetimeStatisticsController.UpdateLifetimeStatistic called before dictionary was initialized.";

    private static LifetimeStatisticsController _instance = new();

    private LifetimeStatisticsUpdatedDelegate? _lifetimeStatisticsUpdated;

    static LifetimeStatisticsController() => StaticState.OnReset(() => _instance = new LifetimeStatisticsController());

    public static LifetimeStatisticsController Instance => _instance;

    /// <summary>Raised inside every update, after the count is stored. Subscribing is thread-safe.</summary>
    public event LifetimeStatisticsUpdatedDelegate LifetimeStatisticsUpdatedEvent
    {
        add
        {
            LifetimeStatisticsUpdatedDelegate? seen, updated;
            do
            {
                seen = _lifetimeStatisticsUpdated;
                updated = (LifetimeStatisticsUpdatedDelegate?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref _lifetimeStatisticsUpdated, updated, seen) != seen);
        }
        remove
        {
            LifetimeStatisticsUpdatedDelegate? seen, updated;
            do
            {
                seen = _lifetimeStatisticsUpdated;
                updated = (LifetimeStatisticsUpdatedDelegate?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref _lifetimeStatisticsUpdated, updated, seen) != seen);
        }
    }

    /// <summary>The loaded user state's counters; a user state without a record gets an empty one.</summary>
    private LifetimeStatisticsDto? _LifetimeStatisticsDto
    {
        get
        {
            var userState = SaveManager.Instance?.gameState?.userState;
            if (userState == null) return null;
            return userState.lifetimeStatistics ??= new LifetimeStatisticsDto();
        }
    }

    public void UpdateLifetimeStatistic(GameActionIdentifier gameActionIdentifier, int increment) =>
        UpdateLifetimeStatistic(gameActionIdentifier, null, null, increment);

    public void UpdateLifetimeStatistic(GameActionIdentifier gameActionIdentifier, int targetLevelForAction, int increment) =>
        UpdateLifetimeStatistic(gameActionIdentifier, null, targetLevelForAction, increment);

    public void UpdateLifetimeStatistic(GameActionIdentifier gameActionIdentifier, MergeItemConfig? gameboardItemForAction, int increment) =>
        UpdateLifetimeStatistic(gameActionIdentifier, gameboardItemForAction, null, increment);

    public void UpdateLifetimeStatistic(GameActionIdentifier gameActionIdentifier, MergeItemConfig? gameboardItemForAction, int? targetLevelForAction, int increment)
    {
        var statistics = _LifetimeStatisticsDto;
        if (statistics == null)
        {
            EngineConsole.LogWarning(NotInitializedWarning);
            return;
        }
        var id = MakeLifetimeStatisticId(gameActionIdentifier, gameboardItemForAction, targetLevelForAction);
        var counts = statistics.LifetimeStatistics;
        var total = (counts.TryGetValue(id, out var count) ? count : 0) + increment;
        counts[id] = total;
        _lifetimeStatisticsUpdated?.Invoke(new ReportedLifetimeStatisticsChange(id, increment, total));
    }

    /// <summary>
    /// The level statistics of one merge whose result is <paramref name="mergedItem"/>: for each level from
    /// its own down to 2, MergeAnyToLevelXOrHigher at that level, then MergeLineToLevelXOrHigher of its line.
    /// </summary>
    public void UpdateMergeLevelStatistics(MergeItemConfig mergedItem)
    {
        for (var level = mergedItem.sequencePlaceIndex; level >= 2; level--)
        {
            UpdateLifetimeStatistic(GameActionIdentifier.MergeAnyToLevelXOrHigher, level, 1);
            UpdateLifetimeStatistic(GameActionIdentifier.MergeLineToLevelXOrHigher, mergedItem, level, 1);
        }
    }

    /// <summary>The count under the id; 0 when absent or before a user state is loaded.</summary>
    public int GetLifetimeStatistic(string lifetimeStatisticIdentifier)
    {
        var statistics = _LifetimeStatisticsDto;
        return statistics != null && statistics.LifetimeStatistics.TryGetValue(lifetimeStatisticIdentifier, out var count) ? count : 0;
    }

    public int GetLifetimeStatistic(GameActionIdentifier gameActionIdentifier) =>
        GetLifetimeStatistic(MakeLifetimeStatisticId(gameActionIdentifier, null, null));

    public int GetLifetimeStatistic(GameActionIdentifier gameActionIdentifier, MergeItemConfig? gameboardItemForAction) =>
        GetLifetimeStatistic(MakeLifetimeStatisticId(gameActionIdentifier, gameboardItemForAction, null));

    /// <summary>The action's name, then "." and the item's line code when given, then "." and the level when given.</summary>
    public static string MakeLifetimeStatisticId(GameActionIdentifier gameActionIdentifier, MergeItemConfig? gameboardItemForAction, int? targetLevel)
    {
        var id = EnumUtils.ToCachedString(gameActionIdentifier);
        if (gameboardItemForAction != null) id += "." + EnumUtils.GetEnumDescription(gameboardItemForAction.sequenceName);
        if (targetLevel.HasValue) id += "." + targetLevel.Value.ToString(CultureInfo.InvariantCulture);
        return id;
    }
}
