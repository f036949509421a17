/*
 * Puts the offer button and the benefit countdown on a HUD canvas, changes the ad state through
 * Ads, and reads back what the two views show. Every change of state is followed by a step of 1.1
 * seconds before the views are checked, so they have had time to refresh. The last test stands
 * apart: it searches the source trees for ad unit ids and checks the sample units in the app
 * configuration.
 */
using System.Numerics;
using Brewnix.Ads;
using Engine.Core;
using Game.Tests.Scenes;
using Quorvanta.Build.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Shop.Ads;

/// <summary>The no-ads corner of the HUD, and where the ad units come from.</summary>
public sealed class NoAdsHudTests : AdsTestbed
{
    private readonly NoAdsOfferButton _button;
    private readonly NoAdsTimeRemainingView _countdown;

    public NoAdsHudTests()
    {
        (_button, _countdown) = NoAdsHud.Build(Ui.Canvas("Hud").SceneObject);
        Game.StepSeconds(1.1);
    }

    /// <summary>
    /// Visibility is read from the root's scale, where exactly one counts as shown, so the object's
    /// active flag plays no part.
    /// </summary>
    private bool ButtonShown => _button._buttonRoot!.Transform.LocalScale == Vector2.One;

    private bool CountdownShown => _countdown._displayRoot!.Transform.LocalScale == Vector2.One;

    [Fact]
    public void The_offer_button_shows_with_its_pip_and_countdown_only_while_an_offer_window_is_open()
    {
        Assert.False(ButtonShown);
        Assert.True(_button.IsButtonLocked());

        Ads.TryShowNoAdsOffer();
        Game.StepSeconds(1.1);

        Assert.True(ButtonShown);
        Assert.True(_button.IsPipShown);
        Assert.False(_button.IsButtonLocked());
        // A 12-hour window less about 1.1 seconds reads 11:59:58; the last digit is left open to
        // allow for frame timing.
        Assert.StartsWith("11:59:5", _button._timeRemainingText!.Text);

        // Emptied first, so the popup found below must come from the button press.
        Popups.ClearPopupQueue();
        _button.OnButtonPressed();
        Assert.True(Queued(OfferPopup));
    }

    [Fact]
    public void The_countdown_shows_the_benefits_time_left_while_it_runs_and_hides_after()
    {
        Assert.False(CountdownShown);

        Ads.ApplyOrExtendNoAds(TimeSpan.FromHours(30));
        Game.StepSeconds(1.1);
        Assert.True(CountdownShown);
        // 30 hours less 1.1 seconds is 1 day, 5 hours and 59 minutes; the text cuts off the
        // minutes instead of rounding up to 6 hours.
        Assert.Equal("1d 5h", _countdown._timeRemainingText!.Text);
        Assert.False(ButtonShown, "no offer while the benefit runs");

        Wait(TimeSpan.FromHours(31));
        Game.StepSeconds(1.1);
        Assert.False(CountdownShown);
    }

    [Fact]
    public void No_ad_unit_is_written_in_code_the_app_configuration_holds_them_with_the_sample_units()
    {
        var inCode = SourceTree.CSharpFiles("game").Concat(SourceTree.CSharpFiles("framework"))
            .Where(f => SourceTree.Read(f).Contains("ca-app-pub-", StringComparison.Ordinal)).ToList();
        Assert.Empty(inCode);

        var config = AppConfig.Instance!;
        Assert.StartsWith("ca-app-pub-", config.AdmobSampleRewardedAdUnit);
        Assert.StartsWith("ca-app-pub-", config.AdmobSampleInterstitialAdUnit);
        Assert.StartsWith("ca-app-pub-", config.AdmobSampleBannerAdUnit);
    }
}
