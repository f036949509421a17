using System.Collections;
using Engine.Core;
using Platform.Cloud.Auth;
using Platform.Cloud;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// The single entry to the authentication service: who the player is, the anonymous and the credential
/// sign-in (one at a time, with uniform logging and error handling), and the crash-report user id kept equal
/// to the signed-in user's id. The first live instance wins and is kept across scene loads; a later one
/// destroys its own object. Main thread only.
/// </summary>
public sealed class FirebaseAuthManager : SceneBehaviour
{
    public const string AnonymousLoginOperation = "anonymous_login";
    public const string ThirdPartyLoginOperation = "third_party_login";

    private string? _inProgressAuthOperation;
    private Task? _currentAuthOperation;
    private bool _subscribed;
    private CloudAuth? _subscribedAuth;
    private bool _isDuplicate;

    /// <summary>The live manager, or null before one was created.</summary>
    public static FirebaseAuthManager? Instance => SingleInstance<FirebaseAuthManager>.Instance;

    /// <summary>The cloud's authentication service, fetched on every read.</summary>
    public CloudAuth FirebaseAuthInstance => CloudApp.DefaultInstance.Auth;

    /// <summary>The signed-in user while the cloud is available and that user is valid; otherwise null.</summary>
    public CloudUser? CurrentUser
    {
        get
        {
            if (!FirebaseResolver.IsFirebaseAvailable) return null;
            var user = FirebaseAuthInstance.CurrentUser;
            return user is { IsValid: true } ? user : null;
        }
    }

    public bool IsSignedIn => CurrentUser is { IsValid: true };

    public bool IsAnonymous => IsSignedIn && CurrentUser!.IsAnonymous;

    /// <summary>Only a player signed in with a provider account has a cloud copy of the game state.</summary>
    public bool ShouldBackUpGameStateForUser => IsSignedIn && !IsAnonymous;

    public bool IsOperationInProgress => !string.IsNullOrEmpty(_inProgressAuthOperation) && _currentAuthOperation != null;

    /// <summary>Signs a new anonymous user in, unless someone is signed in already; failures are logged, never thrown.</summary>
    public Task SignInAnonymously(Func<Task>? onAnonymousSignInCompleteTask) =>
        WrappedAuthOperation(AnonymousLoginOperation, AnonymousSignIn, onAnonymousSignInCompleteTask, null);

    /// <summary>
    /// Links the credential to the anonymous user (keeping its id), or signs in to the account that owns it.
    /// <paramref name="onSignInFailedTask"/> runs on every failure, and then the completion task does not.
    /// </summary>
    public Task SignInWithCredential(AuthCredential credential, Func<Task>? onCredentialedSignInCompleteTask, Func<Task> onSignInFailedTask)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(onSignInFailedTask);
        return WrappedAuthOperation(ThirdPartyLoginOperation, () => CredentialSignIn(credential, onSignInFailedTask),
            onCredentialedSignInCompleteTask, onSignInFailedTask);
    }

    protected override void Awake()
    {
        _isDuplicate = !SingleInstance<FirebaseAuthManager>.TryClaim(this, InstanceLifetime.Persistent);
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        StartRoutine(SubscribeWhenResolved());
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        if (FirebaseResolver.IsFirebaseAvailable && _subscribed && _subscribedAuth != null)
        {
            _subscribedAuth.StateChanged -= UpdateCrashlyticsUserId;
            _subscribed = false;
        }
        SingleInstance<FirebaseAuthManager>.Release(this);
    }

    private IEnumerator SubscribeWhenResolved()
    {
        yield return FirebaseResolver.WaitForFirebaseDependenciesResolution();
        if (!FirebaseResolver.IsFirebaseAvailable) yield break;
        _subscribedAuth = FirebaseAuthInstance;
        _subscribedAuth.StateChanged += UpdateCrashlyticsUserId;
        _subscribed = true;
        UpdateCrashlyticsUserId();
    }

    /// <summary>
    /// The frame of both sign-ins. <paramref name="authTask"/> answers false when it has handled a failure
    /// itself (and run the failure task); the completion task then does not run.
    /// </summary>
    private async Task WrappedAuthOperation(string operationName, Func<Task<bool>> authTask, Func<Task>? onCompleteTask, Func<Task>? onFailedTask)
    {
        if (!FirebaseResolver.IsFirebaseAvailable)
        {
            Logger.Log("FirebaseAuthManager cannot perform operation " + operationName + " because Firebase is not available.", LogLevel.Warning);
            if (onFailedTask != null) await onFailedTask();
            return;
        }
        if (IsOperationInProgress)
        {
            Logger.Log("FirebaseAuthManager is already performing an operation: " + _inProgressAuthOperation, LogLevel.Warning);
            await _currentAuthOperation!;
            return;
        }

        _inProgressAuthOperation = operationName;
        try
        {
            var operation = RunOperation(authTask, onCompleteTask);
            _currentAuthOperation = operation;
            await operation;
        }
        catch (CloudServiceException e)
        {
            if (e.ErrorCode == (int)AuthError.NetworkRequestFailed)
            {
                Logger.Log("FirebaseAuthManager encountered a network error during operation: " + operationName + ".", LogLevel.Warning);
            }
            else
            {
                Logger.Log(string.Format("FirebaseAuthManager encountered an error: {0}", (AuthError)e.ErrorCode), LogLevel.Error);
                Logger.LogException(e);
            }
            if (onFailedTask != null) await onFailedTask();
        }
        catch (Exception e)
        {
            Logger.Log("FirebaseAuthManager encountered an error.", LogLevel.Error);
            Logger.LogException(e);
            if (onFailedTask != null) await onFailedTask();
        }
        finally
        {
            _inProgressAuthOperation = null;
            _currentAuthOperation = null;
        }
    }

    private static async Task RunOperation(Func<Task<bool>> authTask, Func<Task>? onCompleteTask)
    {
        if (await authTask() && onCompleteTask != null) await onCompleteTask();
    }

    private async Task<bool> AnonymousSignIn()
    {
        if (IsAnonymous)
        {
            Logger.Log("User is already signed in anonymously: " + CurrentUser!.UserId, LogLevel.Warning);
            return true;
        }
        if (IsSignedIn)
        {
            Logger.Log("User is already signed in with a provider: " + CurrentUser!.UserId, LogLevel.Warning);
            return true;
        }
        var result = await FirebaseAuthInstance.SignInAnonymouslyAsync();
        Logger.Log("User signed in anonymously successfully: " + result.User.UserId, LogLevel.Info);
        return true;
    }

    private async Task<bool> CredentialSignIn(AuthCredential credential, Func<Task> onSignInFailedTask)
    {
        if (IsAnonymous)
        {
            var user = CurrentUser!;
            var linked = await UserLinkWithHandleErrors(async () =>
            {
                var result = await user.LinkWithCredentialAsync(credential);
                Logger.Log("User linked with credential successfully: " + Describe(result.User), LogLevel.Debug);
            });
            if (linked) return true;
        }
        else if (IsSignedIn)
        {
            Logger.Log("User is already signed in: " + Describe(CurrentUser!), LogLevel.Warning);
            return true;
        }

        var signedIn = await UserLinkWithHandleErrors(async () =>
        {
            var result = await FirebaseAuthInstance.SignInWithCredentialAsync(credential);
            Logger.Log("User signed in successfully: " + Describe(result.User), LogLevel.Debug);
        });
        if (signedIn) return true;
        // Both the link and the sign-in were refused: only the failure task runs, the caller is not told of success.
        await onSignInFailedTask();
        return false;
    }

    /// <summary>Runs a link or a sign-in; false when it was refused because the credential or e-mail belongs to another account.</summary>
    private static async Task<bool> UserLinkWithHandleErrors(Func<Task> userLink)
    {
        try
        {
            await userLink();
            return true;
        }
        catch (CloudServiceException e) when (e is CloudAccountLinkException
            || e.ErrorCode is (int)AuthError.EmailAlreadyInUse or (int)AuthError.CredentialAlreadyInUse)
        {
            Logger.Log(string.Format("FirebaseAuthManager encountered an error linking credential: {0}", (AuthError)e.ErrorCode), LogLevel.Warning);
            return false;
        }
    }

    private void UpdateCrashlyticsUserId(object? sender, EventArgs eventArgs) => UpdateCrashlyticsUserId();

    private void UpdateCrashlyticsUserId()
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        var user = FirebaseAuthInstance.CurrentUser;
        Logger.SetUserId(user is { IsValid: true } ? user.UserId : "");
    }

    // The account name signs the player in on this desktop, so only the user id is written.
    private static string Describe(CloudUser user) => user.UserId;
}
