using Quorvanta.Purchasing.Runtime;

namespace Brewnix.Ads;

/// <summary>The grant step of the no-ads product: 720 hours of no-ads time per purchase (the controller's setting).</summary>
public sealed class NoAdsPurchaseProcessor : PurchaseProcessor
{
    /// <summary>Scene setting: the no-ads product (the same as the controller's).</summary>
    public IAPConfig? _noAdsIapConfig;

    public override bool IsReadyToProcessPurchases() => AdsScript.Instance != null;

    public override async Task<bool> ProcessPurchase(string productId)
    {
        if (_noAdsIapConfig == null || !string.Equals(productId, _noAdsIapConfig.Id, StringComparison.Ordinal)) return false;
        if (AdsScript.Instance is not { } ads) return false;
        await ads.ApplyOrExtendNoAds();
        return true;
    }
}
