/*
 * Checks that AppConfig.Instance reads its JSON asset, keeps the object once loaded and answers
 * null while the asset is missing. The first test uses the shipped asset, the second a folder of
 * its own under the game's data path.
 */
using Engine.Assets;
using Framework.Tests.Support;
using Quorvanta.Build.Runtime;

namespace Framework.Tests.build;

public sealed class AppConfigTests : HeadlessFrameworkTest
{
    [Fact]
    public void The_shipped_configuration_loads_once_with_our_link_domain_and_public_test_ad_units()
    {
        var config = AppConfig.Instance;

        Assert.NotNull(config);
        Assert.Same(config, AppConfig.Instance);
        Assert.Equal(("play.brewnix.example", "/game"), (config.UniversalLinksDomain, config.UniversalLinksPathPrefix));
        Assert.Equal("brewnix-desktop.local-identity", config.FirebaseWebClientId);
        Assert.Equal(RuntimeEnvironment.Production, config.FirebaseEnvironment);
        // All six units must share the prefix, so changing the unit of just one platform or format
        // fails here.
        Assert.All(
            new[] { config.AdmobRewardedAdUnit_Android, config.AdmobInterstitialAdUnit_Android, config.AdmobBannerAdUnit_Android,
                    config.AdmobRewardedAdUnit_iOS, config.AdmobInterstitialAdUnit_iOS, config.AdmobBannerAdUnit_iOS },
            unit => Assert.StartsWith("ca-app-pub-3940256099942544/", unit));
    }

    [Fact]
    public void A_missing_asset_gives_none_and_the_prefix_defaults_when_left_out()
    {
        var folder = Path.Combine(Game.DataPath, "assets");
        Assets.Root = folder;
        // The null answer is not remembered: the same property finds the file once it is written
        // below.
        Assert.Null(AppConfig.Instance);

        Directory.CreateDirectory(Path.Combine(folder, "Quorvanta", "Build"));
        // Names the domain only, so the "/game" asserted next has to come from the default.
        File.WriteAllText(Path.Combine(folder, "Quorvanta", "Build", "AppConfig.json"), """{ "_universalLinksDomain": "a.example" }""");

        Assert.Equal(("a.example", "/game"), (AppConfig.Instance!.UniversalLinksDomain, AppConfig.Instance.UniversalLinksPathPrefix));
    }
}
