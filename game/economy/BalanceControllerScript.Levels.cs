using System.Globalization;
using Brewnix.Core;
using Brewnix.LifetimeStatistics;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>Experience, levels and the level rewards.</summary>
public partial class BalanceControllerScript
{
    private const float ExpFillSeconds = 0.3f;

    /// <summary>The level the bar's picture shows; it trails the user state while the bar animates.</summary>
    private int _shownLevel = -1;

    /// <summary>
    /// Adds experience and raises the level for every requirement it covers, at once in the user state
    /// (past the end of the table its last element keeps applying). The level-up popup and the VIP check
    /// are queued here, when the levels are gained; the bar then fills once per level gained and once to
    /// the new progress. A grant during that animation cuts it short and starts from this grant's level,
    /// so nothing it was to do is lost.
    /// </summary>
    public void AddLevelProgress(int addExp)
    {
        var user = RequireUserState(nameof(AddLevelProgress));
        if (user == null) return;
        var startLevel = user.level;
        var startExp = user.exp;
        var segments = new LevelSegmentCalculator(new ExperienceTable(this)).GenerateLevelProgressSegments(startLevel, startExp, addExp);
        var last = segments[^1];
        user.level = last.Level;
        // A table without a positive requirement for this level (bad data) gains no level but keeps the points.
        user.exp = segments.Count == 1 && last.MaxExperience == 0 ? startExp + addExp : last.EndExperience;
        _levelUpCount = user.level - startLevel;

        Tweens.Kill(EXP_PROGRESS_TWEEN_ID);
        SetUserProperty(AnalyticsUserPropertyName.PlayerLevel, user.level);
        if (addExp != 0) LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.EarnExperience, addExp);
        if (_levelUpCount > 0)
        {
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, _levelUpCount);
            if (user.lastRewardedLevel < user.level)
            {
                ShowVipIfNeeded();
                ShowLevelUpPopup();
            }
        }
        AnimateExperience(startLevel, startExp, user.level, user.exp);
        RaiseBalanceUpdated();
    }

    /// <summary>
    /// Experience paid now that reaches the bar when its flight lands (<see cref="LandLevelProgress"/>): kept as
    /// pending in the user record meanwhile, so a save made now carries it.
    /// </summary>
    public void HoldLevelProgress(int exp)
    {
        if (exp <= 0 || RequireUserState(nameof(HoldLevelProgress)) is not { } user) return;
        user.pendingExp = (int)Math.Min((long)user.pendingExp + exp, int.MaxValue);
    }

    /// <summary>The flight of held experience has landed: it leaves the pending amount and is added as progress.</summary>
    public void LandLevelProgress(int exp)
    {
        if (exp <= 0 || RequireUserState(nameof(LandLevelProgress)) is not { } user) return;
        user.pendingExp = Math.Max(0, user.pendingExp - exp);
        AddLevelProgress(exp);
    }

    // Experience whose flight an earlier run did not see land: added once, on the first bar of this run.
    private void CreditExperienceOfEarlierRun()
    {
        var exp = SaveManager.Instance?.TakeExperienceOfEarlierRun() ?? 0;
        if (exp <= 0) return;
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "BalanceControllerScript: {0} experience paid in an earlier run and still in flight when it ended is added now.", exp), LogLevel.Info);
        LandLevelProgress(exp);
    }

    /// <summary>
    /// The reward for reaching a level (energy, Zestgold and one gift item); a level beyond the table gets
    /// the last level's reward. Level 0 or below, or a level without a row, is logged and gets an empty bundle.
    /// </summary>
    public IUniversalReward GetRewardForLevel(int level)
    {
        if (_rewardsForLevels.Count == 0) CacheLevelRewards();
        if (level > 0 && _rewardsForLevels.TryGetValue(Math.Min(level, NumberOfLevels - 1), out var reward)) return reward;
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "BalanceControllerScript.GetRewardForLevel: level {0} is invalid", level), LogLevel.Error);
        return new UniversalRewardConfigNS();
    }

    private void CacheLevelRewards()
    {
        if (_levelRewardsCache == null) return;
        foreach (var row in _levelRewardsCache.AirtableAssets)
        {
            if (_rewardsForLevels.ContainsKey(row.Level))
            {
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "BalanceControllerScript.CacheLevelRewards: Duplicate level reward found for level {0}", row.Level), LogLevel.Error);
                continue;
            }
            var items = string.IsNullOrEmpty(row.Gift) ? null : new[] { row.Gift };
            _rewardsForLevels[row.Level] = new UniversalRewardConfigNS(row.Energy, 0, 0, 0, row.Cash, 0, 0, items);
        }
    }

    private static void ShowLevelUpPopup()
    {
        if (LevelUpPopupController.Instance is { } popup) PopupManagerController.Required.ShowPopupIfNotEnqueued(popup, true);
    }

    /// <summary>
    /// The bar's picture of one grant: from the grant's starting level, one fill to full per level gained
    /// (the level number turns over at each), then a fill to the new progress.
    /// </summary>
    private void AnimateExperience(int startLevel, int startExp, int endLevel, int endExp)
    {
        var bar = levelProgressIcon;
        if (bar == null)
        {
            SetShownLevel(endLevel);
            return;
        }
        if (_shownLevel != startLevel)
        {
            // An earlier animation was cut short: show where this grant starts.
            SetShownLevel(startLevel);
            bar.FillAmount = ProgressFraction(startExp, startLevel);
        }
        var sequence = Tween.Sequence().SetId(EXP_PROGRESS_TWEEN_ID).SetLink(SceneObject);
        for (var level = startLevel + 1; level <= endLevel; level++)
        {
            var reached = level;
            sequence.Append(bar.DoFillAmount(1f, ExpFillSeconds));
            sequence.AppendCallback(() =>
            {
                bar.FillAmount = 0f;
                SetShownLevel(reached);
                PlayLevelTurnOver();
            });
        }
        sequence.Append(bar.DoFillAmount(ProgressFraction(endExp, endLevel), ExpFillSeconds));
        if (endLevel == startLevel) sequence.AppendCallback(UpdateView);
    }

    /// <summary>The share of the level's requirement that the experience covers, 0 to 1.</summary>
    private float ProgressFraction(int exp, int level)
    {
        var need = GetExperienceForLevel(level + 1);
        return need <= 0 ? 1f : Math.Clamp(exp / (float)need, 0f, 1f);
    }

    private void SetShownLevel(int level)
    {
        _shownLevel = level;
        if (levelTxt != null) levelTxt.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level badge's pop when the number turns over (the top bar's presenter listens).</summary>
    private void PlayLevelTurnOver() => LevelTurnedOver?.Invoke(_shownLevel);

    /// <summary>Raised by the bar's animation each time the shown level number turns over.</summary>
    public event Action<int>? LevelTurnedOver;

    /// <summary>The experience table as the level-segment calculator reads it.</summary>
    private sealed class ExperienceTable(BalanceControllerScript bar) : ILevelXpRequirementGetter
    {
        public int? GetXpForNextLevel(int currentLevel) => bar.GetExperienceForLevel(currentLevel + 1);
    }
}
