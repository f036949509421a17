/*
 * Runs the drawn ad view inside a headless game and checks what the player sees and which events
 * the ad raises. Each test starts a service that presents through a LocalAdView, loads an ad,
 * subscribes with Watch before calling Show, and then moves time on by stepping frames or seconds.
 * The view is found in the scene by its object name, so a null from Ad() means that it has gone.
 * Input needs stepped frames after it before the closed event and the removal can be checked.
 */
using Engine.Core;
using Engine.Input;
using Platform.Ads;
using TestSupport;

namespace Platform.Tests.Ads;

public class LocalAdViewTests
{
    private static LocalAdsService Started(HeadlessGame game)
    {
        var ads = new LocalAdsService(new LocalAdsSettings { Presenter = new LocalAdView(), Reward = new AdReward("coins", 5) });
        game.Run(ads.InitializeAsync());
        return ads;
    }

    private static List<string> Watch(IFullScreenAd ad)
    {
        var events = new List<string>();
        ad.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");
        return events;
    }

    private static SceneObject? Ad() => SceneObject.FindByName(LocalAdView.ObjectName);

    private static SceneObject CloseButton() => Ad()!.FindDeep("Close")!;

    [Fact]
    public void A_rewarded_ad_earns_its_reward_on_screen_when_the_countdown_ends_and_closes_when_the_player_closes_it()
    {
        using var game = new HeadlessGame();
        var ad = game.Run(Started(game).LoadRewardedAsync("rewarded-unit")).Ad!;
        var events = Watch(ad);
        ad.Show(r => events.Add($"reward {r.Type} {r.Amount}"));
        game.Step();

        Assert.Contains("Reward in 5 s", game.ShownTexts());
        Assert.Contains("Ad unit rewarded-unit", game.ShownTexts());
        Assert.Contains("Watch to the end to earn 5 × coins.", game.ShownTexts());
        game.StepSeconds(3);
        Assert.Contains("Reward in 2 s", game.ShownTexts());

        // 3 s and 2.1 s make 5.1 s, just past the 5 s countdown, so the reward is due whatever
        // part of a frame is left over.
        game.StepSeconds(2.1);
        Assert.Equal(["opened", "reward coins 5"], events); // frames run between the reward and the close
        Assert.Contains("Reward earned", game.ShownTexts());
        // With no input the view stays up after the reward; only the tap below brings the closed
        // event.
        game.StepFrames(30);
        Assert.NotNull(Ad());

        game.Tap(CloseButton());
        game.StepFrames(2);
        Assert.Equal(["opened", "reward coins 5", "closed"], events);
        Assert.Null(Ad());
    }

    [Fact]
    public void A_rewarded_ad_closed_early_by_its_button_or_the_back_button_earns_nothing()
    {
        using var game = new HeadlessGame();
        var ads = Started(game);
        foreach (var leave in new Action[] { () => game.Tap(CloseButton()), () => game.PressKey(Key.Escape) })
        {
            var ad = game.Run(ads.LoadRewardedAsync("rewarded-unit")).Ad!;
            var events = Watch(ad);
            ad.Show(_ => events.Add("reward"));
            game.StepSeconds(2);
            leave();
            // 2 s and 6 s together run past the 5 s countdown, so a reward that was still pending
            // after the early close would turn up in the list.
            game.StepSeconds(6);
            Assert.Equal(["opened", "closed"], events);
            Assert.Null(Ad());
        }
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_its_countdown()
    {
        using var game = new HeadlessGame();
        var ad = game.Run(Started(game).LoadInterstitialAsync("interstitial-unit")).Ad!;
        var events = Watch(ad);
        ad.Show();
        game.StepSeconds(1);
        Assert.False(CloseButton().ActiveSelf);
        Assert.Contains("Close in 2 s", game.ShownTexts());

        // The countdown showed 2 s left after 1 s, so 3.1 s in total is just past its end.
        game.StepSeconds(2.1);
        Assert.True(CloseButton().ActiveSelf);
        Assert.Equal(["opened"], events);
        game.Tap(CloseButton());
        game.StepFrames(2);
        Assert.Equal(["opened", "closed"], events);
    }
}
