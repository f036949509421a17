using Engine.Async;
using Engine.Core;
using Platform.Ads;
using Quorvanta.Build.Runtime;

namespace Brewnix.Ads;

// Rewarded ads until the ads controller lands (it replaces these members): one rewarded ad is kept
// loaded from the ad network; showing it hands the reward over one frame after the ad has closed.
public static partial class AdsScript
{
    private static IRewardedAd? _rewardedAd;
    private static bool _isLoadingRewarded;

    static AdsScript() => StaticState.OnReset(() =>
    {
        _rewardedAd = null;
        _isLoadingRewarded = false;
    });

    /// <summary>Starts loading a rewarded ad unless one is loading; a loaded ad stays unless <paramref name="requestIfAdNotNull"/>.</summary>
    public static void RequestRewarded(bool requestIfAdNotNull)
    {
        if (_isLoadingRewarded || (_rewardedAd != null && !requestIfAdNotNull)) return;
        LoadRewarded().Forget();
    }

    /// <summary>A loaded rewarded ad can be shown now (the interstitial fallback is not kept by this stand-in).</summary>
    public static bool IsRewardedAdAvailable(bool allowFallbackToInterstitial) => _rewardedAd?.CanShowAd() ?? false;

    /// <summary>
    /// Shows the loaded rewarded ad; false when there is none (and no action will run). The close action
    /// runs when the ad closes, the fail action when it cannot show, and the reward action one frame after
    /// the close of an ad watched to its end.
    /// </summary>
    public static bool ShowRewarded(bool allowFallbackToInterstitial, Action<AdType>? rewardAction, Action<AdType>? closeAction, Action<AdType>? failToShowAction)
    {
        if (!IsRewardedAdAvailable(allowFallbackToInterstitial)) return false;
        var ad = _rewardedAd!;
        _rewardedAd = null;
        var earned = false;
        ad.Closed += () =>
        {
            Logger.Log("Rewarded ad closed.", LogLevel.Debug);
            Invoke(closeAction);
            if (earned) RewardNextFrame(rewardAction).Forget();
            RequestRewarded(true);
        };
        ad.FailedToShow += error =>
        {
            Logger.Log("Rewarded ad failed to show with error: " + error, LogLevel.Warning);
            Invoke(failToShowAction);
            RequestRewarded(true);
        };
        ad.Show(_ => earned = true);
        return true;
    }

    private static async Task LoadRewarded()
    {
        _isLoadingRewarded = true;
        try
        {
            var unit = AppConfig.Instance?.AdmobRewardedAdUnit_Android ?? "";
            var result = await AdServices.Ads.LoadRewardedAsync(unit);
            if (result.Ad != null) _rewardedAd = result.Ad;
            else Logger.Log("Rewarded ad failed to load with error: " + result.Error, LogLevel.Warning);
        }
        finally
        {
            _isLoadingRewarded = false;
        }
    }

    private static async Task RewardNextFrame(Action<AdType>? rewardAction)
    {
        await Frames.NextFrame(CancellationToken.None);
        Invoke(rewardAction);
    }

    private static void Invoke(Action<AdType>? action)
    {
        try
        {
            action?.Invoke(AdType.Rewarded);
        }
        catch (Exception e)
        {
            Logger.Log("Error invoking ad reward action.", LogLevel.Debug);
            Logger.LogException(e);
        }
    }
}
