/*
 * Runs the task controller on a save with a clock the tests set themselves. A test first sets the
 * clock and loads the game, then starts the controller with its set configs, because windows and
 * logins are worked out at the start. Progress comes in through Count, which raises statistics,
 * and claims run through ClaimTasks. Results are read from the sets, the controller's events, the
 * lifetime statistics, the analytics and the saved file. Sets are often picked by position, so the
 * order in which the controller holds them matters.
 */
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Engine.Core;
using Brewnix.State;
using Quorvanta.Utils.Runtime;
using Task = Brewnix.Tasks.Task;

namespace Game.Tests.Events.Tasks;

/// <summary>The controller's windows, expiry walk, login, progress and claims, on a loaded save.</summary>
public sealed class TaskControllerTests : TasksTest
{
    /// <summary>
    /// With a refresh at 06:00, a start at 05:00 still belongs to the window of the day before,
    /// while a start at exactly 06:00 opens the new one.
    /// </summary>
    [Theory]
    [InlineData(10, 6, "2026-03-03 06:00", "2026-03-04 06:00")]
    [InlineData(5, 6, "2026-03-02 06:00", "2026-03-03 06:00")]
    [InlineData(10, 0, "2026-03-03 00:00", "2026-03-04 00:00")]
    [InlineData(6, 6, "2026-03-03 06:00", "2026-03-04 06:00")]
    public void A_new_daily_window_starts_at_the_latest_refresh_point(int hour, int offset, string start, string end)
    {
        Game.WallClock.SetUtcNow(new DateTimeOffset(2026, 3, 3, hour, 0, 0, TimeSpan.Zero));
        LoadGame();
        StartController(Set("Daily", true, 86400, sequences: Sequence("S", Config("A", GameActionIdentifier.MergeItems, 3))), dailyOffset: offset);

        var daily = Sets.Single(s => s.ID == "Daily");
        // DateTime equality compares ticks and ignores the kind, so the parsed values need no time
        // zone.
        Assert.Equal((DateTime.Parse(start), DateTime.Parse(end)), (daily.StartDateTime, daily.ExpiryTime));
    }

    [Fact]
    public void One_check_replaces_both_expired_sets_and_reports_the_higher_index_first()
    {
        LoadGame();
        var controller = StartController(DailyWithTrack());
        var (daily, weekly) = (Sets[0], Sets[1]);
        var expired = new List<TaskSet>();
        controller.TaskSetExpiredEvent += expired.Add;

        // Eight days exceed both the one-day and the seven-day window, so a single check finds two
        // expired sets.
        Game.WallClock.Advance(TimeSpan.FromDays(8));
        Game.StepSeconds(1.1);

        // The walk goes from the end of the list to its start, so removing a set does not shift
        // those still to be visited: weekly at index 1, then daily at 0.
        Assert.Equal([weekly, daily], expired);
        // Replacements go to the end in the order of expiry: Daily, Weekly, Quests becomes Daily,
        // Quests, Weekly and then Quests, Weekly, Daily.
        Assert.Equal(["Quests", "Weekly", "Daily"], Sets.Select(s => s.ID));
        // The new window is laid around the present day and not chained to the end of the old one,
        // which lies a week back.
        Assert.Equal(Clock.LocalNow.Date, Sets.Single(s => s.ID == "Daily").StartDateTime);
    }

    [Fact]
    public void A_set_is_live_at_its_expiry_tick_and_gone_after_it()
    {
        LoadGame();
        var controller = StartController(DailyWithTrack());
        var daily = Sets[0];
        var expired = 0;
        controller.TaskSetExpiredEvent += _ => expired++;

        // Sets the clock to the very tick of expiry. The check is then called directly, because
        // stepping frames could move the time past it.
        Game.WallClock.SetUtcNow(new DateTimeOffset(daily.ExpiryTime.Ticks, TimeSpan.Zero));
        controller.CheckForExpiration();
        Assert.Equal(0, expired);
        // One tick, 100 nanoseconds, is enough: a set expires when the time is greater than its
        // expiry, not when it is equal.
        Game.WallClock.Advance(TimeSpan.FromTicks(1));
        controller.CheckForExpiration();
        Assert.Equal(1, expired);
    }

    [Fact]
    public void The_controller_waits_for_the_required_level_and_then_keeps_the_tasks_unlocked()
    {
        var save = LoadGame(level: 1);
        // Level 1 is below the requirement, so waiting for the start here would not end.
        var controller = StartController(DailyWithTrack(), waitForStart: false);
        Game.StepFrames(10);
        Assert.False(controller.Initialized);
        Assert.Empty(Sets);

        State.userState!.level = 2;
        Game.StepUntil(() => controller.Initialized);
        // Raised above the player's level 2 after the start: tasks once unlocked stay so even if
        // the requirement no longer holds.
        controller._requiredLevelToUnlock = 9;
        Assert.True(controller.IsFeatureUnlocked);
        Assert.NotNull(save);
    }

    [Fact]
    public void A_first_start_on_a_new_date_gives_one_login_and_a_login_task_made_now_is_not_counted_twice()
    {
        var weekly = Set("Weekly", true, 7 * 86400, sequences: Sequence("Login", Config("Login5", GameActionIdentifier.DailyLogin, 5)));
        var earlier = TasksStateDto.Default;
        // The last login lies on an earlier date, so this start gives a login, while the empty
        // task state means that the login task is only made now.
        LoadGame(tasks: earlier, lastLogin: new DateTime(2026, 3, 2, 20, 0, 0));
        StartController(DailyWithTrack(), weekly);
        Game.StepFrames(3);
        // A login task made today already has today's login in it. A 2 would mean that the start
        // had added the same day again.
        Assert.Equal(1, Current(Sets.Single(s => s.ID == "Weekly"), "Login").TimesActionPerformed);
    }

    [Fact]
    public void A_start_on_a_new_date_adds_one_login_to_a_login_task_made_on_an_earlier_day()
    {
        var weekly = Set("Weekly", true, 7 * 86400, sequences: Sequence("Login", Config("Login5", GameActionIdentifier.DailyLogin, 5)));
        // The set is built here without the controller, so the global cache is filled by hand
        // first.
        TaskRelationshipCache.InitializeGlobalCache([weekly]);
        var set = TaskSet.FromTaskSetConfig(weekly);
        // Made on 1 March, before the last login on the 2nd, so the login of this start is a new
        // one for it.
        set.Initialize(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero), 0);
        var saved = TasksStateDto.Default;
        // The round trip through the serializer gives the save a set as it would come back from
        // storage, not the live object.
        saved.taskSets!.Add(Brewnix.Tasks.TaskSerialization.DeserializeTasksStateFromFirestore(
            Brewnix.Tasks.TaskSerialization.SerializeTasksStateForFirestore(new TasksStateDto { version = 1, taskSets = [set] })).taskSets![0]);

        LoadGame(tasks: saved, lastLogin: new DateTime(2026, 3, 2, 20, 0, 0));
        StartController(DailyWithTrack(), weekly);
        Game.StepFrames(3);
        // One login from the day the set was made and one from this start.
        Assert.Equal(2, Current(Sets.Single(s => s.ID == "Weekly"), "Login").TimesActionPerformed);

        // More frames must add nothing, as the login is given once per start and not per update.
        Game.StepFrames(3);
        Assert.Equal(2, Current(Sets.Single(s => s.ID == "Weekly"), "Login").TimesActionPerformed);
    }

    [Fact]
    public void No_login_is_given_on_the_same_date()
    {
        var weekly = Set("Weekly", true, 7 * 86400, sequences: Sequence("Login", Config("Login5", GameActionIdentifier.DailyLogin, 5)));
        Game.WallClock.SetUtcNow(new DateTimeOffset(2026, 3, 3, 10, 0, 0, TimeSpan.Zero));
        // Two hours before the start but on the same date: the date decides, not the time that has
        // passed.
        LoadGame(lastLogin: new DateTime(2026, 3, 3, 8, 0, 0));
        StartController(DailyWithTrack(), weekly);
        Game.StepFrames(3);
        // The 1 comes from making the task, not from a login given at the start.
        Assert.Equal(1, Current(Sets.Single(s => s.ID == "Weekly"), "Login").TimesActionPerformed);
    }

    [Fact]
    public void Statistic_changes_progress_every_set_and_raise_one_progressed_event_each()
    {
        LoadGame();
        var controller = StartController(DailyWithTrack());
        var progressed = new List<string?>();
        controller.TaskSetProgressedEvent += s => progressed.Add(s.ID);

        // A single change of 2 reaches the three sets, and each reports once, in list order, not
        // once per unit.
        Count(GameActionIdentifier.MergeItems, 2);

        Assert.Equal(["Daily", "Weekly", "Quests"], progressed);
        Assert.Equal(2, Current(Sets[0], "Merge").TimesActionPerformed);
    }

    [Fact]
    public void A_claim_grants_one_merged_reward_gives_the_points_to_the_current_step_counts_the_claims_saves_and_reports()
    {
        LoadGame();
        var bar = WithRewards();
        var controller = StartController(DailyWithTrack());
        var daily = Sets[0];
        Count(GameActionIdentifier.MergeItems, 3);
        Count(GameActionIdentifier.CompleteOrders, 2);
        var merge = daily.TaskSequences![0].Tasks![0];
        var orders = daily.TaskSequences![1].Tasks![0];
        var coinsBefore = State.userState!.coins;
        List<Task>? reported = null;
        controller.TasksClaimedEvent += t => reported = t;
        var stats = new List<string>();
        // Subscribed after the counting above, so the list holds only what the claim itself
        // changes.
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += c => stats.Add(c.ToString());

        // The merge task is passed twice on purpose; it must be paid, counted and reported once.
        Game.Run(controller.ClaimTasks([merge, orders, merge]));

        Assert.Equal([merge, orders], reported);
        Assert.Equal(coinsBefore + 30, State.userState!.coins);
        var track = daily.RewardTrack!;
        // 4 + 3 points reach the 5 of the first step; the 2 beyond it are not carried to the second.
        Assert.True(track.Tasks![0].IsClaimable);
        Assert.Equal((1, 0), (track.CurrentTaskIndex, track.GetCurrentTask()!.TimesActionPerformed));
        // One EarnCoins entry of 30 shows that the two rewards were merged into one grant. The
        // track statistic is raised by 0 when no track step was claimed, so it still appears.
        Assert.Equal(["EarnCoins +30 = 30", "RewardTrackRewardsClaimed +0 = 0", "TasksClaimed +2 = 2"], stats);
        // Read back from the file without the test asking for a save, so the claim must have
        // written it.
        var saved = LoadFromDisk<TasksStateDto>(SaveManager.TASKS_STATE_KEY);
        Assert.True(saved.taskSets![0].TaskSequences![0].Tasks![0].IsClaimed);
        Assert.NotNull(bar);
    }

    [Fact]
    public void Claiming_a_track_step_counts_it_as_a_track_reward_and_its_own_points_go_to_the_next_step()
    {
        LoadGame();
        WithRewards();
        // The third argument is the reward track, the ones after it the task sequences. The first
        // step itself carries 2 points.
        var config = Set("Daily", true, 86400,
            Sequence("Track", Step("T1", "DailyTrack", 5, Coins(5, points: 2)), Step("T2", "DailyTrack", 5)),
            Sequence("Merge", Config("Merge3", GameActionIdentifier.MergeItems, 3, Coins(10, points: 5))));
        var controller = StartController(config);
        Count(GameActionIdentifier.MergeItems, 3);
        var daily = Sets[0];
        // Its 5 points fill the first track step, which makes that step claimable for the second
        // claim.
        Game.Run(controller.ClaimTasks([daily.TaskSequences![0].Tasks![0]]));
        var step = daily.RewardTrack!.Tasks![0];

        Game.Run(controller.ClaimTasks([step]));

        // The track moves on before the points are given, so the 2 points of the claimed step land
        // on its successor.
        Assert.Equal(2, daily.RewardTrack.GetCurrentTask()!.TimesActionPerformed);
        Assert.Equal(1, LifetimeStatisticsController.Instance.GetLifetimeStatistic(GameActionIdentifier.RewardTrackRewardsClaimed));
        // Still the 1 from the merge task: a track step counts under its own statistic and not
        // here as well.
        Assert.Equal(1, LifetimeStatisticsController.Instance.GetLifetimeStatistic(GameActionIdentifier.TasksClaimed));
        Assert.Equal("Reward_Track_Reward_Claimed", Analytics.Events[^1].Name);
    }

    [Fact]
    public void Claiming_nothing_claimable_still_counts_zero_saves_and_reports_an_empty_list()
    {
        LoadGame();
        var controller = StartController(DailyWithTrack());
        List<Task>? reported = null;
        controller.TasksClaimedEvent += t => reported = t;

        // No statistic was counted, so the task is not claimable and drops out of the claim.
        Game.Run(controller.ClaimTasks([Sets[0].TaskSequences![0].Tasks![0]]));

        Assert.Empty(reported!);
        // A value of 0 alone could also mean that the statistic was not written, hence the look
        // for its key.
        Assert.True(LifetimeStatisticsController.Instance.GetLifetimeStatistic("TasksClaimed") == 0
            && State.userState!.lifetimeStatistics!.LifetimeStatistics.ContainsKey("TasksClaimed"));
        Assert.True(Engine.Storage.Scrivo.KeyExists(SaveManager.TASKS_STATE_KEY, SaveManager.TASKS_STATE_KEY));
    }

    [Fact]
    public void A_claim_sends_its_analytics_with_the_parameters_in_order()
    {
        Game.WallClock.SetUtcNow(new DateTimeOffset(2026, 3, 3, 10, 0, 0, TimeSpan.Zero));
        LoadGame(level: 3);
        // The steps ask for 5 + 15 = 20 points, the total reported below. The gift is listed
        // twice, which the analytics sum up to an amount of 2.
        var config = Set("Daily", true, 86400,
            Sequence("Track", Step("T1", "DailyTrack", 5), Step("T2", "DailyTrack", 15)),
            Sequence("Merge", Config("Merge3", GameActionIdentifier.MergeItems, 3, TaskRewardConfig.Create(0, 0, 0, 0, 0, 10, 0, 4, ["sg_gift_1", "sg_gift_1"]))));
        var controller = StartController(config, dailyOffset: 6);
        // Level 3 would pick 2.5 and turn 10 experience into 25; the analytics must still report
        // the unscaled 10.
        controller._expRewardScalingPerLevel = [1f, 1f, 1f, 2.5f];
        Count(GameActionIdentifier.MergeItems, 3);

        Game.Run(controller.ClaimTasks([Sets[0].TaskSequences![0].Tasks![0]]));

        var (name, parameters) = Analytics.Events.Single();
        Assert.Equal("Task_Completed", name);
        // Progress is 0 although the task gives 4 points, so the values describe the track before
        // the claim's points arrive. The start date is 06:00 because of the offset of 6.
        Assert.Equal(
            ["TaskSetType=Daily", "TaskActionID=MergeItems", "TimesActionRequired=3", "RewardType=sg_gift_1", "RewardAmount=2", "ExperienceAmount=10",
             "TaskSetStartDate=" + new DateTimeOffset(2026, 3, 3, 6, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
             "CurrentTaskSetProgress=0", "ProgressRequiredToCompleteTaskSet=20", "TaskSetCompletionPercentage=0"],
            parameters.Select(p => p.Key + "=" + p.Value));
        // The comparison above is on text, where a number and a string look alike, so the kind is
        // checked on its own.
        Assert.Equal(AnalyticsValue.ValueKind.Long, parameters[2].Value.Kind);
    }

    /// <summary>
    /// The rows with two currencies fix the precedence, which is not the order of the parameters:
    /// coins and gems go before energy, and cash before VIP points. With nothing positive the type
    /// is "Unknown" and the amount 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, "Unknown", 0)]
    [InlineData(5, 7, 0, 0, 0, 0, "Coins", 7)]
    [InlineData(5, 0, 3, 0, 0, 0, "Gems", 3)]
    [InlineData(5, 0, 0, 0, 0, 0, "Energy", 5)]
    [InlineData(0, 0, 0, 0, 4, 2, "Cash", 4)]
    [InlineData(0, 0, 0, 6, 0, 0, "ZestCoin", 6)]
    [InlineData(0, 0, 0, 0, 0, 2, "VipPoints", 2)]
    public void The_reward_type_is_the_first_positive_currency(int energy, int coins, int gems, int zestCoin, int cash, int vip, string type, long amount)
    {
        LoadGame();
        // The named argument leaves the reward track out, which the last assertion needs.
        var config = Set("Daily", true, 86400, sequences: Sequence("Merge",
            Config("Merge1", GameActionIdentifier.MergeItems, 1, TaskRewardConfig.Create(energy, coins, gems, zestCoin, cash, 0, vip, 1, null))));
        var controller = StartController(config);
        Count(GameActionIdentifier.MergeItems, 1);

        Game.Run(controller.ClaimTasks([Sets[0].TaskSequences![0].Tasks![0]]));

        var parameters = Analytics.Events.Single().Parameters;
        Assert.Equal(type, parameters.Single(p => p.Key == "RewardType").Value.ToString());
        Assert.Equal((AnalyticsValue)amount, parameters.Single(p => p.Key == "RewardAmount").Value);
        // Without a track there is no progress to report, so the parameter is left out and not
        // sent as 0.
        Assert.DoesNotContain(parameters, p => p.Key == "CurrentTaskSetProgress");
    }
}
