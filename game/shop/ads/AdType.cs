namespace Brewnix.Ads;

/// <summary>The kind of ad that served a request.</summary>
public enum AdType
{
    None = 0,
    Rewarded = 1,
    Interstitial = 2,
    Banner = 3,
}
