/*
 * Checks the two-step review flow, in which a request yields a ticket that a launch then uses. The
 * scripted service plays queued outcomes, and the desktop one completes the flow with a log line.
 * Results arrive on a later frame, so game.Run has to drive each task.
 */
using Platform.Device.Review;
using TestSupport;

namespace Platform.Tests.Device;

public class ReviewServiceTests
{
    [Fact]
    public void Scripted_outcomes_come_in_order_and_each_step_completes_on_a_later_frame()
    {
        using var game = new HeadlessGame();
        var review = new ScriptedReviewService()
            .ScriptRequest(ReviewErrorCode.ErrorRequestingFlow)
            .ScriptLaunch(ReviewErrorCode.PlayStoreNotFound);

        // The scripted request error is used up here; the launch error stays queued until the
        // first launch, after a second request has supplied a ticket.
        var failed = review.RequestReviewFlowAsync();
        Assert.False(failed.IsCompleted);
        Assert.Equal(new ReviewFlowRequest(ReviewErrorCode.ErrorRequestingFlow, null), game.Run(failed));

        var request = game.Run(review.RequestReviewFlowAsync());
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        Assert.NotNull(request.Info);
        Assert.Equal(ReviewErrorCode.PlayStoreNotFound, game.Run(review.LaunchReviewFlowAsync(request.Info!)));

        // Both scripts are empty by now, so the steps fall back to NoError.
        var next = game.Run(review.RequestReviewFlowAsync());
        Assert.Equal(ReviewErrorCode.NoError, game.Run(review.LaunchReviewFlowAsync(next.Info!)));
        Assert.Equal((3, 2), (review.RequestCount, review.LaunchCount));
    }

    [Fact]
    public void The_desktop_completes_each_flow_and_a_ticket_launches_only_once()
    {
        using var game = new HeadlessGame();
        var review = new DesktopReviewService();
        var info = game.Run(review.RequestReviewFlowAsync()).Info!;
        Assert.Equal(ReviewErrorCode.NoError, game.Run(review.LaunchReviewFlowAsync(info)));
        // The first launch used up the ticket, so the same one now fails and adds no second
        // completion line.
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, game.Run(review.LaunchReviewFlowAsync(info)));
        Assert.Single(game.ConsoleLines, l => l.Text.StartsWith("Review flow completed"));
    }
}
