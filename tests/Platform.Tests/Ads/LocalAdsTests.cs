/*
 * Checks the ad service's loads, shows and events without a drawn view. Started gives a running
 * service whose InstantAdPresenter plays the player, with a scripted outcome or a number of frames
 * to stay; the tests about loading build their own service, so that they can also load before
 * initialization. Events and callbacks arrive while the game steps frames, so tests subscribe
 * first, call, step, and only then compare the list. Settings changed between calls steer the
 * calls that follow, and each one has to be put back before the next case.
 */
using Platform.Ads;
using TestSupport;

namespace Platform.Tests.Ads;

public class LocalAdsTests
{
    /// <summary>
    /// The game is handed to the caller, who must dispose it. A non-null initialization result
    /// means success, which is checked here so that later failures cannot come from a service that
    /// never started.
    /// </summary>
    private static (HeadlessGame Game, LocalAdsService Ads, InstantAdPresenter Presenter) Started()
    {
        var game = new HeadlessGame();
        var presenter = new InstantAdPresenter();
        var ads = new LocalAdsService(new LocalAdsSettings { Presenter = presenter, Reward = new AdReward("coins", 5) });
        Assert.NotNull(game.Run(ads.InitializeAsync()));
        return (game, ads, presenter);
    }

    /// <summary>
    /// All events go into one list, so a test checks their order and the absence of others in a
    /// single comparison. A failure is written with its code, for example "failed ShowFailed".
    /// </summary>
    private static List<string> Watch(IFullScreenAd ad)
    {
        var events = new List<string>();
        ad.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");
        ad.FailedToShow += e => events.Add("failed " + e.Code);
        return events;
    }

    [Theory]
    [InlineData(AdViewOutcome.WatchedToEnd, new[] { "opened", "reward coins 5", "closed" })]
    [InlineData(AdViewOutcome.ClosedEarly, new[] { "opened", "closed" })]
    public void A_rewarded_ad_reports_the_reward_only_when_watched_to_the_end(AdViewOutcome outcome, string[] expected)
    {
        var (game, ads, presenter) = Started();
        // A deconstruction cannot carry a using of its own, so the game gets a second variable
        // that disposes it when the test ends.
        using var _ = game;
        presenter.Script(outcome);
        var ad = game.Run(ads.LoadRewardedAsync("rewarded-unit")).Ad!;
        var events = Watch(ad);
        Assert.True(ad.CanShowAd());

        ad.Show(r => events.Add($"reward {r.Type} {r.Amount}"));
        // An ad is spent as soon as Show returns, before any frame has run.
        Assert.False(ad.CanShowAd());
        game.StepFrames(2);
        Assert.Equal(expected, events);
        Assert.Equal([(AdFormat.Rewarded, "rewarded-unit")], presenter.Presented);

        // A shown ad cannot be shown again; the failure arrives on the main loop, not inside Show.
        ad.Show(null);
        Assert.Equal(expected, events);
        game.Step();
        Assert.Equal("failed AdAlreadyShown", events[^1]);
    }

    [Fact]
    public void An_interstitial_closes_and_failures_to_show_never_close()
    {
        var (game, ads, _) = Started();
        using var _g = game;
        var interstitial = game.Run(ads.LoadInterstitialAsync("interstitial-unit")).Ad!;
        var events = Watch(interstitial);
        interstitial.Show();
        game.StepFrames(2);
        Assert.Equal(["opened", "closed"], events);

        // With a failure code set, showing ends in FailedToShow alone: no opened, reward or closed
        // event comes with it.
        ads.Settings.ShowFailure = AdErrorCode.ShowFailed;
        var failing = game.Run(ads.LoadRewardedAsync("rewarded-unit")).Ad!;
        var failEvents = Watch(failing);
        failing.Show(_ => failEvents.Add("reward"));
        game.StepFrames(2);
        Assert.Equal(["failed ShowFailed"], failEvents);

        // Cleared so that the silence checked below comes from Destroy and not from the forced
        // failure.
        ads.Settings.ShowFailure = null;
        var destroyed = game.Run(ads.LoadRewardedAsync("rewarded-unit")).Ad!;
        var destroyedEvents = Watch(destroyed);
        destroyed.Destroy();
        Assert.False(destroyed.CanShowAd());
        destroyed.Show(_ => destroyedEvents.Add("reward"));
        game.StepFrames(2);
        Assert.Empty(destroyedEvents); // its handlers went with it
    }

    [Fact]
    public void A_scripted_player_can_stay_on_a_watched_ad_so_frames_run_between_reward_and_close()
    {
        var (game, ads, presenter) = Started();
        using var _ = game;
        // Two frames bring opened and reward, and three more bring the close, so the test steps 2
        // + 3 = 5 frames in all.
        presenter.FramesBeforeClose = 3;
        var ad = game.Run(ads.LoadRewardedAsync("rewarded-unit")).Ad!;
        var events = Watch(ad);
        ad.Show(_ => events.Add("reward"));
        game.StepFrames(2);
        Assert.Equal(["opened", "reward"], events);
        game.StepFrames(3);
        Assert.Equal(["opened", "reward", "closed"], events);
    }

    [Fact]
    public void Callback_loads_report_the_ad_or_the_error_on_a_later_frame()
    {
        using var game = new HeadlessGame();
        // Not initialized yet, so the first load must report NotInitialized with a null ad, which
        // the handler writes as "False NotInitialized".
        var ads = new LocalAdsService();
        var results = new List<string>();
        ads.LoadRewarded("unit", (ad, error) => results.Add($"{ad != null} {error?.Code}"));
        // The callback must not run inside the load call itself, even when the outcome is already
        // certain.
        Assert.Empty(results);
        game.StepFrames(2);
        game.Run(ads.InitializeAsync());
        ads.LoadInterstitial("unit", (ad, error) => results.Add($"{ad?.Format} {error?.Code}"));
        // A handler that throws must end as a line in the console; it must not stop the frame loop
        // or lose the interstitial's result.
        ads.LoadRewarded("unit", (_, _) => throw new InvalidOperationException("handler failed"));
        game.StepFrames(2);
        // The second entry ends in a space because a null error adds no text after it.
        Assert.Equal(["False NotInitialized", "Interstitial "], results);
        Assert.Contains(game.ConsoleLines, l => l.Text.Contains("handler failed"));
    }

    [Fact]
    public void Loads_fail_with_their_codes()
    {
        using var game = new HeadlessGame();
        var ads = new LocalAdsService();
        Assert.Equal(AdErrorCode.NotInitialized, game.Run(ads.LoadRewardedAsync("unit")).Error!.Code);

        // A failed initialization gives null and leaves the service uninitialized, but the same
        // service can be initialized again once the setting is cleared.
        ads.Settings.InitializationFails = true;
        Assert.Null(game.Run(ads.InitializeAsync()));
        Assert.False(ads.IsInitialized);
        ads.Settings.InitializationFails = false;
        game.Run(ads.InitializeAsync());

        // A unit id made only of white space is refused although the service is ready.
        Assert.Equal(AdErrorCode.InvalidRequest, game.Run(ads.LoadInterstitialAsync(" ")).Error!.Code);
        ads.Settings.FillRate = 0;
        var noFill = game.Run(ads.LoadRewardedAsync("unit"));
        Assert.Equal((null, "NoFill (3): No ad to show."), (noFill.Ad, noFill.Error!.ToString()));
        // Back to always filling, so that the next failure can only come from LoadFailure.
        ads.Settings.FillRate = 1;
        ads.Settings.LoadFailure = AdErrorCode.NetworkError;
        Assert.Equal(AdErrorCode.NetworkError, game.Run(ads.LoadInterstitialAsync("unit")).Error!.Code);
        ads.Settings.LoadFailure = null;
        Assert.Null(game.Run(ads.LoadInterstitialAsync("unit")).Error);
    }

    [Fact]
    public void A_fill_rate_between_the_ends_fills_about_that_share()
    {
        using var game = new HeadlessGame();
        // The fixed seed repeats the same draws on each run, so the count below does not vary from
        // run to run.
        var ads = new LocalAdsService(new LocalAdsSettings { FillRate = 0.3, Random = new Random(7) });
        game.Run(ads.InitializeAsync());
        var filled = 0;
        for (var i = 0; i < 200; i++)
            if (game.Run(ads.LoadRewardedAsync("unit")).Ad != null) filled++;
        // 0.3 × 200 = 60 fills are expected. The spread is about 6.5 (the root of 200 × 0.3 ×
        // 0.7), so 20 either way is roughly three times that.
        Assert.InRange(filled, 40, 80);
    }
}
