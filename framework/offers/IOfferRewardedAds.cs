using Engine.Core;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The rewarded ads an offer price of "ads" is paid with. The ads controller belongs to the game, so the game
/// registers its own implementation in <see cref="OfferRewardedAds.Service"/>; without one no ad can pay.
/// </summary>
public interface IOfferRewardedAds
{
    /// <summary>Whether an ads service instance exists now.</summary>
    bool HasAdsService { get; }

    bool IsRewardedAdAvailable(bool allowFallbackToInterstitial);

    /// <summary>Shows one rewarded ad; true only when it ended with its reward.</summary>
    Task<bool> ShowRewardedAdAsync(bool allowFallbackToInterstitial, CancellationToken cancellationToken);
}

/// <summary>Where the game registers its rewarded ads for the offers.</summary>
public static class OfferRewardedAds
{
    static OfferRewardedAds() => StaticState.OnReset(() => Service = null);

    public static IOfferRewardedAds? Service { get; set; }
}
