/*
 * Tests the controller's rules on time and state without playing a level. Each test calls
 * LoadGame, then StartController, and the base class gives access to the saved Record, the
 * reported Events and a wall clock that can be moved. Time-driven changes happen in a periodic
 * check, so a test moves the clock and steps frames before it looks at resets or free plays. Tests
 * that pay out rewards also call WithRewards before the controller starts, and the last one builds
 * bare scenes to let a level load fail.
 */
using Brewnix.Configs;
using Brewnix.DailyDishes;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Platform.Cloud.Telemetry;

namespace Game.Tests.Events.DailyDishes;

/// <summary>The run's window on the local clock, the daily free play, the queries after expiry, completion and claims.</summary>
public sealed class DailyDishesControllerTests : DailyDishesTest
{
    [Theory]
    // now 23:00: reset hour 0 starts the run that midnight; -3 the evening before at 21:00; 30 moves 06:00 tomorrow back to 06:00 today.
    [InlineData(0, "2026-03-02T00:00:00")]
    [InlineData(-3, "2026-03-01T21:00:00")]
    [InlineData(30, "2026-03-02T06:00:00")]
    public void A_new_run_starts_at_the_reset_hour_of_its_day_and_lasts_seven_days(int resetHour, string expectedStart)
    {
        LoadGame();
        var started = 0;
        var controller = StartController(resetHour: resetHour);
        // Subscribed after the controller has started, so the start of the first run is not
        // counted. The three seconds stepped below must not cause another reset.
        controller.DailyDishesExpiredEvent += () => started++;

        var start = DateTime.Parse(expectedStart, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(start.Ticks, Record.startDateTimeTicks);
        Assert.Equal(start.AddDays(7).Ticks, Record.expiryDateTimeTicks);
        Assert.True(controller.HasFreePlayForCurrentLevel());
        var begun = Assert.Single(Events("Daily_Dishes_Event_Started"));
        Assert.Equal([AnalyticsService.StartDateParameter], begun.Parameters.Select(p => p.Key));
        Assert.Equal(start.ToString("yyyy-MM-dd"), begun.Parameters[0].Value.ToString());
        Game.StepSeconds(3);
        Assert.Equal(0, started);
    }

    [Fact]
    public void Below_the_unlock_level_no_run_starts_and_a_started_run_keeps_the_feature_open()
    {
        // Level 5 lies below the unlock level, and the expiry stays at 0, the value of a record
        // without a run.
        LoadGame(level: 5);
        var controller = StartController();
        Game.StepSeconds(2);
        Assert.False(controller.IsFeatureUnlocked);
        Assert.Equal(0, Record.expiryDateTimeTicks);

        // Only the start is written and the player's level stays at 5, so it is the started run
        // alone that opens the feature.
        Record.startDateTimeTicks = Now.Date.Ticks;
        Assert.True(controller.IsFeatureUnlocked);
    }

    [Fact]
    public void The_second_day_begins_an_hour_later_with_one_free_play_for_the_level_current_then()
    {
        LoadGame();
        var controller = StartController();
        var grants = 0;
        controller.DailyDishFreePlayChangedEvent += () => grants++;
        // Completing the first level uses the first day's free play, which leaves the second level
        // priced until the next reset.
        controller.CompleteCurrentDailyDishLevel(controller.DailyDishLevelSequence[0], new Dictionary<MergeSequenceType, int>());

        Assert.False(controller.HasFreePlayForCurrentLevel());
        // The clock starts at 23:00 and the reset is at midnight. The extra minute of tolerance
        // allows for time that passes with the frames.
        Assert.InRange(controller.TimeUntilDailyDishFreePlayAvailable()!.Value, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));
        AtTime(new DateTime(2026, 3, 3, 0, 0, 1));

        Assert.Equal(1, grants);
        Assert.True(controller.HasFreePlayForCurrentLevel());
        // The free play is tied to index 1, the level that was current when it was granted.
        Assert.Equal(1, Record.freePlayDto.currentFreePlayLevelIndex);
        Game.StepSeconds(3);
        // Later checks on the same day must not grant again or raise the event a second time.
        Assert.Equal(1, grants);
    }

    [Fact]
    public void A_free_play_bound_to_level_two_is_used_up_by_completing_it_and_level_three_is_priced_that_day()
    {
        LoadGame();
        var controller = StartController();
        var levels = controller.DailyDishLevelSequence;
        controller.CompleteCurrentDailyDishLevel(levels[0], new Dictionary<MergeSequenceType, int>());
        // After the midnight reset, so the new day's free play has been bound to the second level.
        AtTime(new DateTime(2026, 3, 3, 9, 0, 0));
        Assert.True(controller.IsDailyDishLevelFreeToPlay(levels[1]));

        controller.CompleteCurrentDailyDishLevel(levels[1], new Dictionary<MergeSequenceType, int>());
        AtTime(new DateTime(2026, 3, 3, 20, 0, 0));

        Assert.Same(levels[2], controller.GetCurrentIncompleteDailyDishLevel());
        Assert.False(controller.IsDailyDishLevelFreeToPlay(levels[2]));
        Assert.False(controller.HasFreePlayForCurrentLevel());
        // The binding stays at index 1 while the current level has moved to index 2. Because the
        // two differ, the third level is not free until another day's grant.
        Assert.Equal(1, Record.freePlayDto.currentFreePlayLevelIndex);
    }

    [Fact]
    public void The_run_is_alive_at_its_exact_expiry_tick_and_a_new_run_starts_at_the_first_check_after_it()
    {
        LoadGame();
        var controller = StartController();
        var levels = controller.DailyDishLevelSequence;
        controller.CompleteCurrentDailyDishLevel(levels[0], new Dictionary<MergeSequenceType, int>());
        // A small stored board makes the level count as in progress, so the test can see both that
        // it survives the expiry itself and that the reset removes it.
        Record.currentDailyDishGameboardState = new GameboardStateDto { cells = [new GameboardCellDto { index = 3, gameboardDto = new GameboardItemDto("hc_coffee_1") }] };
        var resets = 0;
        controller.DailyDishesExpiredEvent += () => resets++;
        // With the clock following the frames, any step would carry it past the single tick under
        // test.
        Game.WallClockFollowsFrames = false;
        var expiry = new DateTime(Record.expiryDateTimeTicks);

        AtTime(expiry);
        Assert.Equal(0, resets);
        Assert.True(controller.IsDailyDishLevelCompleted(levels[0]));
        Assert.Null(controller.TimeUntilDailyDishFreePlayAvailable());

        // One tick later and before any frame runs, the queries about completion and rewards
        // already answer as for an expired run. The stored board is untouched, so the level still
        // counts as in progress until the reset.
        Game.WallClock.SetUtcNow(new DateTimeOffset(expiry.Ticks + 1, TimeSpan.Zero));
        Assert.False(controller.IsDailyDishLevelCompleted(levels[0]));
        Assert.False(controller.HasUnclaimedRewards());
        Assert.True(controller.IsDailyDishLevelInProgress());
        // Just over a second is enough for the periodic check to notice the expiry and begin the
        // new run.
        Game.StepSeconds(1.1);

        Assert.Equal(1, resets);
        // The new run starts at the old expiry: with the reset at midnight, seven days after one
        // reset is the reset of the current day.
        Assert.Equal(expiry.Ticks, Record.startDateTimeTicks);
        Assert.Equal(0, Record.currentDailyDishLevelIndex);
        Assert.Null(Record.currentDailyDishGameboardState);
        Assert.Equal(2, Events("Daily_Dishes_Event_Started").Count());
    }

    [Fact]
    public void Completing_counts_the_statistic_reports_reward_and_tip_jar_and_refuses_any_other_level()
    {
        LoadGame();
        var controller = StartController();
        var levels = controller.DailyDishLevelSequence;
        var completed = new List<DailyDishLevelConfig>();
        controller.DailyDishCompletedEvent += completed.Add;

        // Tried first, while index 0 is current, so it has to be refused. The event list, the
        // index and the statistic below would each show it if it had counted.
        controller.CompleteCurrentDailyDishLevel(levels[1], new Dictionary<MergeSequenceType, int>());
        controller.CompleteCurrentDailyDishLevel(levels[0], new Dictionary<MergeSequenceType, int> { [MergeSequenceType.Coins] = 35, [MergeSequenceType.Gems] = 2 });

        Assert.Equal([levels[0]], completed);
        Assert.Equal(1, Record.currentDailyDishLevelIndex);
        Assert.Equal(1, LifetimeStatisticsController.Instance.GetLifetimeStatistic(nameof(GameActionIdentifier.CompleteDailyDishes)));
        var report = Assert.Single(Events("Daily_Dish_Level_Completed"));
        Assert.Equal(["level", "RewardCoins", "TipJarCoins", "TipJarGems", AnalyticsService.StartDateParameter], report.Parameters.Select(p => p.Key));
        // The level counts from one, 100 is the first level's coin reward, and 35 and 2 are the
        // tips passed in. Take(4) leaves out the value of the start date.
        Assert.Equal(["1", "100", "35", "2"], report.Parameters.Take(4).Select(p => p.Value.ToString()));
    }

    [Fact]
    public void A_claim_refuses_a_second_claim_of_its_level_while_its_grant_runs_so_a_double_tap_pays_once()
    {
        LoadGame();
        var bar = WithRewards();
        var slow = SlowGrantProcessor.Register();
        var levels = Levels(3);
        // The reward is 100 coins plus an item whose grant waits until slow.Open is called, so the
        // first claim stays unfinished for as long as the test needs.
        levels[0]._reward = Brewnix.Economy.UniversalRewardConfig.Create(0, 100, 0, 0, 0, 0, 0, [SlowGrantProcessor.ItemId]);
        var controller = StartController(levels);
        controller.CompleteCurrentDailyDishLevel(levels[0], new Dictionary<MergeSequenceType, int>());
        var coins = bar.Coins;

        // The task is kept and not run to its end, which leaves the claim open when the second one
        // arrives.
        var first = controller.ClaimDailyDishLevelReward(levels[0]);
        Assert.True(controller.IsClaimInProgress(levels[0]));
        var second = controller.ClaimDailyDishLevelReward(levels[0]);
        // The refused claim returns a finished task at once and does not wait for the first.
        Assert.True(second.IsCompleted);
        slow.Open();
        Game.Run(first);
        // A third claim, made when the first is over, is stopped by the claimed mark and no longer
        // by the claim in progress.
        Game.Run(controller.ClaimDailyDishLevelReward(levels[0]));

        // One payment adds 100; a second or third would show as 200 or 300.
        Assert.Equal(coins + 100, bar.Coins);
        Assert.Equal(1, slow.Granted);
        Assert.True(controller.IsDailyDishLevelRewardClaimed(levels[0]));
        Assert.False(controller.IsClaimInProgress(levels[0]));
        // Read back from the save and not from the live record, so the claim is known to be
        // stored.
        Assert.Contains(0, LoadSaved().claimedDailyDishLevelIndexes);
    }

    [Fact]
    public void A_claim_whose_grant_fails_fails_and_leaves_the_level_claimable()
    {
        // No reward service in the scene: the grant throws.
        LoadGame();
        var levels = Levels(3);
        var controller = StartController(levels);
        controller.CompleteCurrentDailyDishLevel(levels[0], new Dictionary<MergeSequenceType, int>());

        var claim = controller.ClaimDailyDishLevelReward(levels[0]);
        // Waits for completion only, which is also true of a failed task, so the exception stays
        // in the task for IsFaulted to report.
        Game.StepUntil(() => claim.IsCompleted);

        Assert.True(claim.IsFaulted);
        Assert.False(controller.IsDailyDishLevelRewardClaimed(levels[0]));
        // The mark for a running claim must be cleared on failure too, or the level would refuse
        // further claims.
        Assert.False(controller.IsClaimInProgress(levels[0]));
        Assert.True(controller.HasUnclaimedRewards());
    }

    [Fact]
    public void Claims_are_refused_for_levels_not_completed_and_after_the_run_expired()
    {
        LoadGame();
        var bar = WithRewards();
        var controller = StartController();
        var levels = controller.DailyDishLevelSequence;
        controller.CompleteCurrentDailyDishLevel(levels[0], new Dictionary<MergeSequenceType, int>());
        // Taken after the completion, so the comparison covers the two claims alone.
        var coins = bar.Coins;

        Game.Run(controller.ClaimDailyDishLevelReward(levels[1]));
        Game.WallClockFollowsFrames = false;
        // One tick past the expiry is the first moment at which a completed level can no longer be
        // claimed.
        Game.WallClock.SetUtcNow(new DateTimeOffset(Record.expiryDateTimeTicks + 1, TimeSpan.Zero));
        Game.Run(controller.ClaimDailyDishLevelReward(levels[0]));

        Assert.Equal(coins, bar.Coins);
        Assert.Empty(Record.claimedDailyDishLevelIndexes);
    }

    [Fact]
    public void A_level_scene_without_its_board_controller_is_reported_and_changes_nothing()
    {
        LoadGame();
        Engine.Core.SceneManager.Register("Kitchen", _ => { });
        // The scene is registered with an empty builder, so it loads normally but contains no
        // board controller, which is the failure wanted here.
        Engine.Core.SceneManager.Register("DailyDishesLevelScene", _ => { });
        Engine.Core.SceneManager.LoadScene("Kitchen");
        // The scenes registered above are empty, so the objects that carry out a scene switch are
        // created by hand.
        Quorvanta.Utils.Runtime.SwapScenesController.Create();
        new Engine.Core.SceneObject("GameController").AddComponent<Brewnix.Startup.GameControllerScript>();
        var controller = StartController();

        controller.TryPlayDailyDishLevel(controller.DailyDishLevelSequence[0]);
        // The loading flag must fall even when the load fails; otherwise this wait would not end
        // in success.
        Game.StepUntil(() => !controller.IsLoadingDailyDishLevel, because: "the switch ends");

        var reported = Assert.Single(Log.Exceptions.OfType<DailyDishLevelLoadException>());
        Assert.Equal("DailyDishesController.PlayDailyDishLevel: Could not find DailyDishesLevelControllerScript.\nFailed to load Daily Dish scene or other scene load already in progress.\nCurrently loading scene: DailyDishesLevelScene",
            reported.Message);
        Assert.Equal(0, Record.currentDailyDishLevelIndex);
        Assert.Null(Record.currentDailyDishGameboardState);
    }

    /// <summary>
    /// Opens a fresh reference on the save key to read what was stored. The factory for a default
    /// state throws, so an absent save fails the test and is not replaced by an empty state.
    /// </summary>
    private static DailyDishesStateDto LoadSaved() =>
        new Quorvanta.Save.Runtime.StateReference<DailyDishesStateDto>(SaveManager.DAILY_DISHES_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();
}
