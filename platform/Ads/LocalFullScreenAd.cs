/*
 * Carries one ad through its single show and reports progress by events. ShowCore either refuses,
 * which goes to Fail, or starts PresentAsync, which raises Opened, awaits the presenter, settles
 * the reward and raises Closed. Opened is raised before Show returns, while failures are posted to
 * the main thread.
 */
using Engine.Async;
using Engine.Core;

namespace Platform.Ads;

/// <summary>
/// A local ad: shown once through the settings' presenter. A show that cannot happen (destroyed, already
/// shown, a scripted failure, a presenter that throws) raises <see cref="FailedToShow"/> on a later
/// continuation of the main loop, as a network's ad would, and never closes.
/// </summary>
internal abstract class LocalFullScreenAd : IFullScreenAd
{
    private readonly LocalAdsSettings _settings;
    private bool _shown;
    private bool _destroyed;

    protected LocalFullScreenAd(string adUnitId, AdFormat format, LocalAdsSettings settings)
    {
        AdUnitId = adUnitId;
        Format = format;
        _settings = settings;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public event Action? Opened;

    public event Action? Closed;

    public event Action<AdError>? FailedToShow;

    /// <summary>
    /// Ignores ShowFailure, so a show can still fail after this returns true.
    /// </summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    public void Destroy()
    {
        // Dropping the handlers silences later events, but a presentation already running is not
        // cancelled.
        _destroyed = true;
        Opened = null;
        Closed = null;
        FailedToShow = null;
    }

    protected void ShowCore(Action<AdReward>? onUserEarnedReward)
    {
        // The first match wins: destroyed, then already shown, then the scripted failure; null
        // means the show goes ahead.
        var error = _destroyed ? AdErrorCode.AdNotReady
            : _shown ? AdErrorCode.AdAlreadyShown
            : _settings.ShowFailure;
        // Set after the check above and even on failure, so a second try after a scripted failure
        // gets AdAlreadyShown.
        _shown = true;
        if (error != null)
        {
            Fail(AdError.Of(error.Value));
            return;
        }
        _ = PresentAsync(onUserEarnedReward);
    }

    private async Task PresentAsync(Action<AdReward>? onUserEarnedReward)
    {
        Raise(Opened);
        var reward = Format == AdFormat.Rewarded ? _settings.Reward : null;
        // The reward is null only for interstitials, which pass no callback, so the lambda never
        // hands out a null reward.
        var playback = new AdPlayback(this, reward, onUserEarnedReward == null ? null : () => onUserEarnedReward(reward!));
        AdViewOutcome outcome;
        try
        {
            outcome = await _settings.Presenter.PresentAsync(playback, CancellationToken.None);
        }
        catch (Exception e)
        {
            Fail(new AdError(AdErrorCode.ShowFailed, e.Message));
            return;
        }
        // Serves presenters that only return the outcome; LocalAdView already calls EarnReward
        // when its countdown ends. It comes before Closed so the reward is settled first.
        if (outcome == AdViewOutcome.WatchedToEnd) playback.EarnReward();
        Raise(Closed);
    }

    private void Fail(AdError error) => MainThread.Post(() =>
    {
        // Checked when the posted action runs, so a handler added right after Show still hears the
        // error.
        if (FailedToShow == null) return;
        foreach (var handler in FailedToShow.GetInvocationList())
        {
            try { ((Action<AdError>)handler)(error); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    });

    private static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        // Handlers are called one by one so that one that throws is logged and the rest still run.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }
}

internal sealed class LocalRewardedAd(string adUnitId, LocalAdsSettings settings)
    : LocalFullScreenAd(adUnitId, AdFormat.Rewarded, settings), IRewardedAd
{
    public void Show(Action<AdReward>? onUserEarnedReward) => ShowCore(onUserEarnedReward);
}

internal sealed class LocalInterstitialAd(string adUnitId, LocalAdsSettings settings)
    : LocalFullScreenAd(adUnitId, AdFormat.Interstitial, settings), IInterstitialAd
{
    public void Show() => ShowCore(null);
}
