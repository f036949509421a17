/*
 * Works the drawn consent form as a player would and checks what the consent service keeps
 * afterwards. Required first updates the consent information with an EEA geography, which makes
 * the form necessary. A test then starts a form task without waiting for it, steps two frames so
 * that the form is in the scene, gives a tap or a key press, and only then runs the task to its
 * end.
 */
using Engine.Core;
using Engine.Input;
using Platform.Ads;
using TestSupport;

namespace Platform.Tests.Ads;

public class LocalConsentFormTests
{
    private static readonly ConsentRequestParameters InTheEea = new(DebugGeography: DebugGeography.Eea);

    private static SceneObject? Form() => SceneObject.FindByName(LocalConsentForm.ObjectName);

    private static LocalAdConsentService Required(HeadlessGame game)
    {
        var consent = new LocalAdConsentService(new LocalConsentSettings { FormPresenter = new LocalConsentForm() });
        game.Run(consent.UpdateConsentInfoAsync(InTheEea));
        return consent;
    }

    [Theory]
    [InlineData("Consent", ConsentChoice.Accepted)]
    [InlineData("DoNotConsent", ConsentChoice.Declined)]
    public void The_drawn_form_keeps_the_players_answer(string button, ConsentChoice choice)
    {
        using var game = new HeadlessGame();
        var consent = Required(game);
        var flow = consent.LoadAndShowConsentFormIfRequiredAsync();
        game.StepFrames(2);
        Assert.Contains("Your privacy", game.ShownTexts());

        game.Tap(Form()!.FindDeep(button)!);

        Assert.Null(game.Run(flow));
        Assert.Equal((ConsentStatus.Obtained, choice, true), (consent.Status, consent.Choice, consent.CanRequestAds));
        // The form is looked up one frame after the flow has ended, so its removal has had a frame
        // to take effect.
        game.Step();
        Assert.Null(Form());
    }

    [Fact]
    public void Dismissing_a_form_leaves_the_choice_as_it_was()
    {
        using var game = new HeadlessGame();
        var consent = Required(game);
        var first = consent.LoadAndShowConsentFormIfRequiredAsync();
        game.StepFrames(2);
        game.PressKey(Key.Escape);
        Assert.Null(game.Run(first));
        // Escape is no answer: the status stays Required, which is why the next call shows the
        // form again.
        Assert.Equal((ConsentStatus.Required, ConsentChoice.None), (consent.Status, consent.Choice));

        var answer = consent.LoadAndShowConsentFormIfRequiredAsync();
        game.StepFrames(2);
        game.Tap(Form()!.FindDeep("Consent")!);
        game.Run(answer);

        var options = consent.ShowPrivacyOptionsFormAsync();
        game.StepFrames(2);
        Assert.Contains("Privacy options", game.ShownTexts());
        // Closing the options is not a refusal either; the earlier Accepted must survive it and
        // not fall back to None.
        game.Tap(Form()!.FindDeep("Close")!);
        Assert.Null(game.Run(options));
        Assert.Equal(ConsentChoice.Accepted, consent.Choice);
    }
}
