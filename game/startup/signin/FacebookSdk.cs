using Engine.Async;
using Engine.Core;
using Platform.Cloud.Auth;
using Platform.Store;

namespace Brewnix.Startup;

/// <summary>The access token of the signed-in Facebook account; its token string is the credential the identity service takes.</summary>
public sealed record FacebookAccessToken(AuthCredential TokenString);

/// <summary>
/// The desktop's Facebook SDK: initialisation (finished on the next frame), app activations for the app-events
/// log, and the login, whose screen is the account dialog behind <see cref="LocalIdentity"/>. While that screen
/// covers the game the SDK asks the game to hide (the hide callback with false) and to show again afterwards.
/// </summary>
public static class FacebookSdk
{
    public const string ActivateAppEvent = "fb_mobile_activate_app";

    private static Action<bool>? _onHideUnity;

    static FacebookSdk() => StaticState.OnReset(() =>
    {
        IsInitialized = false;
        SimulateInitFailure = false;
        CurrentAccessToken = null;
        _onHideUnity = null;
    });

    public static bool IsInitialized { get; private set; }

    /// <summary>When set, initialisations fail (an SDK that cannot start); for tests.</summary>
    public static bool SimulateInitFailure { get; set; }

    /// <summary>The token of the last successful login; none after a cancelled one.</summary>
    public static FacebookAccessToken? CurrentAccessToken { get; private set; }

    public static bool IsLoggedIn => CurrentAccessToken != null;

    /// <summary>Starts the initialisation; <paramref name="onInitComplete"/> runs on the next frame, initialised or not.</summary>
    public static void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _onHideUnity = onHideUnity;
        MainThread.Post(() =>
        {
            IsInitialized = !SimulateInitFailure;
            onInitComplete();
        });
    }

    public static void ActivateApp()
    {
        if (IsInitialized) StoreServices.AppEvents.LogAppEvent(ActivateAppEvent);
    }

    /// <summary>Shows the login screen over the game; <paramref name="callback"/> runs once it is answered.</summary>
    public static async Task LogInWithReadPermissions(IReadOnlyList<string> permissions, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CurrentAccessToken = null;
        _onHideUnity?.Invoke(false);
        try
        {
            var credential = await LocalIdentity.Provider.RequestCredentialAsync(AuthProvider.Facebook);
            CurrentAccessToken = credential == null ? null : new FacebookAccessToken(credential);
        }
        catch (Exception e)
        {
            Logger.Log("FacebookSdk.LogInWithReadPermissions: the login failed: " + e.Message, LogLevel.Warning);
        }
        finally
        {
            _onHideUnity?.Invoke(true);
        }
        callback();
    }
}
