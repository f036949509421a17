/*
 * Checks which consent flags reach the ad networks through the ads service's mediation settings.
 * Apply writes them once from the consent service's present state, while Follow writes them at
 * once and again as the player's choice changes, until it is disposed. Both tests script the
 * player's answers and compare the whole sorted list of settings with Expected, so a missing or
 * additional key fails too.
 */
using Platform.Ads;
using TestSupport;

namespace Platform.Tests.Ads;

public class MediationConsentTests
{
    private static readonly ConsentRequestParameters InTheEea = new(DebugGeography: DebugGeography.Eea);
    private static readonly ConsentRequestParameters Elsewhere = new(DebugGeography: DebugGeography.NotEea);

    /// <summary>
    /// Sorted by ordinal key so that the comparison depends neither on the order of insertion nor
    /// on the culture; Expected lists its entries in this same order.
    /// </summary>
    private static IReadOnlyList<string> Settings(IAdsService ads) =>
        ads.MediationSettings.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key}={s.Value}").ToList();

    /// <summary>
    /// The do_not_sell flag runs opposite to the others: consent true gives consent=true but
    /// do_not_sell=false. The message version is the same in both cases.
    /// </summary>
    private static string[] Expected(bool consent)
    {
        var flag = consent ? "true" : "false";
        return
        [
            "IronSource/consent=" + flag, "IronSource/do_not_sell=" + (consent ? "false" : "true"),
            "LiftoffMonetize/ccpa_status=" + flag, "LiftoffMonetize/gdpr_message_version=v1.0.0", "LiftoffMonetize/gdpr_status=" + flag,
        ];
    }

    [Theory]
    [InlineData(false, null, true)]                    // not needed where the player is, never refused
    [InlineData(true, null, false)]                    // needed and not answered yet
    [InlineData(true, ConsentChoice.Accepted, true)]
    [InlineData(true, ConsentChoice.Declined, false)]
    [InlineData(false, ConsentChoice.Declined, false)] // a refusal stands wherever the player goes
    public void The_networks_are_told_what_the_player_chose(bool required, ConsentChoice? answer, bool consent)
    {
        using var game = new HeadlessGame();
        var service = new LocalAdConsentService(new LocalConsentSettings { FormPresenter = new ScriptedConsentFormPresenter().Answer(answer) });
        // An answer can only be given where the form is required, so the player answers in the EEA
        // first and may move afterwards. In the last row the player declines there, the update
        // below then says NotEea, and the flags must still be false.
        if (answer != null)
        {
            game.Run(service.UpdateConsentInfoAsync(InTheEea));
            game.Run(service.LoadAndShowConsentFormIfRequiredAsync());
        }
        game.Run(service.UpdateConsentInfoAsync(required ? InTheEea : Elsewhere));
        var ads = new LocalAdsService();

        MediationConsent.Apply(ads, service);

        Assert.Equal(Expected(consent), Settings(ads));
    }

    [Fact]
    public void Followed_settings_change_with_the_privacy_options_until_disposed()
    {
        using var game = new HeadlessGame();
        // One answer is used for each form shown: accepted on the first form, declined in the
        // first privacy options, accepted in the second.
        var form = new ScriptedConsentFormPresenter().Answer(ConsentChoice.Accepted).Answer(ConsentChoice.Declined).Answer(ConsentChoice.Accepted);
        var service = new LocalAdConsentService(new LocalConsentSettings { FormPresenter = form });
        var ads = new LocalAdsService();
        var following = MediationConsent.Follow(ads, service);
        Assert.Equal(Expected(false), Settings(ads)); // nothing known yet

        game.Run(service.UpdateConsentInfoAsync(InTheEea));
        game.Run(service.LoadAndShowConsentFormIfRequiredAsync());
        Assert.Equal(Expected(true), Settings(ads));
        game.Run(service.ShowPrivacyOptionsFormAsync());
        Assert.Equal(Expected(false), Settings(ads));

        following.Dispose();
        game.Run(service.ShowPrivacyOptionsFormAsync());
        // The service has moved on to Accepted, yet the ads keep the flags of the earlier refusal,
        // because nothing is written after Dispose.
        Assert.Equal(ConsentChoice.Accepted, service.Choice);
        Assert.Equal(Expected(false), Settings(ads));
    }
}
