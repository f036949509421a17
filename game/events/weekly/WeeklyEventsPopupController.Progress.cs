using System.Globalization;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>Completed orders: the bookkeeping, event points and levels, each level's reward and the bar's animation.</summary>
public partial class WeeklyEventsPopupController
{
    /// <summary>The id of the points bar's animation; a new one kills the running one.</summary>
    public const string ProgressSequenceId = "weeklyEventsProgress";

    public const float FillSeconds = 0.5f;

    private Sequence? _progressAnimation;

    private bool IsProgressAnimating => _progressAnimation is { IsActive: true };

    /// <summary>
    /// One order of a list was completed: reports it, adds its event points and moves the list on (the last
    /// order stays the current one once the list is done), then saves the record.
    /// </summary>
    public void OrderCompleteAction(string type, ref int orderIndex, WeeklyEventsOrderConfig[] orders)
    {
        if (orders == null || orders.Length == 0 || WeeklyEventsState is not { } state) return;
        var index = Math.Clamp(orderIndex, 0, orders.Length - 1);
        var order = orders[index];
        Analytics.LogEventWithStartDate(AnalyticsEventName.WeeklyEventOrderCompleted, state.startDate,
            new AnalyticsParameter(AnalyticsParameterName.Version, VERSION),
            new AnalyticsParameter(AnalyticsParameterName.Type, type),
            new AnalyticsParameter(AnalyticsParameterName.Id, order.configId));
        AddLevelProgress(order.eventPointsReward);
        orderIndex = Math.Min(index + 1, orders.Length - 1);
        SaveManager.Instance?.SaveWeeklyEventsState();
    }

    /// <summary>
    /// Adds event points and raises the level while they reach the next requirement (points beyond the last
    /// level stay). Each level reached is paid at once, in order, and the record saved; the bar then shows
    /// the levels one by one (a fill, the level's step) and settles on the new fraction.
    /// </summary>
    public void AddLevelProgress(int addExp)
    {
        if (WeeklyEventsState is not { } state || eventConfigs is not { } config) return;
        var points = config.pointsForLevel ?? [];
        var last = points.Length;
        state.currentPoints += addExp;
        if (state.currentLevel >= last) return;

        var reached = new List<int>();
        while (state.currentLevel < last && state.currentPoints >= points[Math.Max(0, state.currentLevel)])
        {
            state.currentPoints -= points[Math.Max(0, state.currentLevel)];
            state.currentLevel++;
            reached.Add(state.currentLevel);
        }
        var statistics = LifetimeStatisticsController.Instance;
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.WeeklyEventGainPoints, addExp);
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.WeeklyEventGainLevel, reached.Count);
        if (reached.Count > 0)
        {
            // The levels reached and their rewards land together (the group ends when the last grant has).
            using var save = SaveGroup.Begin();
            SaveManager.Instance?.SaveWeeklyEventsState();
            PayLevels(reached).Forget();
        }
        AnimateProgress(reached, state.currentLevel >= last ? 1f : (float)state.currentPoints / Math.Max(1, points[state.currentLevel]));
    }

    // The levels' rewards one after another, each after the previous grant has completed.
    private async Task PayLevels(List<int> levels)
    {
        using var save = SaveGroup.Begin();
        foreach (var level in levels) await RewardEventLevelUp(level);
    }

    /// <summary>Grants the reward of event level <paramref name="levelIndex"/> (entry levelIndex − 1); a level without a reward is reported.</summary>
    public async Task RewardEventLevelUp(int levelIndex)
    {
        var rewards = eventConfigs?.rewardsForLevel ?? [];
        if (levelIndex < 1 || levelIndex > rewards.Length || rewards[levelIndex - 1] == null)
        {
            Logger.Log("WeeklyEventsPopupController.RewardEventLevelUp: level " + levelIndex + " has no reward (there are " + rewards.Length + ").", LogLevel.Error);
            return;
        }
        if (RewardController.Instance is not { } granting)
        {
            Logger.Log("WeeklyEventsPopupController.RewardEventLevelUp: there is no reward controller; the reward of level " + levelIndex + " is not granted.", LogLevel.Error);
            return;
        }
        await granting.StoreAndUpdateUniversalReward(rewards[levelIndex - 1]);
    }

    private void AnimateProgress(List<int> reached, float finalFraction)
    {
        KillProgressAnimation();
        var sequence = Tween.Sequence().SetId(ProgressSequenceId);
        foreach (var level in reached)
        {
            if (progressSlider != null) sequence.Append(progressSlider.DoFillAmount(1f, FillSeconds));
            sequence.AppendCallback(() => LevelStep(level));
        }
        if (progressSlider != null) sequence.Append(progressSlider.DoFillAmount(finalFraction, FillSeconds));
        sequence.AppendCallback(() =>
        {
            _progressAnimation = null;
            SetupPopup();
        });
        _progressAnimation = sequence.SetLink(SceneObject);
    }

    // One level shown: the bar starts again, the level number, the analytics event, the popup filled again.
    private void LevelStep(int level)
    {
        if (progressSlider != null) progressSlider.FillAmount = 0f;
        if (currentLevelTxt != null) currentLevelTxt.Text = LevelText(level).ToString(CultureInfo.InvariantCulture);
        Analytics.LogEventWithStartDate(AnalyticsEventName.WeeklyEventLevelReached, WeeklyEventsState?.startDate ?? DateTime.MinValue,
            new AnalyticsParameter(AnalyticsParameterName.Version, VERSION),
            new AnalyticsParameter(AnalyticsParameterName.Level, level));
        SetupPopup();
    }

    private void KillProgressAnimation()
    {
        Tweens.Kill(ProgressSequenceId);
        _progressAnimation = null;
    }
}
