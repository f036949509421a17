/*
 * Awaits rewarded ads through the viewer and checks the single answer it makes from the
 * controller's separate close, fail and reward callbacks. Close and reward can come in either
 * order, so the viewer cannot take a close as final straight away.
 */
using Brewnix.Ads;
using Platform.Ads;

namespace Game.Tests.Shop.Ads;

/// <summary>An awaited rewarded ad: what each way of ending it answers.</summary>
public sealed class AsyncRewardedAdViewerTests : AdsTestbed
{
    private AsyncRewardedAdResult View(bool fallback = true) => Game.Run(new AsyncRewardedAdViewer().ShowRewardedAdAsync(fallback), 200);

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_watched_rewarded_ad_answers_rewarded_whether_it_closed_before_or_after_its_hand_over(int framesBeforeClose)
    {
        LoadBoth();
        // With 0 the ad closes before the tick hands over the reward; with 40 the reward comes
        // while the ad is still open.
        Presenter.FramesBeforeClose = framesBeforeClose;

        Assert.Equal(AsyncRewardedAdResult.Rewarded, View());
    }

    [Fact]
    public void A_rewarded_ad_closed_early_answers_closed_within_a_second()
    {
        LoadBoth();
        Presenter.Script(AdViewOutcome.ClosedEarly);
        var started = Engine.Core.GameTime.UnscaledTime;

        Assert.Equal(AsyncRewardedAdResult.Closed, View());
        // After the close the viewer allows about a second for a reward still on its way, and only
        // then answers closed.
        Assert.InRange(Engine.Core.GameTime.UnscaledTime - started, 0.9, 1.2);
    }

    [Fact]
    public void An_interstitial_in_place_of_the_rewarded_ad_answers_closed()
    {
        Settings.LoadFailure = AdErrorCode.NoFill;
        Ads.RequestRewarded(false);
        Game.StepFrames(2);
        Settings.LoadFailure = null;
        Ads.RequestInterstitial(false);
        Game.StepFrames(3);

        // The controller does pay a reward for an interstitial, yet the viewer answers rewarded
        // only for a rewarded ad.
        Assert.Equal(AsyncRewardedAdResult.Closed, View());
    }

    [Fact]
    public void Nothing_to_show_answers_unavailable_at_once_and_a_show_failure_failed_to_show()
    {
        // Nothing has been loaded yet, so the task is complete on return and needs no frames.
        var nothing = new AsyncRewardedAdViewer().ShowRewardedAdAsync(true);
        Assert.True(nothing.IsCompleted);
        Assert.Equal(AsyncRewardedAdResult.Unavailable, Game.Run(nothing, 0));

        LoadBoth();
        Settings.ShowFailure = AdErrorCode.ShowFailed;
        Assert.Equal(AsyncRewardedAdResult.FailedToShow, View());
    }

    [Fact]
    public void While_no_ads_runs_the_viewer_answers_rewarded()
    {
        Ads.ApplyOrExtendNoAds(TimeSpan.FromHours(1));

        Assert.Equal(AsyncRewardedAdResult.Rewarded, View());
    }
}
