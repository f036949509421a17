/*
 * Runs the ads controller against a local ad network and checks which callbacks it makes, in which
 * order, and what stays pending. A test loads ads, sets the outcome through Settings or Presenter,
 * calls Show and steps the game; Calls then lists the callbacks as they came. A watched ad's
 * reward is handed over on the controller's periodic tick, not when the ad closes, so tests step
 * past a tick before they judge rewards.
 */
using Brewnix.Ads;
using Platform.Ads;

namespace Game.Tests.Shop.Ads;

/// <summary>The ads controller: starting after consent, keeping ads loaded, showing rewarded ads and handing rewards over.</summary>
public sealed class AdsScriptTests : AdsTestbed
{
    [Theory]
    [InlineData(ConsentChoice.Accepted, "true", "false")]
    [InlineData(ConsentChoice.Declined, "false", "true")]
    public void Consent_starts_the_network_which_loads_both_ads_and_the_mediation_networks_follow_the_players_choice(ConsentChoice choice, string consent, string doNotSell)
    {
        // The testbed's network is already started, so a new one is needed to show that consent is
        // what starts it.
        var network = new LocalAdsService(Settings);
        AdServices.Ads = network;
        // The controller keeps its own reference, taken when the testbed built it, so changing
        // AdServices.Ads alone would not reach it.
        Ads._adsService = network;
        AdServices.Consent = new LocalAdConsentService(new LocalConsentSettings { ConsentRequired = true, FormPresenter = new ScriptedConsentFormPresenter().Answer(choice) });

        Ads.InitializeAds();
        Game.StepUntil(() => GoogleMobileAdsConsentController.Initialized, 10);
        Game.StepFrames(6);

        Assert.True(network.IsInitialized);
        Assert.True(Ads.IsRewardedLoaded && Ads.IsInterstitialLoaded);
        Assert.Equal(consent, network.MediationSettings["IronSource/consent"]);
        // The opposite of the consent value: a player who accepts gives consent "true" and
        // do_not_sell "false".
        Assert.Equal(doNotSell, network.MediationSettings["IronSource/do_not_sell"]);
        Assert.Equal(consent, network.MediationSettings["LiftoffMonetize/gdpr_status"]);
        Assert.Equal("v1.0.0", network.MediationSettings["LiftoffMonetize/gdpr_message_version"]);
        Assert.Contains(Log.Lines, l => l.Message == "Google Mobile Ads initialization succeeded.");
    }

    [Fact]
    public void Without_consent_to_request_ads_no_network_starts_and_nothing_can_show()
    {
        var network = new LocalAdsService(Settings);
        Ads._adsService = network;
        // The presenter has no scripted answer, so the form ends without a choice.
        AdServices.Consent = new LocalAdConsentService(new LocalConsentSettings { ConsentRequired = true, FormPresenter = new ScriptedConsentFormPresenter() });

        Ads.InitializeAds();
        // Marks the end of the consent flow, not of the network's start: it turns true here
        // although the network never starts.
        Game.StepUntil(() => GoogleMobileAdsConsentController.Initialized, 10);
        Game.StepFrames(6);

        Assert.False(network.IsInitialized);
        Assert.False(Ads.ShowRewarded(true, _ => Calls.Add("reward")));
    }

    [Fact]
    public void A_watched_rewarded_ad_closes_at_once_rewards_once_a_frame_after_the_next_tick_and_is_replaced()
    {
        LoadBoth();
        Assert.True(Show(fallback: true));
        // Two frames are enough for the close but not for the reward, which waits for the tick.
        Game.StepFrames(2);
        Assert.Equal(["close Rewarded"], Calls);

        Game.StepSeconds(0.6);
        Assert.Equal(["close Rewarded", "reward Rewarded"], Calls);
        // Several more ticks pass, so a reward left in the list would be paid again and show up
        // here.
        Game.StepSeconds(2);
        Assert.Equal(["close Rewarded", "reward Rewarded"], Calls);
        Assert.Equal(0, Ads.PendingRewardCount);
        Assert.True(Ads.IsRewardedAdAvailable(false), "a new rewarded ad was loaded");
        // The replacement was loaded but not presented, so one ad is all the player saw.
        Assert.Equal([AdFormat.Rewarded], Presenter.Presented.Select(p => p.Format));
    }

    [Fact]
    public void Without_a_rewarded_ad_the_interstitial_serves_when_allowed_and_rewards_after_its_close()
    {
        // The failure is on only while the rewarded ad is requested and is cleared before the
        // interstitial's request, which leaves just the interstitial loaded.
        Settings.LoadFailure = AdErrorCode.NoFill;
        Ads.RequestRewarded(false);
        Game.StepFrames(2);
        Settings.LoadFailure = null;
        Ads.RequestInterstitial(false);
        Game.StepUntil(() => Ads.IsInterstitialAdAvailable, 10);

        Assert.False(Ads.IsRewardedAdAvailable(false));
        // A refused show runs no callback, so the calls checked below come from the second Show
        // alone.
        Assert.False(Show(fallback: false));
        Assert.True(Show(fallback: true));
        Game.StepSeconds(1.2);

        Assert.Equal(["close Interstitial", "reward Interstitial"], Calls);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Rewarded ad failed to load with error: NoFill", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_loaded_shows_nothing_and_no_action_ever_runs()
    {
        Settings.LoadFailure = AdErrorCode.NetworkError;
        LoadBoth();
        Assert.False(Show(fallback: true));
        Game.StepSeconds(1.5);
        Assert.Empty(Calls);
    }

    [Theory]
    [InlineData(false, "close Rewarded")]
    [InlineData(true, "fail Rewarded")]
    public void An_ad_closed_early_or_failing_to_show_never_rewards(bool failsToShow, string expected)
    {
        LoadBoth();
        if (failsToShow) Settings.ShowFailure = AdErrorCode.ShowFailed;
        else Presenter.Script(AdViewOutcome.ClosedEarly);
        // True even for an ad that then fails to show: it means a show was begun, and the failure
        // comes through the callback.
        Assert.True(Show(fallback: true));
        Game.StepSeconds(1.5);

        Assert.Equal([expected], Calls);
        // The reward was registered at the show and never earned, so its entry stays; after a
        // watched ad the count is back at 0.
        Assert.Equal(1, Ads.PendingRewardCount);
    }

    [Fact]
    public void While_no_ads_runs_a_reward_is_paid_at_once_without_any_ad()
    {
        // No ad is loaded in this test: during the no-ads time the reward needs none, and the
        // interstitial counts as available all the same.
        Ads.ApplyOrExtendNoAds(TimeSpan.FromHours(1));

        Assert.True(Show(fallback: true));

        Assert.Equal(["reward Rewarded"], Calls);
        Assert.Empty(Presenter.Presented);
        Assert.True(Ads.IsInterstitialAdAvailable);
    }

    [Fact]
    public void A_scene_change_loads_only_the_missing_ad()
    {
        LoadBoth();
        // Both ads are loaded by now. The scene change finds nothing missing, so this count must
        // stay the same.
        var loads = Log.Lines.Count(l => l.Message.EndsWith("ad loaded.", StringComparison.Ordinal));

        Quorvanta.Utils.Runtime.SceneManagerHelper.SetSceneChangeInProgress("Next", true);
        Quorvanta.Utils.Runtime.SceneManagerHelper.SetSceneChangeInProgress("Next", false);
        Game.StepFrames(5);

        Assert.Equal(loads, Log.Lines.Count(l => l.Message.EndsWith("ad loaded.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reward_for_an_unknown_id_is_a_warning_and_a_throwing_reward_action_does_not_stop_the_tick()
    {
        LoadBoth();
        // No ad has been shown yet, so no reward is registered under this id.
        Ads.OnRewardedAdRewardEarned(42);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "Ad reward result with id 42 not found.");

        Ads.ShowRewarded(true, _ => throw new InvalidOperationException("broken reward"));
        Game.StepSeconds(1);
        Assert.Contains(Log.Exceptions, e => e.Message == "broken reward");

        // The broken reward's ad is used up, so another is requested. Its reward travels through
        // the same tick, which proves that the exception did not end it.
        Ads.RequestRewarded(false);
        Game.StepFrames(5);
        Assert.True(Show(fallback: false));
        Game.StepSeconds(1);
        Assert.Contains("reward Rewarded", Calls);
    }
}
