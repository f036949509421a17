namespace Platform.Ads;

/// <summary>
/// A loaded full-screen ad. It can be shown once; its events are raised on the main thread. Destroying it
/// drops its handlers.
/// </summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    AdFormat Format { get; }

    /// <summary>Whether <c>Show</c> would present it now (loaded, not shown yet, not destroyed).</summary>
    bool CanShowAd();

    event Action? Opened;

    event Action? Closed;

    event Action<AdError>? FailedToShow;

    void Destroy();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs when the player watched it to the
    /// end, before <see cref="IFullScreenAd.Closed"/>.</summary>
    void Show(Action<AdReward>? onUserEarnedReward);
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}
