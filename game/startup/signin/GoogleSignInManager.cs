using Engine.Core;
using Quorvanta.Build.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// Signs the player in with a Google account: the Google sign-in gives an id token, which starts the shared
/// credential flow. A cancelled or failed Google sign-in only writes a log line. One per run, kept across
/// scene loads; a later one destroys its own object.
/// </summary>
public sealed class GoogleSignInManager : AuthBehaviourBase
{
    private GoogleSignInConfiguration? _configuration;
    private bool _isDuplicate;

    public static GoogleSignInManager? Instance => SingleInstance<GoogleSignInManager>.Instance;

    /// <summary>The configuration built when the manager was created (the web client id from the app configuration).</summary>
    public GoogleSignInConfiguration? configuration => _configuration;

    protected override void Awake()
    {
        _isDuplicate = !SingleInstance<GoogleSignInManager>.TryClaim(this, InstanceLifetime.Persistent);
        if (_isDuplicate) return;
        var webClientId = AppConfig.Instance?.FirebaseWebClientId ?? "";
        Logger.Log("Initializing Google Sign-In with FirebaseWebClientId: " + webClientId, LogLevel.Debug);
        _configuration = new GoogleSignInConfiguration { WebClientId = webClientId, RequestEmail = true, RequestIdToken = true };
    }

    protected override void OnDestroy()
    {
        if (!_isDuplicate) SingleInstance<GoogleSignInManager>.Release(this);
    }

    public override void Login()
    {
        if (_configuration == null) return;
        GoogleSignIn.Configuration = _configuration;
        _configuration.UseGameSignIn = false;
        _configuration.RequestIdToken = true;
        _ = OnAuthenticationFinished(GoogleSignIn.SignIn());
    }

    // Continues on the main thread (the awaiting context) with the sign-in's outcome.
    private async Task OnAuthenticationFinished(Task<GoogleSignInUser> signIn)
    {
        GoogleSignInUser user;
        try
        {
            user = await signIn;
        }
        catch (OperationCanceledException)
        {
            Logger.Log("OnAuthenticationFinished: GoogleSignIn Task Canceled", LogLevel.Warning);
            return;
        }
        catch (Exception)
        {
            var error = signIn.Exception!;
            Logger.Log("OnAuthenticationFinished: GoogleSignIn Task Faulted: " + error.Message, LogLevel.Error);
            foreach (var inner in error.InnerExceptions)
            {
                if (inner is GoogleSignIn.SignInException signInError)
                    Logger.Log("OnAuthenticationFinished: Got Error: " + signInError.Status + " " + signInError.Message, LogLevel.Error);
            }
            return;
        }
        // The account's name signs it in on this desktop, so it stays out of the log.
        Logger.Log("OnAuthenticationFinished: Google account logged in.", LogLevel.Info);
        await LogInWithCredential(user.IdToken);
    }
}
