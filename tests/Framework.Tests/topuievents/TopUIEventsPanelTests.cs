/*
 * Drives the event panel, its progress bar and its gift through a simulated game whose clock and
 * frames the tests move by hand. StartWithEvent gives the usual starting point, a running event
 * with built views; tests then change the controller's state or call the panel's handlers, and
 * step frames until animations finish. The views are checked through their fields, with a local
 * scale of zero meaning that the panel is hidden.
 */
using System.Numerics;
using Engine.Core;
using Framework.Tests.ui;
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsPanelTests : TopUIEventsViewTest
{
    /// <summary>
    /// The order matters: the document must exist before the feature starts, and the views are
    /// built before the event begins to run. The extra step gives the views one more frame after
    /// that.
    /// </summary>
    private void StartWithEvent()
    {
        SeedDocument();
        StartFeature();
        BuildViews();
        StepUntilEventRuns();
        Game.Step();
    }

    /// <summary>
    /// The schedule begins three hours after Start, so the panel is first seen hidden, then showing
    /// the event once the clock reaches it.
    /// </summary>
    [Fact]
    public void The_panel_shows_the_running_event_in_its_colours_and_hides_without_one()
    {
        SeedDocument(Start.AddHours(3));
        StartFeature();
        BuildViews();
        Assert.Equal(Vector2.Zero, Panel.Transform.LocalScale);

        Time.Advance(TimeSpan.FromHours(3));
        StepUntilEventRuns();
        Game.StepSeconds(1.1);

        Assert.True(Panel.IsShowingEvent);
        Assert.Equal("Spring Race", Panel._headerText!.Text);
        Assert.Equal(Color.FromHex("#C98B5B"), Panel._primaryHeaderColorImages[0].Color);
        Assert.Equal(0.7f, Panel._backgroundGradientImages[^1].Color.A, 3);
        Assert.All(Panel._backgroundCurrencyIcons, icon => Assert.Equal("bean", icon.Sprite!.Name));
        Assert.Equal(("0/10", (0, 0, 10)), (BarText, Shown));
        Assert.Equal("gems", Bar._currentLevelRewardViews[0].ItemId);
        // A little over a second of the event's three days has passed, and the text gives only
        // days and hours, hence 2d 23h.
        Assert.Equal("2d 23h", Panel._timeRemainingText!.Text);

        // Jumps past the end of the first event into the next one; the header has to follow
        // without the test calling the panel.
        Time.Advance(TimeSpan.FromHours(80));
        Game.StepUntilWithWorkers(() => Controller.CurrentEventConfiguration?.EventData.EngineId == "summer");
        Assert.Equal("Summer Race", Panel._headerText!.Text);
    }

    /// <summary>
    /// Levels need 10, 20 and 30 points. From 15 points on level 1, a gain of 30 makes 45: 20
    /// complete the level and 25 remain towards 30. From 20 points on level 2, a gain of 15
    /// completes the last level, and the surplus 5 is dropped, leaving level 3 with no points and
    /// no text.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 2, true, 1, 0, "0/20")]
    [InlineData(1, 15, 30, true, 2, 25, "25/30")]
    [InlineData(0, 0, 3, false, 0, 3, "3/10")]
    [InlineData(2, 20, 15, true, 3, 0, "")]
    public void A_gain_replays_the_recorded_segments_level_by_level_popping_each_completed_reward(
        int level, int points, int gain, bool completes, int endLevel, int endPoints, string text)
    {
        StartWithEvent();
        Controller.CurrentEventState!.SetProgress(points, level);
        // The bar is initialized again because the state was changed behind its back; the
        // animation has to start from these points.
        Bar.InitializeProgressBar(Controller.CurrentEventConfiguration!, Controller.CurrentEventState);
        var rewardRoot = Bar._currentLevelRewardRoot!.Transform;
        var largest = 1f;

        var animation = Bar.AnimateProgress(gain, CancellationToken.None);
        Game.StepUntil(() =>
        {
            // The reward's pop is brief, so its peak scale is recorded on each check rather than
            // read after the animation.
            largest = Math.Max(largest, rewardRoot.LocalScale.X);
            return animation.IsCompleted;
        }, 600);

        Assert.Equal(completes, Game.Run(animation));
        Assert.Equal((endLevel, endPoints), (Shown.Level, Shown.Points));
        Assert.Equal(text, BarText);
        Assert.Equal(completes, largest > 1.1f);
        Assert.Equal(endLevel == 3, Bar._allLevelRewardsClaimedRoot!.ActiveSelf);
        Assert.Equal(endLevel < 3, Bar._currentLevelRewardRoot!.ActiveSelf);
        // The slider shows the share of the current level, such as 25/30, and stays full once all
        // three levels are done.
        Assert.Equal(endLevel == 3 ? 1f : endPoints / (float)(10 * (endLevel + 1)), Bar._eventProgressSlider!.Value, 3);
    }

    /// <summary>
    /// Two gains of 6 make 12 points, which completes level 0 (10 points) and leaves 2 of 20 on
    /// level 1.
    /// </summary>
    [Fact]
    public void Gains_animate_one_after_the_other_and_a_completed_level_opens_the_gift_that_claims_by_itself()
    {
        StartWithEvent();
        var granted = new List<(string, int)>();
        Controller.RecordEventAction("merge", 3, 6);
        Controller.RecordEventAction("merge", 3, 6);

        Panel.OnEventProgressed(6);
        Panel.OnEventProgressed(6);
        // The first gain is already animating, so only the second waits in the queue.
        Assert.Single(Panel.QueuedProgresses);
        StepUntilPanelSettles();

        Assert.Equal((1, 2, 20), Shown);
        Game.StepUntil(() => Gift.GeneratedItems != null, 600, because: "the gift opens without a tap");
        Assert.Equal([("gems", 5), ("coins", 10)], Gift.GeneratedItems!.Select(t => (t.InventoryIdentifier, t.Quantity)));
        // The unclaimed index has caught up with the level, so no reward is left and the gift
        // cannot be shown again.
        Assert.Equal((1, 1), (Controller.CurrentEventState!.CurrentLevel, Controller.CurrentEventState.CurrentUnclaimedIndex));
        Assert.False(Gift.CanShowPopup());
    }

    [Fact]
    public void A_view_error_is_logged_leaving_the_panel_hidden_and_its_queue_free_for_the_next_gain()
    {
        StartWithEvent();
        // Reward lists that no longer pair up, as data changed under a running view.
        Controller.CurrentEventConfiguration!.EventData.Rewards![0]!.RewardQuantities!.Add(9);

        Panel.OnCurrentEventChanged(Controller.CurrentEventState);
        Panel.OnEventProgressed(3);
        Game.StepFrames(5);

        Assert.Equal(Vector2.Zero, Panel.Transform.LocalScale);
        // Two handler calls, two logged errors: the failure reaches the log instead of the caller,
        // and the animating flags must still be cleared or later gains would wait forever.
        Assert.Equal(2, Log.Exceptions.Count(e => e.Message == "Reward item IDs and quantities are not the same length."));
        Assert.False(Panel.IsAnimating);
        Assert.False(Bar.IsAnimating);
    }

    [Fact]
    public void A_tap_opens_the_popup_and_the_time_left_never_goes_below_zero()
    {
        StartWithEvent();
        Panel.OpenPopup();
        Game.Step();
        Assert.True(Popup._content!.ActiveSelf);

        // Puts the clocks 75 hours after Start, three hours past the end of the event, so an
        // unclamped difference would be negative.
        Time.Answer = Start.AddHours(75);
        Time.Offline();
        Game.WallClock.Advance(TimeSpan.FromHours(75));
        Game.StepSeconds(1.1);
        Assert.Equal("0s", Panel._timeRemainingText!.Text);
    }
}
