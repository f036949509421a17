/*
 * Follows event points through the weekly popup: AddLevelProgress updates the level, pays the
 * rewards and saves at once, while the bar's animation afterwards shows the levels and reports
 * them to analytics. Tests open a board with small thresholds, add points, step the game by set
 * times and compare the state with what is displayed. Levels start at 1, and both pointsForLevel
 * and rewardsForLevel are read at index level - 1 of the level being reached. The step lengths
 * matter, since several assertions depend on how far the animation has run.
 */
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.Tweening;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;
using static Game.Tests.Events.Weekly.WeeklyBoard;

namespace Game.Tests.Events.Weekly;

/// <summary>Event points and levels: thresholds, each level's reward paid when it is reached, the bar, the level-up popup, the info.</summary>
public sealed class WeeklyLevelsTests
{
    /// <summary>
    /// The second constructor argument is the coin amount; Item below fills only the last one, the
    /// list of item ids.
    /// </summary>
    private static UniversalRewardConfigNS Coins(int coins) => new(0, coins, 0, 0, 0, 0, 0, null);

    private static UniversalRewardConfigNS Item(string id) => new(0, 0, 0, 0, 0, 0, 0, [id]);

    [Fact]
    public void Points_over_one_requirement_raise_one_level_pay_its_reward_and_settle_the_bar_on_the_rest()
    {
        using var scene = Open(Config(points: [0, 10, 20, 30]));
        var coins = scene.User.coins;

        WeeklyPopup.AddLevelProgress(25);
        scene.Game.StepSeconds(1.5);

        // Reaching level 2 costs the 10 at index 1, leaving 15, which is short of the 20 for level
        // 3. The 200 coins are the default reward at index 1, and 15/20 gives the bar's 0.75.
        Assert.Equal((2, 15), (Week.currentLevel, Week.currentPoints));
        Assert.Equal(coins + 200, scene.User.coins);
        Assert.Equal(1, scene.Statistic(GameActionIdentifier.WeeklyEventGainLevel));
        Assert.Equal(25, scene.Statistic(GameActionIdentifier.WeeklyEventGainPoints));
        Assert.Equal("15/20", WeeklyPopup.progressTxt!.Text);
        Assert.Equal(0.75f, WeeklyPopup.progressSlider!.FillAmount, 3);
        Assert.Equal("2", WeeklyPopup.currentLevelTxt!.Text);
    }

    [Fact]
    public void Two_levels_at_once_are_paid_in_order_when_reached_and_stay_paid_when_the_game_quits_mid_animation()
    {
        // 25 points pay 10 for level 2 and 10 for level 3, leaving 5. The gifts sit at the indexes
        // of those two levels, and the single coins around them mark rewards that must not be
        // paid.
        using var scene = Open(Config(points: [0, 10, 10, 30], rewards: [Coins(1), Item("sg_gift_1"), Item("sg_gift_2"), Coins(1)]));
        var analytics = RecordingAnalytics.Register();

        WeeklyPopup.AddLevelProgress(25);
        // One step is far shorter than the bar's animation, so anything asserted next cannot have
        // waited for it.
        scene.Game.Step();

        // Paid and saved at once: the bar's animation only shows it.
        Assert.Equal(["sg_gift_1", "sg_gift_2"], scene.State.giftsState!.giftConfigIds);
        Assert.Equal((3, 5), (Week.currentLevel, Week.currentPoints));
        // Loads the week through its save key instead of reading the level straight from Week.
        var saved = new Quorvanta.Save.Runtime.StateReference<WeeklyEventsStateDto>(Brewnix.State.SaveManager.WEEKLY_EVENTS_STATE_KEY, () => Week).LoadOrMigrateState();
        Assert.Equal(3, saved.currentLevel);

        // A quit mid-animation: the bar's sequence dies, nothing is lost or paid twice.
        scene.Game.StepSeconds(0.6);
        // Ends the bar's sequence after level 2 was shown but before level 3. Since reports come
        // from that sequence, only level 2 is reported, while both gifts are already paid.
        Tweens.Kill(WeeklyEventsPopupController.ProgressSequenceId);
        scene.Game.StepSeconds(2);
        Assert.Equal(["sg_gift_1", "sg_gift_2"], scene.State.giftsState.giftConfigIds);
        Assert.Equal(["2"], analytics.Events("Weekly_Event_Level_Reached").Select(e => e["Level"]));
    }

    [Fact]
    public void Each_level_of_one_order_fills_the_bar_and_is_reported_in_turn()
    {
        using var scene = Open(Config(points: [0, 10, 10, 30]));
        var analytics = RecordingAnalytics.Register();

        WeeklyPopup.AddLevelProgress(25);
        // At 0.45 seconds the first fill is still running, so nothing is reported even though both
        // levels are already reached in the state.
        scene.Game.StepSeconds(0.45);
        Assert.Empty(analytics.Events("Weekly_Event_Level_Reached"));
        scene.Game.StepSeconds(2);

        var reached = analytics.Events("Weekly_Event_Level_Reached");
        Assert.Equal(["2", "3"], reached.Select(e => e["Level"]));
        // The date is read by position, as the last parameter, so a parameter added after it would
        // break this check.
        Assert.All(reached, e => Assert.Equal(("2023042101", "2026-03-03"), (e["Version"], e.Values.Last())));
        Assert.Equal("5/30", WeeklyPopup.progressTxt!.Text);
    }

    [Fact]
    public void A_level_without_a_reward_is_reported_and_the_others_are_still_paid()
    {
        // Four levels can be gained but only two rewards exist. 35 points reach level 4 with 5
        // left: level 2 pays 300, and levels 3 and 4 each log an error without stopping the rest.
        using var scene = Open(Config(points: [0, 10, 10, 10, 10], rewards: [Coins(1), Coins(300)]));
        var log = RecordingLogger.Register();
        var coins = scene.User.coins;

        WeeklyPopup.AddLevelProgress(35);
        scene.Game.StepSeconds(3);

        Assert.Equal(4, Week.currentLevel);
        Assert.Equal(coins + 300, scene.User.coins);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("has no reward")));
    }

    [Fact]
    public void At_the_last_level_points_still_add_up_but_nothing_else_changes_and_the_level_shows_one_less()
    {
        // Four thresholds make level 4 the last, reached with exactly 3 × 10 points. The display
        // then shows level 3 and repeats the last requirement as 10/10.
        using var scene = Open(Config(points: [0, 10, 10, 10]));
        WeeklyPopup.AddLevelProgress(30);
        scene.Game.StepSeconds(3);
        Assert.Equal((4, 0), (Week.currentLevel, Week.currentPoints));
        Assert.Equal("3", WeeklyPopup.currentLevelTxt!.Text);
        Assert.Equal("10/10", WeeklyPopup.progressTxt!.Text);
        Assert.True(WeeklyPopup.completePanel!.ActiveSelf);
        Assert.False(WeeklyPopup.rewardPanel!.ActiveSelf);
        var (coins, levels) = (scene.User.coins, scene.Statistic(GameActionIdentifier.WeeklyEventGainLevel));

        // 12 points would have covered another threshold of 10, but with no level left they simply
        // stay in currentPoints.
        WeeklyPopup.AddLevelProgress(12);
        scene.Game.StepSeconds(2);

        Assert.Equal((4, 12), (Week.currentLevel, Week.currentPoints));
        Assert.Equal((coins, levels), (scene.User.coins, scene.Statistic(GameActionIdentifier.WeeklyEventGainLevel)));
    }

    [Fact]
    public void The_level_up_popup_shows_the_level_reached_with_its_reward_and_reveals_every_part()
    {
        // Level 3's reward at index 2 holds two amounts, 15 and 40. The popup shows only the
        // first, as 15 gems.
        using var scene = Open(Config(points: [0, 10, 10, 30], rewards: [Coins(1), Coins(2), new UniversalRewardConfigNS(0, 0, 15, 40, 0, 0, 0, null), Coins(4)]));
        WeeklyPopup.AddLevelProgress(25);
        var popup = WeeklyEventsCompletedPopup.Instance!;

        // Set up without being shown, so the starting state can be checked: the tap hint is scaled
        // to zero until the reveal.
        popup.SetupPopup();
        Assert.Equal("3", popup._currentLevelTxt!.Text);
        Assert.Equal(("gems", 15), (popup._rewardView!.ItemId, popup._rewardView.Quantity));
        Assert.Equal(System.Numerics.Vector2.Zero, popup._tapToContinue!.Transform.LocalScale);

        PopupManagerController.Instance!.ShowPopup(popup, true);
        // Long enough for the whole reveal, after which the parts stand at full scale and the bar
        // is full.
        scene.Game.StepSeconds(4);

        Assert.All(new[] { popup._eventHolder!, popup._title1!.SceneObject, popup._title2!.SceneObject, popup._eventBadgeImage!.SceneObject,
            popup._rewardView.SceneObject, popup._tapToContinue }, part => Assert.Equal(System.Numerics.Vector2.One, part.Transform.LocalScale));
        Assert.Equal(1f, popup._progressSlider!.FillAmount, 3);

        scene.Game.TapWidget(popup._content!.Find("CloseArea")!);
        scene.Game.StepSeconds(1);
        Assert.False(popup._content!.ActiveSelf);
    }

    [Fact]
    public void The_weeks_info_shows_after_the_first_fade_in_of_each_week_only()
    {
        using var scene = Open(Config());
        var manager = PopupManagerController.Instance!;
        var info = GenericInfoPopupController.Instance!;

        manager.ShowPopupIfNotEnqueued(WeeklyPopup, true);
        scene.Game.StepSeconds(0.1);
        // A tenth of a second is still within the fade-in; the flag is set only once the popup has
        // finished appearing.
        Assert.False(Week.isInfo);
        scene.Game.StepSeconds(0.5);
        Assert.True(Week.isInfo);
        Assert.Equal(WeeklyEventsInstaller.InfoPageId, info.CurrentInfoPopupConfiguration?.Id);
        info.ClosePopup();
        // The info popup has to be gone before the weekly popup's close button is tapped.
        scene.Game.StepUntil(() => !info._content!.ActiveSelf, 60, because: "the info popup fades out");
        scene.Game.TapWidget(WeeklyPopup.SceneObject.FindDeep("CloseButton")!);
        scene.Game.StepSeconds(1);

        manager.ShowPopupIfNotEnqueued(WeeklyPopup, true);
        scene.Game.StepSeconds(1);
        // isInfo is already set for this week, so showing the popup again brings no info page.
        Assert.Null(info.CurrentInfoPopupConfiguration);

        scene.Game.TapWidget(WeeklyPopup.order1!.playButton!);
        scene.Game.StepSeconds(0.25);
        Assert.False(WeeklyPopup.IsShowing);
    }
}
