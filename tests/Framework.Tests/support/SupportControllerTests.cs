/*
 * Checks the mail link and the error report that SupportController produces for a support request.
 * A recording opener takes the place of the platform's URL opener, so the tests read the link that
 * would have been opened and decode its body into lines. The body grows with the sign-in state:
 * device lines always, a user ID once someone is signed in, and a provider line only for linked
 * accounts.
 */
using Engine.Core;
using Framework.Tests.firebase;
using Platform.Cloud.Auth;
using Platform.Device;
using Platform.Device.Urls;
using Quorvanta.Support.Runtime;

namespace Framework.Tests.support;

public sealed class SupportControllerTests : CloudTest
{
    /// <summary>
    /// The subject contains the product name set in the constructor, so the two must change
    /// together.
    /// </summary>
    private const string Prefix = "mailto:support@brewnix.example?subject=Sample%20App%20Support%20Request&body=";
    private readonly RecordingUrlOpener _opener = new();

    public SupportControllerTests()
    {
        DeviceServices.UrlOpener = _opener;
        Application.ProductName = "Sample App";
    }

    private static SupportController CreateController() => new SceneObject("Support").AddComponent<SupportController>();

    /// <summary>Submits a request and answers the body of the opened mail link, decoded, as lines.</summary>
    private string[] SubmitAndReadBody()
    {
        (SupportController.Instance ?? CreateController()).SubmitSupportRequest();
        var link = Assert.Single(_opener.Opened);
        Assert.StartsWith(Prefix, link);
        // The body ends with a line break, so the last element of the split is an empty string;
        // the expected arrays end with one for that reason.
        return Uri.UnescapeDataString(link[Prefix.Length..]).Split(Environment.NewLine);
    }

    /// <summary>
    /// The start of every expected body; the three empty lines leave room for the player's own
    /// text.
    /// </summary>
    private static string[] DeviceLines() =>
    [
        "Please describe your issue below:", "", "", "", "User Information:",
        "App Version: " + Application.Version, "Device Model: " + Application.DeviceModel, "OS: " + Application.OperatingSystem,
    ];

    [Fact]
    public void The_mail_goes_to_our_support_address_with_the_escaped_subject_and_files_a_report()
    {
        var body = SubmitAndReadBody();

        Assert.Equal([.. DeviceLines(), ""], body);
        var link = _opener.Opened[0];
        // In a mailto link a space must be written as %20, and a plus sign would show up as a
        // plus.
        Assert.DoesNotContain(' ', link);
        Assert.DoesNotContain('+', link);
        Assert.Contains("Opening email client to send support request: " + link, Log.At(LogLevel.Debug));
        // The request is also logged as an exception, not thrown, so it reaches the log while the
        // mail link still opens.
        Assert.Equal("User requested support.", Assert.IsType<SupportController.SupportRequestException>(Assert.Single(Log.Exceptions)).Message);
    }

    [Fact]
    public void An_anonymous_player_gets_the_user_id_line_without_a_provider_line()
    {
        var (app, _) = StartSignedOut();
        var uid = SignInAnonymously(app).UserId;

        Assert.Equal([.. DeviceLines(), "User ID: " + uid, ""], SubmitAndReadBody());
    }

    [Fact]
    public void A_player_with_two_providers_gets_one_line_naming_both()
    {
        var (app, _) = StartSignedOut();
        var user = SignInWithAccount(app, "ava", AuthProvider.Google);
        Await(user.LinkWithCredentialAsync(app.CredentialIssuer.Issue(AuthProvider.Apple, "ava-apple")));

        var body = SubmitAndReadBody();

        // Counted from the end: the last element is the empty string, and the one before it is the
        // provider line.
        Assert.Equal([.. DeviceLines(), "User ID: " + user.UserId], body[..^2]);
        Assert.StartsWith("Auth Provider: ", body[^2]);
        // Sorted before comparing, so the order in which the providers are listed is left open.
        Assert.Equal(["apple.com", "google.com"], body[^2]["Auth Provider: ".Length..].Split(", ").Order());
        Assert.Equal("", body[^1]);
    }

    [Fact]
    public void Texts_with_plus_signs_and_non_ascii_letters_survive_the_escaping()
    {
        // é becomes its two UTF-8 bytes C3 A9, the plus %2B and the line feed %0A.
        Assert.Equal("Caf%C3%A9%20%2B%20Co%0A", SupportController.Escape("Café + Co\n"));
    }

    [Fact]
    public void A_scene_address_takes_precedence_and_a_second_controller_destroys_itself()
    {
        var first = new SceneObject("Support").AddComponent<SupportController>(c => c._supportEmail = "help@brewnix.example");
        var second = CreateController();
        // The step gives the second controller a frame in which to destroy itself; the first stays
        // usable afterwards.
        Game.Step();

        Assert.True(second.IsDestroyed);
        first.SubmitSupportRequest();
        Assert.StartsWith("mailto:help@brewnix.example?subject=", Assert.Single(_opener.Opened));
    }
}
