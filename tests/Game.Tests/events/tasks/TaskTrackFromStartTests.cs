using Brewnix.LifetimeStatistics;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Tasks;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Events.Tasks;

/// <summary>
/// The daily reward track as a player meets it in the game the app starts: with two steps to claim, the tasks
/// popup opens by itself at launch; a tap on a step's tile (or on its "Claim" caption) claims it, before and after
/// a restart; with nothing left to claim the tasks button's mark goes and the popup no longer opens by itself.
/// </summary>
public sealed class TaskTrackFromStartTests
{
    private static HeadlessGame Start(string? dataPath = null)
    {
        var game = AppStart.ToBoard(dataPath);
        game.StepUntil(() => TaskController.Instance is { Initialized: true }, because: "the tasks start");
        CloseTheWelcomeOffer(game);
        return game;
    }

    // Every start shows the welcome offer first; the player closes it.
    private static void CloseTheWelcomeOffer(HeadlessGame game)
    {
        if (PopupManagerController.Instance!.CurrentlyShownPopup is not Brewnix.Shop.PersonalOfferPopupController offer) return;
        game.TapWidget(offer.content!.Find("CloseButton")!);
        game.StepSeconds(1);
    }

    private static TaskSet Daily => TaskController.GetTaskSet(TaskController.Instance!.DailyTaskSetConfig)!;

    private static List<TaskRewardComponent> Steps() => TasksPopup.Instance!._rewardTrack!.Steps.ToList();

    private static bool PopupShowing => PopupManagerController.Instance!.CurrentlyShownPopup is TasksPopup;

    private static bool TasksMarkShown => BottomBar.Instance!.Find<TasksButtonController>()!.IsPipShown;

    // Daily tasks claimed one by one (the login's 2 points and 30 merges' 4 fill the first step of 5, 100 energy's 5 the
    // second): the track's first two steps are due.
    private static string GameWithTwoStepsToClaim()
    {
        using var game = Start();
        var statistics = LifetimeStatisticsController.Instance;
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.MergeItems, 30);
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.SpendEnergy, 100);
        foreach (var id in new[] { "Task.Daily.Login", "Task.Daily.Merge30", "Task.Daily.Energy100" })
            game.Run(TaskController.Instance!.ClaimTasks([Daily.TaskSequences!.SelectMany(s => s.Tasks!).Single(t => t.TaskId == id)]));
        Assert.Equal([true, true, false], Daily.RewardTrack!.Tasks!.Select(t => t.IsCompleted));
        SaveManager.Instance!.SaveAllStates();
        return game.KeepDataFolder();
    }

    private static void TapStepUntilClaimed(HeadlessGame game, TaskRewardComponent step, Func<TaskRewardComponent, Engine.Core.SceneObject> where)
    {
        Assert.True(step._claimButtonDisplay!.ActiveSelf, "the step says Claim");
        game.TapWidget(where(step));
        game.StepSeconds(1.5);
        Assert.True(step.Task!.IsClaimed, $"the tap on {where(step).Name} claimed the step");
    }

    [Fact]
    public void Taps_on_the_track_steps_claim_them_before_and_after_a_restart_and_then_the_popup_stays_shut()
    {
        string kept;
        using (var game = Start(GameWithTwoStepsToClaim()))
        {
            Assert.True(PopupShowing, "two steps to claim open the tasks popup at launch");
            Assert.True(TasksMarkShown);
            var steps = Steps();
            TapStepUntilClaimed(game, steps[0], s => s._rewardView!.SceneObject);
            Assert.False(steps[1].Task!.IsClaimed);
            SaveManager.Instance!.SaveAllStates();
            kept = game.KeepDataFolder();
        }

        using (var game = Start(kept))
        {
            Assert.True(PopupShowing, "the second step still waits");
            var steps = Steps();
            Assert.True(steps[0].Task!.IsClaimed);
            TapStepUntilClaimed(game, steps[1], s => s._claimButtonDisplay!);
            Assert.False(TaskController.Instance!.IsAnyTaskClaimable());
            Assert.False(TasksMarkShown);
            SaveManager.Instance!.SaveAllStates();
            kept = game.KeepDataFolder();
        }

        using (var game = Start(kept))
        {
            Assert.False(PopupShowing, "nothing to claim: the popup does not open by itself");
            Assert.False(TasksMarkShown);
            Assert.All(Daily.RewardTrack!.Tasks!.Take(2), t => Assert.True(t.IsClaimed));
        }
    }
}
