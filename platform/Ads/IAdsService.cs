namespace Platform.Ads;

/// <summary>
/// The ad network: started once (after consent allows ad requests), then loads rewarded and interstitial
/// ads for ad unit ids. Main thread only; every step completes over frames.
/// </summary>
public interface IAdsService
{
    bool IsInitialized { get; }

    AdRequestConfiguration RequestConfiguration { get; set; }

    /// <summary>The consent settings handed to the mediation networks, under "network/key".</summary>
    IReadOnlyDictionary<string, string> MediationSettings { get; }

    void SetMediationSetting(string network, string key, string value);

    /// <summary>Starts the network; null when it failed to start (no ads for the rest of the run).</summary>
    Task<AdsInitializationStatus?> InitializeAsync(CancellationToken ct = default);

    Task<AdLoadResult<IRewardedAd>> LoadRewardedAsync(string adUnitId, CancellationToken ct = default);

    Task<AdLoadResult<IInterstitialAd>> LoadInterstitialAsync(string adUnitId, CancellationToken ct = default);
}
