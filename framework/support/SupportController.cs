using System.Net;
using System.Text;
using Engine.Core;
using Platform.Cloud.Auth;
using Platform.Device;
using Quorvanta.Build.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Support.Runtime;

/// <summary>
/// The settings screen's support button: opens the player's mail program on a new message to the support
/// address, its subject naming the game and its body holding what support needs (app version, device,
/// system, the player's cloud user id and sign-in providers), and files a non-fatal crash report
/// "User requested support." at the same time. One live controller; a later one destroys its own object.
/// </summary>
public sealed class SupportController : SceneBehaviour
{
    public const string DefaultFormattableEmailSubject = "{0} Support Request";

    /// <summary>Scene setting: the support address; none takes the one of the app configuration.</summary>
    public string _supportEmail = "";

    /// <summary>Scene setting: the subject, {0} being the game's name.</summary>
    public string _formattableEmailSubject = DefaultFormattableEmailSubject;

    public static SupportController? Instance => SingleInstance<SupportController>.Instance;

    public string SupportEmail => string.IsNullOrWhiteSpace(_supportEmail) ? AppConfig.Instance?.SupportEmail ?? "" : _supportEmail;

    /// <summary>Builds the mail link, logs it, files the support report and opens the link (its outcome is not checked).</summary>
    public void SubmitSupportRequest()
    {
        var subject = Escape(string.Format(_formattableEmailSubject, Application.ProductName));
        var body = Escape(BuildBody());
        var link = "mailto:" + SupportEmail + "?subject=" + subject + "&body=" + body;
        Logger.Log("Opening email client to send support request: " + link, LogLevel.Debug);
        Logger.LogException(new SupportRequestException("User requested support."));
        DeviceServices.UrlOpener.OpenUrl(link);
    }

    protected override void Awake()
    {
        SingleInstance<SupportController>.TryClaim(this);
    }

    private static string BuildBody()
    {
        var lineBreak = Environment.NewLine;
        var body = new StringBuilder();
        void Line(string text) => body.Append(text).Append(lineBreak);
        Line("Please describe your issue below:");
        Line("");
        Line("");
        Line("");
        Line("User Information:");
        Line("App Version: " + Application.Version);
        Line("Device Model: " + Application.DeviceModel);
        Line("OS: " + Application.OperatingSystem);
        var auth = FirebaseAuthManager.Instance;
        if (auth != null && auth.IsSignedIn)
        {
            var user = auth.CurrentUser;
            Line("User ID: " + (string.IsNullOrEmpty(user?.UserId) ? "None" : user.UserId));
            var providers = ProviderIds(user);
            if (!string.IsNullOrWhiteSpace(providers)) Line("Auth Provider: " + providers);
        }
        return body.ToString();
    }

    /// <summary>The user's sign-in providers joined with ", "; empty when there are none or they cannot be read.</summary>
    private static string ProviderIds(CloudUser? user)
    {
        try
        {
            return user == null ? "" : string.Join(", ", user.Providers.Select(ProviderId));
        }
        catch (Exception)
        {
            return "";
        }
    }

    private static string ProviderId(AuthProvider provider) => provider switch
    {
        AuthProvider.Google => "google.com",
        AuthProvider.Apple => "apple.com",
        AuthProvider.Facebook => "facebook.com",
        _ => provider.ToString().ToLowerInvariant(),
    };

    /// <summary>Percent-encoded as UTF-8 with spaces as "%20" (the URL escaping writes them as "+", and a real "+" as "%2B").</summary>
    internal static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The non-fatal report filed with every support request.</summary>
    public sealed class SupportRequestException(string message) : Exception(message);
}
