using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Platform.Cloud.Auth;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The sign-in flow every provider manager shares: the provider's credential signs the player in (linked to
/// the anonymous user where possible), then the player's cloud copy is reconciled with the local game. When
/// the cloud copy was taken or found not needed, the game is migrated, every live feature starts again and
/// "MainScene" is loaded anew; when the cloud load failed or found nothing, the player stays with the local
/// game. A refused sign-in shows the error popup. The time loader covers the screen while this runs.
/// The credential is only passed on, never stored or logged.
/// </summary>
public abstract class AuthBehaviourBase : SceneBehaviour
{
    public const string DefaultAuthErrorTitle = "Sign In Failure";
    public const string DefaultAuthErrorDescription = "Account sign in failed. Please try again.";

    /// <summary>Scene settings: the texts of the failure popup.</summary>
    public string _authErrorTitle = DefaultAuthErrorTitle;
    public string _authErrorDescription = DefaultAuthErrorDescription;

    /// <summary>Starts this provider's sign-in (bound to the sign-in popup's button).</summary>
    public abstract void Login();

    /// <summary>Signs the cloud out and starts an anonymous sign-in without waiting. The settings popup signs out on its own.</summary>
    public void Logout()
    {
        _Auth.SignOut();
        _ = FirebaseAuthManager.Instance?.SignInAnonymously(null);
    }

    private static Platform.Cloud.Auth.CloudAuth _Auth => Platform.Cloud.CloudApp.DefaultInstance.Auth;

    /// <summary>The shared flow, from a provider's credential to the reloaded board (or the local game kept).</summary>
    protected async Task LogInWithCredential(AuthCredential credential)
    {
        var auth = FirebaseAuthManager.Instance;
        if (auth == null)
        {
            Logger.Log(GetType().Name + ".LogInWithCredential: there is no FirebaseAuthManager to sign in with.", LogLevel.Error);
            return;
        }
        var loader = TimeLoaderPopup.Instance;
        loader?.ShowLoader();
        try
        {
            await auth.SignInWithCredential(credential, _OnFirebaseSignInCallback, _OnFirebaseSignInErrorCallback);
        }
        finally
        {
            // Every outcome ends with the loader gone, also one that ran none of the cloud-load callbacks.
            if (loader != null && loader.IsShowing) loader.HideLoader();
        }
    }

    private Func<Task> _OnFirebaseSignInCallback => async () =>
    {
        var firestore = FirestoreManager.Instance;
        if (firestore == null)
        {
            Logger.Log(GetType().Name + ": there is no FirestoreManager to load the cloud copy with.", LogLevel.Error);
            return;
        }
        await firestore.LoadState(new FirestoreDataLoadCallbacks
        {
            OnLoadComplete = OnLoadComplete,
            OnLoadNotNeeded = OnLoadComplete,
            OnLoadFailed = OnLoadIncomplete,
            OnLoadDataNotFound = OnLoadIncomplete,
        });
    };

    private Func<Task> _OnFirebaseSignInErrorCallback => () =>
    {
        var popups = PopupManagerController.Instance;
        if (popups != null) popups.ShowGenericErrorPopup(_authErrorTitle, _authErrorDescription);
        else Logger.Log(GetType().Name + ": there is no popup manager to show the sign-in failure.", LogLevel.Error);
        return Task.CompletedTask;
    };

    private async Task OnLoadComplete()
    {
        var save = SaveManager.Instance ?? throw new InvalidOperationException("There is no SaveManager whose game could be migrated.");
        await save.MigrateDataChanges();
        // A feature locked above the loaded game's level unlocks later in play; the board is reloaded without waiting for it.
        await FeatureControllerBase.ReinitializeAllFeatureControllersUpToLockedOnes(DestroyCancellationToken);
        TimeLoaderPopup.Instance?.HideLoader();
        var host = (SceneBehaviour?)GameControllerScript.Instance ?? this;
        await host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(PreloaderControllerScript.DefaultSceneName, () => true));
    }

    private Task OnLoadIncomplete()
    {
        TimeLoaderPopup.Instance?.HideLoader();
        return Task.CompletedTask;
    }
}
