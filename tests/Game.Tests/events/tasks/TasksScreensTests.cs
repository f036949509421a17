/*
 * Builds the tasks popup on a headless canvas with a running task controller behind it, then taps
 * and counts actions as play would. Open prepares the scene and Rows reads the visible list in its
 * child order, which is also the order the player sees. Counts and claims go through the
 * controller, and the popup is expected to follow. Claims made by a tap need stepped time, because
 * the rows animate before they settle.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Task = Brewnix.Tasks.Task;

namespace Game.Tests.Events.Tasks;

/// <summary>The tasks popup, its rows and the reward track, built as the game builds them, on a headless canvas, tapped as a player taps.</summary>
public sealed class TasksScreensTests : TasksTest
{
    /// <summary>
    /// One main quest, a side sequence with a follow-up task, a side sequence with a single task,
    /// and an endless one growing by 25 from 50. The side tests rely on these differences.
    /// </summary>
    private static TaskSetConfig Quests() => Set("Quests", sequences:
    [
        Sequence("Task.Sequence.MainQuest.All", Config("M1", GameActionIdentifier.CompleteOrders, 2)),
        Sequence("SideA", Config("A1", GameActionIdentifier.GenerateItems, 2), Config("A2", GameActionIdentifier.GenerateItems, 5)),
        Sequence("SideB", Config("B1", GameActionIdentifier.OpenGifts, 1)),
        Endless("SideE", 25, Config("E1", GameActionIdentifier.MergeItems, 50)),
    ]);

    /// <summary>
    /// The game, rewards and controller exist before the popup is built, and the popup manager
    /// before it is shown. The last 0.3 seconds let the opening play out before a test taps.
    /// </summary>
    private (TaskController Controller, TasksPopup Popup) Open(TaskSetConfig? quests = null)
    {
        LoadGame();
        WithRewards();
        var controller = StartController(DailyWithTrack(), quests: quests ?? Quests());
        new SceneObject("Popups").AddComponent<PopupManagerController>();
        var popup = TasksPopupLook.Build(Ui.Canvas("TasksPopups", 410).SceneObject);
        Game.Step();
        popup.ShowPopup();
        Game.StepSeconds(0.3);
        return (controller, popup);
    }

    /// <summary>
    /// Destroyed rows are filtered out, since they can still be listed as children after a claim or
    /// a tab switch.
    /// </summary>
    private static List<TaskComponent> Rows(SceneObject? list) =>
        list!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TaskComponent>()!).ToList();

    [Fact]
    public void The_track_steps_of_5_5_and_10_sit_at_a_quarter_half_and_the_end_of_the_bar()
    {
        var (_, popup) = Open();
        var track = popup._rewardTrack!;
        var left = track._taskRewardLeftBound!.Position.X;
        var right = track._taskRewardRightBound!.Position.X;

        // Each position becomes a share of the bar between its bounds. The step costs add up: 5 of
        // 20 is 0.25, 10 of 20 is 0.5, and 20 of 20 is 1.
        var shares = track.Steps.Select(s => (s.Transform.Position.X - left) / (right - left)).ToList();

        Assert.Equal([0.25f, 0.5f, 1f], shares.Select(f => MathF.Round(f, 3)));
        Assert.Equal("0/20", track._progressText!.Text);
    }

    [Fact]
    public void Daily_rows_go_claimable_first_and_a_claimed_row_stays_at_the_bottom_marked()
    {
        var (controller, popup) = Open();
        // Two orders complete Orders2, which moves its row to the top and swaps the status text
        // for the claim button.
        Count(GameActionIdentifier.CompleteOrders, 2);
        var list = popup._timeLimitedScrollRectContent;
        var orders = Rows(list).Single(r => r.Task!.TaskId == "Orders2");
        Assert.Same(orders, Rows(list)[0]);
        Assert.True(orders._claimBtnRoot!.ActiveSelf);
        Assert.False(orders._statusText!.SceneObject.ActiveSelf);

        Game.TapWidget(orders._claimBtn!);
        Game.StepSeconds(1.0);

        // The same component is expected at the end of the list, so the row is moved and not
        // rebuilt. Its claim also brings the track to 3 of 20.
        Assert.Same(orders, Rows(list)[^1]);
        Assert.True(orders._claimedCheckmark!.SceneObject.ActiveSelf);
        Assert.False(orders._claimBtnRoot!.ActiveSelf);
        Assert.Equal("3/20", popup._rewardTrack!._progressText!.Text);
        Assert.NotNull(controller);
    }

    [Fact]
    public void Switching_to_the_weekly_set_fills_the_tab_anew_with_its_own_window()
    {
        var (_, popup) = Open();
        Game.TapWidget(popup._weeklyBtn!);

        Assert.Equal("Weekly", popup.ActiveTaskSet!.ID);
        Assert.False(popup._weeklyBtn!.ActiveSelf);
        Assert.True(popup._dailyBtn!.ActiveSelf);
        // The list object is shared by the daily and weekly tabs, so an empty result shows that
        // the daily rows were cleared out.
        Assert.Empty(Rows(popup._timeLimitedScrollRectContent));
    }

    [Fact]
    public void A_claimed_side_quest_gives_its_row_to_the_next_task_of_its_sequence()
    {
        var (_, popup) = Open();
        Game.TapWidget(popup._questsBtn!);
        Count(GameActionIdentifier.GenerateItems, 2);
        var side = popup._sideQuestsScrollRectContent;
        var row = Rows(side).Single(r => r.Task!.TaskId == "A1");
        Assert.Same(row, Rows(side)[0]);

        Game.TapWidget(row._claimBtn!);
        Game.StepSeconds(1.0);

        // A2 takes the place of A1, and the claimed row does not stay behind as it does in the
        // daily list.
        Assert.Equal(["A2", "B1", "E1"], Rows(side).Select(r => r.Task!.TaskId));
        Assert.DoesNotContain(Rows(side), r => r.Task!.IsClaimed);
    }

    [Fact]
    public void Claim_all_claims_every_claimable_side_quest_in_one_claim_once_the_rows_have_folded()
    {
        var (controller, popup) = Open();
        Game.TapWidget(popup._questsBtn!);
        Count(GameActionIdentifier.GenerateItems, 2);
        Count(GameActionIdentifier.OpenGifts, 1);
        var claims = new List<List<Task>>();
        // Subscribed before the tap. The handler stores one list per event, so the later Single
        // check proves that both quests went through one claim and not two.
        controller.TasksClaimedEvent += claims.Add;
        Assert.True(popup._sideQuestsClaimAllBtn!.SceneObject.ActiveSelf);

        Game.TapWidget(popup._sideQuestsClaimAllBtn);
        // After 0.6 seconds the rows are still folding and nothing may have been claimed yet; the
        // claim must then follow within 60 frames.
        Game.StepSeconds(0.6);
        Assert.Empty(claims);
        Game.StepUntil(() => claims.Count > 0, maxFrames: 60, because: "claim-all did not claim after the folds");

        Assert.Equal(["A1", "B1"], claims.Single().Select(t => t.TaskId));
        Assert.False(popup._sideQuestsClaimAllBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_finished_main_quest_shows_that_more_is_coming()
    {
        var (controller, popup) = Open();
        Game.TapWidget(popup._questsBtn!);
        Count(GameActionIdentifier.CompleteOrders, 2);
        var main = Rows(popup._mainQuestScrollRectContent).Single();
        Assert.False(popup._mainQuestMoreComingSoon!.ActiveSelf);

        // The claim bypasses the row and goes straight to the controller, so the popup has to
        // react to the claim itself. The main sequence has no further task, which leaves its list
        // empty.
        Game.Run(controller.ClaimTasks([main.Task!]));

        Assert.True(popup._mainQuestMoreComingSoon.ActiveSelf);
        Assert.Empty(Rows(popup._mainQuestScrollRectContent));
    }

    [Fact]
    public void A_grown_endless_task_reads_and_counts_against_its_own_target()
    {
        var (controller, popup) = Open();
        Count(GameActionIdentifier.MergeItems, 50);
        var endless = Sets.Single(s => s.ID == "Quests").TaskSequences!.Single(s => s.ID == "SideE");
        // Claiming at 50 grows the task to 50 + 25 = 75 under the ID E1__EL__75. The 12 merges
        // counted afterwards go to that copy, and the row must read 12/75, not 12/50.
        Game.Run(controller.ClaimTasks([endless.GetCurrentTask()!]));
        Count(GameActionIdentifier.MergeItems, 12);
        Game.TapWidget(popup._questsBtn!);

        var row = Rows(popup._sideQuestsScrollRectContent).Single(r => r.Task!.TaskId == "E1__EL__75");
        Assert.Equal("Merge 75 times", row._descriptionText!.Text);
        Assert.Equal("12/75", row._statusText!.Text);
    }

    [Fact]
    public void A_row_shows_one_icon_per_reward_above_zero()
    {
        var (_, popup) = Open();
        var row = Rows(popup._timeLimitedScrollRectContent).Single(r => r.Task!.TaskId == "Orders2");
        // Coins are the one amount above zero, so one icon remains; the zeros and the trailing 1
        // add none.
        row.InitializeRewards(new TaskReward(0, 50, 0, 0, 0, 0, 0, null, 1));
        Game.Step();
        Assert.Equal(["coins"], row.Rewards.Select(r => r._rewardView!.ItemId));
    }

    [Fact]
    public void An_expiring_set_closes_the_popup_and_the_marks_follow_what_can_be_claimed()
    {
        var (_, popup) = Open();
        // One opened gift completes B1 in the quests set, so the quests mark appears while the
        // daily one stays off.
        Count(GameActionIdentifier.OpenGifts, 1);
        popup.RefreshMarksAndCountdown();
        Assert.True(popup._questsNotificationImage!.ActiveSelf);
        Assert.False(popup._dailyNotificationImage!.ActiveSelf);

        // Moving the wall clock alone changes nothing on screen. The popup notices the expired set
        // while frames run, hence the 1.5 seconds stepped afterwards.
        Game.WallClock.Advance(TimeSpan.FromDays(1));
        Game.StepSeconds(1.5);

        Assert.Null(popup.ActiveTab);
        Assert.False(popup._content!.ActiveSelf);
    }
}
