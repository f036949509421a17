using Engine.Async;
using Engine.Core;

namespace Platform.Ads;

/// <summary>
/// Loads in the callback style of a network's mobile SDK: the call returns at once and the callback runs later
/// on the main thread with the loaded ad or the error that stopped the load (exactly one of the two is set).
/// </summary>
public static class AdLoading
{
    public static void LoadRewarded(this IAdsService ads, string adUnitId, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(onLoaded);
        Complete(ads.LoadRewardedAsync(adUnitId), onLoaded).Forget();
    }

    public static void LoadInterstitial(this IAdsService ads, string adUnitId, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(onLoaded);
        Complete(ads.LoadInterstitialAsync(adUnitId), onLoaded).Forget();
    }

    private static async Task Complete<TAd>(Task<AdLoadResult<TAd>> load, Action<TAd?, AdError?> onLoaded) where TAd : class
    {
        AdLoadResult<TAd> result;
        try
        {
            result = await load;
        }
        catch (Exception e)
        {
            result = new AdLoadResult<TAd>(null, new AdError(AdErrorCode.InternalError, e.Message));
        }
        try { onLoaded(result.Ad, result.Error); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }
}
