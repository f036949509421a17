/*
 * Walks the local consent service through its states: unknown until an update, then not required,
 * or required until the player answers. Each call is driven to its end by the headless game and
 * returns null on success or an error with a code. A scripted presenter supplies the form answers
 * and records which forms were shown, and new service instances stand for restarts.
 */
using Platform.Ads;
using TestSupport;

namespace Platform.Tests.Ads;

public class LocalAdConsentTests
{
    [Fact]
    public void Where_consent_is_not_required_ads_may_be_requested_without_a_form()
    {
        using var game = new HeadlessGame();
        var form = new ScriptedConsentFormPresenter();
        var consent = new LocalAdConsentService(new LocalConsentSettings { FormPresenter = form });
        Assert.Equal(ConsentStatus.Unknown, consent.Status);
        Assert.False(consent.CanRequestAds);

        Assert.Null(game.Run(consent.UpdateConsentInfoAsync(new ConsentRequestParameters())));
        Assert.Null(game.Run(consent.LoadAndShowConsentFormIfRequiredAsync()));
        Assert.Equal((ConsentStatus.NotRequired, true), (consent.Status, consent.CanRequestAds));
        Assert.Empty(form.Shown);
        // The privacy options form is refused while consent is not required, even though a
        // presenter is set.
        Assert.Equal(ConsentErrorCode.InvalidOperation, game.Run(consent.ShowPrivacyOptionsFormAsync())!.Code);
    }

    [Fact]
    public void A_required_form_is_asked_until_answered_and_the_answer_is_kept_across_restarts()
    {
        using var game = new HeadlessGame();
        var settings = new LocalConsentSettings();
        var consent = new LocalAdConsentService(settings);
        // The debug geography alone makes consent required here; the settings are left at their
        // defaults.
        game.Run(consent.UpdateConsentInfoAsync(new ConsentRequestParameters(DebugGeography: DebugGeography.Eea)));
        Assert.Equal((ConsentStatus.Required, false), (consent.Status, consent.CanRequestAds));

        // No form from the game yet: an error, nothing changes.
        Assert.Equal(ConsentErrorCode.FormUnavailable, game.Run(consent.LoadAndShowConsentFormIfRequiredAsync())!.Code);

        // Answers are used up in order, one per form shown; null closes the form without a choice,
        // so the status stays Required.
        var form = new ScriptedConsentFormPresenter().Answer(null).Answer(ConsentChoice.Declined).Answer(ConsentChoice.Accepted);
        // Set after the service was built, so the service must read the presenter from the shared
        // settings when it shows a form.
        settings.FormPresenter = form;
        Assert.Null(game.Run(consent.LoadAndShowConsentFormIfRequiredAsync())); // dismissed
        Assert.Equal(ConsentStatus.Required, consent.Status);
        Assert.Null(game.Run(consent.LoadAndShowConsentFormIfRequiredAsync()));
        // Declining is an answer too: the status becomes Obtained and ads may be requested.
        Assert.Equal((ConsentStatus.Obtained, ConsentChoice.Declined, true), (consent.Status, consent.Choice, consent.CanRequestAds));
        Assert.Null(game.Run(consent.LoadAndShowConsentFormIfRequiredAsync())); // not asked again
        // Three calls but two forms, which leaves the Accepted answer for the privacy options
        // form.
        Assert.Equal(2, form.Shown.Count);

        Assert.Null(game.Run(consent.ShowPrivacyOptionsFormAsync()));
        Assert.Equal((ConsentFormKind.PrivacyOptions, ConsentChoice.Accepted), (form.Shown[^1], consent.Choice));

        // Shares no object with the first service, so the status and choice can only come from
        // what was stored, before any update runs.
        var restarted = new LocalAdConsentService(new LocalConsentSettings { ConsentRequired = true });
        Assert.Equal((ConsentStatus.Obtained, ConsentChoice.Accepted), (restarted.Status, restarted.Choice));
        game.Run(restarted.UpdateConsentInfoAsync(new ConsentRequestParameters()));
        Assert.True(restarted.CanRequestAds);

        // Reset must clear the stored answer as well, since a newly built service is what gets
        // checked.
        restarted.Reset();
        Assert.Equal(ConsentStatus.Unknown, new LocalAdConsentService().Status);
    }

    [Fact]
    public void A_failed_update_reports_its_code_and_keeps_the_status()
    {
        using var game = new HeadlessGame();
        var consent = new LocalAdConsentService(new LocalConsentSettings { UpdateFailure = ConsentErrorCode.NetworkError });
        var error = game.Run(consent.UpdateConsentInfoAsync(new ConsentRequestParameters()));
        Assert.Equal("NetworkError: The consent information could not be updated.", error!.ToString());
        Assert.Equal((ConsentStatus.Unknown, false), (consent.Status, consent.CanRequestAds));
    }
}
