using Engine.Async;
using Engine.Core;

namespace Brewnix.Ads;

/// <summary>How an awaited rewarded ad ended.</summary>
public enum AsyncRewardedAdResult
{
    Unknown = 0,
    Closed = 1,
    FailedToShow = 2,
    Rewarded = 3,
    Unavailable = 4,
}

/// <summary>
/// One rewarded ad as one awaitable result. A rewarded ad closes before its reward is handed over (the
/// hand-over waits for the ads controller's next tick), so after a rewarded ad's close the viewer waits up to
/// <see cref="RewardAfterCloseSeconds"/> for the reward and answers Rewarded when it comes: a watched ad is
/// never reported as merely closed. An interstitial shown in its place answers Closed.
/// </summary>
public sealed class AsyncRewardedAdViewer
{
    /// <summary>The longest wait, in unscaled seconds, for the reward of a rewarded ad that has closed.</summary>
    public const double RewardAfterCloseSeconds = 1.0;

    public async Task<AsyncRewardedAdResult> ShowRewardedAdAsync(bool allowFallbackToInterstitial, CancellationToken cancellationToken = default)
    {
        var ads = AdsScript.Instance;
        if (ads == null) return AsyncRewardedAdResult.Unavailable;
        var result = AsyncRewardedAdResult.Unknown;
        var closedType = AdType.None;
        var shown = ads.ShowRewarded(
            allowFallbackToInterstitial,
            _ => result = AsyncRewardedAdResult.Rewarded,
            type =>
            {
                result = AsyncRewardedAdResult.Closed;
                closedType = type;
            },
            _ => result = AsyncRewardedAdResult.FailedToShow);
        if (!shown) return AsyncRewardedAdResult.Unavailable;
        await Frames.WaitUntil(() => result != AsyncRewardedAdResult.Unknown, cancellationToken);
        if (result == AsyncRewardedAdResult.Closed && closedType == AdType.Rewarded)
        {
            var deadline = GameTime.UnscaledTime + RewardAfterCloseSeconds;
            await Frames.WaitUntil(() => result == AsyncRewardedAdResult.Rewarded || GameTime.UnscaledTime >= deadline, cancellationToken);
        }
        return result;
    }
}
