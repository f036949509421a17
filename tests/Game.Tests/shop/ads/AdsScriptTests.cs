using Brewnix.Ads;
using Engine.Core;
using Game.Tests.Support;
using Platform.Ads;
using TestSupport;

namespace Game.Tests.Shop.Ads;

public sealed class AdsScriptTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly LocalAdsSettings _settings = new();
    private readonly InstantAdPresenter _presenter = new();
    private readonly RecordingLogger _log = RecordingLogger.Register();
    private readonly List<string> _calls = new();
    private readonly AdsScript _ads;

    public AdsScriptTests()
    {
        _settings.Presenter = _presenter;
        var network = new LocalAdsService(_settings);
        AdServices.Ads = network;
        _game.Run(network.InitializeAsync());
        _ads = new SceneObject("Ads").AddComponent<AdsScript>();
    }

    public void Dispose() => _game.Dispose();

    private void LoadBoth()
    {
        _ads.RequestRewarded(false);
        _ads.RequestInterstitial(false);
        _game.StepFrames(5);
    }

    private bool Show(bool fallback) => _ads.ShowRewarded(fallback,
        type => _calls.Add("reward " + type), type => _calls.Add("close " + type), type => _calls.Add("fail " + type));

    [Fact]
    public void A_watched_rewarded_ad_rewards_once_a_frame_after_the_next_tick_and_is_replaced()
    {
        LoadBoth();
        Assert.True(Show(fallback: true));
        _game.StepFrames(2);
        Assert.Equal(["close Rewarded"], _calls);

        _game.StepSeconds(AdsScript.TickSeconds);
        Assert.Equal(["close Rewarded", "reward Rewarded"], _calls);
        _game.StepSeconds(2);
        Assert.Equal(["close Rewarded", "reward Rewarded"], _calls);
        Assert.Equal(0, _ads.PendingRewardResults);
        Assert.True(_ads.IsRewardedAdAvailable(false), "a new rewarded ad was loaded");
        Assert.Equal([AdFormat.Rewarded], _presenter.Presented.Select(p => p.Format));
    }

    [Fact]
    public void Without_a_rewarded_ad_the_interstitial_serves_when_allowed_and_rewards_after_its_close()
    {
        _settings.LoadFailure = AdErrorCode.NoFill;
        _ads.RequestRewarded(false);
        _game.StepFrames(2);
        _settings.LoadFailure = null;
        _ads.RequestInterstitial(false);
        _game.StepUntil(() => _ads.IsInterstitialAdAvailable, 10);

        Assert.False(_ads.IsRewardedAdAvailable(false));
        Assert.False(Show(fallback: false));
        Assert.True(Show(fallback: true));
        _game.StepSeconds(1.2);

        Assert.Equal(["close Interstitial", "reward Interstitial"], _calls);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Rewarded ad failed to load with error: NoFill", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_loaded_shows_nothing_and_no_action_ever_runs()
    {
        _settings.LoadFailure = AdErrorCode.NetworkError;
        LoadBoth();
        Assert.False(Show(fallback: true));
        _game.StepSeconds(1.5);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(false, "close Rewarded")]
    [InlineData(true, "fail Rewarded")]
    public void An_ad_closed_early_or_failing_to_show_never_rewards(bool failsToShow, string expected)
    {
        LoadBoth();
        if (failsToShow) _settings.ShowFailure = AdErrorCode.ShowFailed;
        else _presenter.Script(AdViewOutcome.ClosedEarly);
        Assert.True(Show(fallback: true));
        _game.StepSeconds(1.5);

        Assert.Equal([expected], _calls);
        Assert.Equal(1, _ads.PendingRewardResults);
    }
}
