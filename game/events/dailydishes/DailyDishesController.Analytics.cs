/*
 * Turns moments of the run into telemetry, reading the run record and the level sequence but
 * changing neither. A reset logs the start after it has written the new start ticks, and
 * completion logs after the current level index has moved on. Levels are numbered by their place
 * in the sequence, so that move does not shift the number sent.
 */
using Brewnix.Configs;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Utils;
using Platform.Cloud.Telemetry;
using Quorvanta.Firebase.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>The four analytics events of the run, each stamped with the run's start date.</summary>
public partial class DailyDishesController
{
    /// <summary>
    /// Read at each call, so the start event has to follow the reset's write; with no record, the
    /// present local time stands in.
    /// </summary>
    private DateTime RunStart => _DailyDishesStateDto?.StartDateTime ?? Engine.Core.Clock.LocalNow;

    private void LogDailyDishesEventStarted() => Analytics.LogEventWithStartDate(AnalyticsEventName.DailyDishesEventStarted, RunStart);

    /// <summary>A level's board was generated: the level, "Item1", "Item2"… for the ordered ids, then its reward.</summary>
    public void LogDailyDishesLevelStartedEvent(DailyDishLevelConfig config, OrderItemConfig order)
    {
        var parameters = new List<AnalyticsParameter> { LevelParameter(config) };
        // Null ids add no item parameters; the level and reward are still sent.
        var ids = order.orderItemIds ?? Array.Empty<string>();
        for (var i = 0; i < ids.Length; i++) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Item + (i + 1), ids[i]));
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, config.Reward, "Reward");
        Analytics.LogEventWithStartDate(AnalyticsEventName.DailyDishLevelStarted, RunStart, parameters.ToArray());
    }

    /// <summary>
    /// Reached only for a cost above zero, once the scene switch has begun and before the gems are
    /// taken.
    /// </summary>
    private void LogDailyDishLevelPaidFor(DailyDishLevelConfig config, int cost) =>
        Analytics.LogEventWithStartDate(AnalyticsEventName.DailyDishLevelPaidFor, RunStart,
            LevelParameter(config),
            new AnalyticsParameter(AnalyticsService.ValueParameter, cost),
            new AnalyticsParameter(AnalyticsService.VirtualCurrencyNameParameter, nameof(MergeSequenceType.Gems)));

    private void LogDailyDishLevelCompleted(DailyDishLevelConfig config, IReadOnlyDictionary<MergeSequenceType, int> bonusCurrency)
    {
        var parameters = new List<AnalyticsParameter> { LevelParameter(config) };
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, config.Reward, "Reward");
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, UniversalRewardConfigNS.FromCurrencyDictionary(bonusCurrency), "TipJar");
        Analytics.LogEventWithStartDate(AnalyticsEventName.DailyDishLevelCompleted, RunStart, parameters.ToArray());
    }

    /// <summary>
    /// The first level is sent as 1, a config outside the sequence as -1 + 1 = 0.
    /// </summary>
    private AnalyticsParameter LevelParameter(DailyDishLevelConfig config) => new(AnalyticsService.LevelParameter, IndexOf(config) + 1);
}
