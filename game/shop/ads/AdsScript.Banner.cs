namespace Brewnix.Ads;

// Banners: kept for completeness of the ads controller; the game itself never requests one.
public sealed partial class AdsScript
{
    private BannerView? _bannerView;

    /// <summary>A banner at the bottom of the screen for one ad unit; hidden until shown.</summary>
    public sealed class BannerView(string adUnitId)
    {
        public string AdUnitId { get; } = adUnitId;

        public bool IsVisible { get; set; }
    }

    public bool IsBannerAdAvailable => _bannerView != null;

    public BannerView? Banner => _bannerView;

    /// <summary>Replaces any held banner with a new, hidden one for the configured (or sample) banner unit.</summary>
    public void RequestBanner()
    {
        if (_bannerView != null)
        {
            Logger.Log("Destroying banner ad.", LogLevel.Debug);
            _bannerView = null;
        }
        _bannerView = new BannerView(AdUnit(c => c.AdmobBannerAdUnit_Android, c => c.AdmobSampleBannerAdUnit));
    }

    /// <summary>Shows the banner, or hides it while the no-ads benefit runs.</summary>
    public void ShowBanner()
    {
        if (_bannerView != null) _bannerView.IsVisible = !NoAdsEnabled;
    }

    public void HideBanner()
    {
        if (_bannerView != null) _bannerView.IsVisible = false;
    }
}
