using Engine.Async;
using Engine.Core;

namespace Brewnix.Ads;

// Showing a rewarded ad (or the interstitial in its place) and handing the reward over.
public sealed partial class AdsScript
{
    private readonly Dictionary<int, AdRewardResult> _adRewardResults = new();
    private readonly HashSet<int> _adRewardResultsInvokedThisFrame = new();

    /// <summary>A reward waiting for its hand-over: who served it, what to run, whether it was earned.</summary>
    public sealed class AdRewardResult
    {
        public AdType AdType;
        public Action<AdType>? RewardAction;
        public bool RewardEarned;
    }

    /// <summary>Rewards shown and not handed over yet (earned or not).</summary>
    public int PendingRewardCount => _adRewardResults.Count;

    /// <summary>True while the no-ads benefit runs; else whether the loaded rewarded ad (or, when allowed, the interstitial) can show.</summary>
    public bool IsRewardedAdAvailable(bool allowFallbackToInterstitial)
    {
        if (NoAdsEnabled) return true;
        if (IsRewardedLoaded) return true;
        return allowFallbackToInterstitial && IsInterstitialAdAvailable;
    }

    /// <summary>True while the no-ads benefit runs; else whether the loaded interstitial can show.</summary>
    public bool IsInterstitialAdAvailable => NoAdsEnabled || IsInterstitialLoaded;

    /// <summary>
    /// Shows a rewarded ad, or the interstitial when no rewarded ad is loaded and the caller allows it. False
    /// means nothing was shown and no action will ever run. While the no-ads benefit runs the reward action runs
    /// at once with Rewarded and nothing is shown. Otherwise the close and fail actions run when the ad closes or
    /// cannot show, and the reward action one frame after the first feature tick that follows the reward (for
    /// the interstitial: its close), at most once. Each action gets the kind of ad that served. Every ad here is
    /// one the player asked for: when none can show, or the one shown fails, the player is told so.
    /// </summary>
    public bool ShowRewarded(bool allowFallbackToInterstitial, Action<AdType>? rewardAction, Action<AdType>? closeAction = null, Action<AdType>? failToShowAction = null)
    {
        if (!IsRewardedAdAvailable(allowFallbackToInterstitial))
        {
            AdNotStartedNotice.Show();
            return false;
        }
        if (NoAdsEnabled)
        {
            Invoke(rewardAction, AdType.Rewarded);
            return true;
        }

        var id = EngineRandom.Range(int.MinValue, int.MaxValue);
        if (IsRewardedLoaded)
        {
            var ad = _rewardedAd!;
            ad.Closed += () =>
            {
                Logger.Log(string.Format("Rewarded ad closed. Ad reward result id: {0}.", id), LogLevel.Debug);
                Invoke(closeAction, AdType.Rewarded);
            };
            ad.FailedToShow += error =>
            {
                Logger.Log(string.Format("Rewarded ad failed to show with error: {0}", error), LogLevel.Warning);
                Invoke(failToShowAction, AdType.Rewarded);
                AdNotStartedNotice.Show();
            };
            _adRewardResults[id] = new AdRewardResult { AdType = AdType.Rewarded, RewardAction = rewardAction };
            ad.Show(_ => OnRewardedAdRewardEarned(id));
            return true;
        }

        if (!IsInterstitialAdAvailable || !allowFallbackToInterstitial)
        {
            AdNotStartedNotice.Show();
            return false;
        }
        var interstitial = _interstitialAd!;
        interstitial.Closed += () =>
        {
            Logger.Log(string.Format("Interstitial ad closed. Ad reward result id: {0}.", id), LogLevel.Debug);
            Invoke(closeAction, AdType.Interstitial);
            OnRewardedAdRewardEarned(id);
        };
        interstitial.FailedToShow += error =>
        {
            Logger.Log(string.Format("Interstitial ad failed to show with error: {0}", error), LogLevel.Warning);
            Invoke(failToShowAction, AdType.Interstitial);
            AdNotStartedNotice.Show();
        };
        _adRewardResults[id] = new AdRewardResult { AdType = AdType.Interstitial, RewardAction = rewardAction };
        ShowInterstitial();
        return true;
    }

    /// <summary>The ad network reports the reward of a shown ad earned.</summary>
    public void OnRewardedAdRewardEarned(int id)
    {
        if (!_adRewardResults.TryGetValue(id, out var result))
        {
            Logger.Log(string.Format("Ad reward result with id {0} not found.", id), LogLevel.Warning);
            return;
        }
        Logger.Log(string.Format("Rewarded ad reward earned. Ad reward result id: {0}.", id), LogLevel.Debug);
        result.RewardEarned = true;
    }

    // On each feature tick: every earned reward not handed over yet starts its hand-over, then leaves the table.
    private void HandOverEarnedRewards()
    {
        _adRewardResultsInvokedThisFrame.Clear();
        foreach (var (id, result) in _adRewardResults)
        {
            if (!result.RewardEarned || !_adRewardResultsInvokedThisFrame.Add(id)) continue;
            result.RewardEarned = false;
            Logger.Log(string.Format("Invoking ad reward action. Ad reward result id: {0}.", id), LogLevel.Debug);
            PlayRewardActionWithDelay(result).Forget();
        }
        foreach (var id in _adRewardResultsInvokedThisFrame) _adRewardResults.Remove(id);
    }

    private async Task PlayRewardActionWithDelay(AdRewardResult result)
    {
        try
        {
            await Frames.NextFrame(DestroyCancellationToken);
            result.RewardAction?.Invoke(result.AdType);
            TryShowNoAdsOffer();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Logger.Log("Error invoking ad reward action.", LogLevel.Debug);
            Logger.LogException(e);
        }
    }

    private static void Invoke(Action<AdType>? action, AdType type)
    {
        if (action == null) return;
        try
        {
            action(type);
        }
        catch (Exception e)
        {
            Logger.Log("Error invoking ad reward action.", LogLevel.Debug);
            Logger.LogException(e);
        }
    }
}
