/*
 * Simulates an ad network in process, with outcomes scripted by one settings object.
 * InitializeAsync has to succeed before a load can, because both load methods go through
 * LoadAsync, which returns null for a fill or the error to report. A loaded ad keeps the same
 * settings object, so changes made after the load still affect its show.
 */
using Engine.Async;
using Engine.Core;

namespace Platform.Ads;

/// <summary>
/// The local ad network: no account, no network. Loads succeed at <see cref="LocalAdsSettings.FillRate"/>
/// unless a failure is set; shown ads go to the settings' presenter (the game draws them).
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    private readonly Dictionary<string, string> _mediation = new(StringComparer.Ordinal);

    public LocalAdsService(LocalAdsSettings? settings = null) => Settings = settings ?? new LocalAdsSettings();

    public LocalAdsSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    public AdRequestConfiguration RequestConfiguration { get; set; } = new();

    public IReadOnlyDictionary<string, string> MediationSettings => _mediation;

    public void SetMediationSetting(string network, string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(network);
        ArgumentException.ThrowIfNullOrEmpty(key);
        // "IronSource" with "consent" is stored as "IronSource/consent"; setting the pair again
        // overwrites it, and a null value becomes "".
        _mediation[network + "/" + key] = value ?? "";
    }

    public async Task<AdsInitializationStatus?> InitializeAsync(CancellationToken ct = default)
    {
        await Frames.NextFrame(ct);
        // A scripted failure leaves IsInitialized as it was, so an earlier success still counts.
        if (Settings.InitializationFails)
        {
            EngineConsole.LogWarning("Local ads: the network failed to start (as set).");
            return null;
        }
        IsInitialized = true;
        return new AdsInitializationStatus("Local ad network ready.");
    }

    public async Task<AdLoadResult<IRewardedAd>> LoadRewardedAsync(string adUnitId, CancellationToken ct = default)
    {
        var error = await LoadAsync(adUnitId, ct);
        return error == null ? new(new LocalRewardedAd(adUnitId, Settings), null) : new(null, error);
    }

    public async Task<AdLoadResult<IInterstitialAd>> LoadInterstitialAsync(string adUnitId, CancellationToken ct = default)
    {
        var error = await LoadAsync(adUnitId, ct);
        return error == null ? new(new LocalInterstitialAd(adUnitId, Settings), null) : new(null, error);
    }

    private async Task<AdError?> LoadAsync(string adUnitId, CancellationToken ct)
    {
        await Frames.Delay(Settings.LoadSeconds, unscaled: true, ct);
        // Read after the delay, so initialization that finishes while a load is waiting is in time
        // for it.
        if (!IsInitialized) return AdError.Of(AdErrorCode.NotInitialized);
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdError(AdErrorCode.InvalidRequest, "The ad unit id is empty.");
        if (Settings.LoadFailure is { } code) return AdError.Of(code);
        // NextDouble stays below 1, so a rate of 1 fills each time and 0 never does; at 0.25 a
        // draw of 0.25 is NoFill.
        return Settings.Random.NextDouble() < Settings.FillRate ? null : AdError.Of(AdErrorCode.NoFill);
    }
}
