using Brewnix.Ads;
using Quorvanta.Offers.Runtime;

namespace Brewnix.EndlessOffers;

/// <summary>The game's rewarded ads as the offers' "ads" price: the ads controller and an awaited rewarded ad.</summary>
public sealed class BrewnixOfferRewardedAds : IOfferRewardedAds
{
    public bool HasAdsService => AdsScript.Instance != null;

    public bool IsRewardedAdAvailable(bool allowFallbackToInterstitial) => AdsScript.Instance?.IsRewardedAdAvailable(allowFallbackToInterstitial) == true;

    public async Task<bool> ShowRewardedAdAsync(bool allowFallbackToInterstitial, CancellationToken cancellationToken) =>
        await new AsyncRewardedAdViewer().ShowRewardedAdAsync(allowFallbackToInterstitial, cancellationToken) == AsyncRewardedAdResult.Rewarded;
}
