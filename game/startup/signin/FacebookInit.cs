using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// Signs the player in with a Facebook account: starts the Facebook SDK (again after each resume, which then
/// only reports an app activation), stops the game's time while the SDK's screen covers it, and hands the
/// login's access token to the shared credential flow. A closed login screen only writes a log line. One per
/// run, kept across scene loads; a later one destroys its own object.
/// </summary>
public sealed class FacebookInit : AuthBehaviourBase
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["email", "public_profile"];

    private bool _isInitializing;
    private bool _isDuplicate;

    public static FacebookInit? Instance => SingleInstance<FacebookInit>.Instance;

    protected override void Awake()
    {
        _isDuplicate = !SingleInstance<FacebookInit>.TryClaim(this, InstanceLifetime.Persistent);
        if (_isDuplicate) return;
        Application.Paused += OnApplicationPause;
        InitializeFacebook();
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        Application.Paused -= OnApplicationPause;
        SingleInstance<FacebookInit>.Release(this);
    }

    public override void Login() => _ = FacebookSdk.LogInWithReadPermissions(ReadPermissions, AuthCallback);

    private void InitializeFacebook()
    {
        if (_isInitializing) return;
        if (FacebookSdk.IsInitialized)
        {
            FacebookSdk.ActivateApp();
            return;
        }
        _isInitializing = true;
        FacebookSdk.Init(InitCallback, OnHideUnity);
    }

    private void InitCallback()
    {
        _isInitializing = false;
        if (FacebookSdk.IsInitialized) FacebookSdk.ActivateApp();
        else Logger.Log("Failed to Initialize the Facebook SDK.", LogLevel.Warning);
    }

    private static void OnHideUnity(bool isGameShown) => GameTime.TimeScale = isGameShown ? 1f : 0f;

    private void OnApplicationPause(bool paused)
    {
        if (!paused) InitializeFacebook();
    }

    private void AuthCallback()
    {
        if (!FacebookSdk.IsLoggedIn)
        {
            Logger.Log("User cancelled Facebook login.", LogLevel.Info);
            return;
        }
        _ = LogInWithCredential(FacebookSdk.CurrentAccessToken!.TokenString);
    }
}
