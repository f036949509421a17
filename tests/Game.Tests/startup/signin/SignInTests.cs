/*
 * Runs sign-in, cancellation, refusal and sign-out on whole headless games that share a cloud
 * folder. Each test creates a SharedCloud, opens an AccountDevice on it, chooses the provider's
 * answer or types it, and starts the login through the screens or a manager's Login. It then steps
 * the game until the cloud's workers are done and compares user, state, scene and cloud copy.
 * AccountDevice reads Auth and State from static instances, so a second device is opened only
 * after the first is disposed.
 */
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Engine.Input;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Startup.SignIn;

/// <summary>The sign-in flow from the settings screen to the reloaded board, against the embedded cloud.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// Reads the level from the cloud's own copy, not from the running game, so it proves that an
    /// upload arrived. The user state is a JSON string inside the user's document and has to be
    /// parsed separately.
    /// </summary>
    private static int CloudLevel(AccountDevice device, string uid)
    {
        var task = device.Cloud.Store.Document("userData/" + uid + "/data/all").GetSnapshotAsync();
        // The read finishes on a worker thread, so the game is stepped until then; GetResult
        // afterwards does not block and rethrows a failure as it was.
        device.Game.StepUntilWithWorkers(() => task.IsCompleted);
        var snapshot = task.GetAwaiter().GetResult();
        Assert.True(snapshot.Exists, "no cloud copy");
        snapshot.TryGetValue<string>(SaveManager.USER_STATE_KEY, out var userState);
        return CloudCopyJson.Read<UserStateDto>(userState!).level;
    }

    [Fact]
    public void Progress_follows_the_account_to_a_second_device_which_reloads_the_board_with_the_cloud_game()
    {
        // Using variables are disposed in reverse order, so the folder is deleted after the
        // devices on it have closed.
        using var cloud = new SharedCloud();
        string annId;
        // The block closes the phone before the tablet starts, as both use the same static
        // instances.
        using (var phone = new AccountDevice(cloud.Folder))
        {
            var anonymousId = AccountDevice.Auth.CurrentUser!.UserId;
            AccountDevice.State.userState!.level = 7;
            phone.AnswerSignInWith("ann");
            var scene = SceneManager.ActiveScene;

            phone.SignInThroughSettings("GoogleButton");
            // Waits for a sign that the sign-in began or finished. StepUntilSignInSettled alone
            // could return at once, because before the start there is no operation and no loader
            // either.
            phone.Game.StepUntilWithWorkers(() => AccountDevice.TimeLoaderShowing || AccountDevice.Auth.ShouldBackUpGameStateForUser);
            phone.StepUntilSignInSettled();

            // The anonymous user was linked (same id), nothing was in the cloud: the local game was uploaded and stays.
            Assert.True(AccountDevice.Auth.ShouldBackUpGameStateForUser);
            annId = AccountDevice.Auth.CurrentUser!.UserId;
            Assert.Equal(anonymousId, annId);
            Assert.Equal(7, CloudLevel(phone, annId));
            // The same scene object shows that the board was not reloaded, since the local game
            // stayed in force.
            Assert.Same(scene, SceneManager.ActiveScene);
        }

        using var tablet = new AccountDevice(cloud.Folder);
        // Lower than the 7 in the cloud, so the cloud's game has to win on this device.
        AccountDevice.State.userState!.level = 2;
        tablet.AnswerSignInWith("ann");
        var before = SceneManager.ActiveScene;
        var loaderSeen = false;

        GoogleSignInManager.Instance!.Login();
        tablet.Game.StepUntilWithWorkers(() =>
        {
            // Collected while stepping, because the loader is gone again once the sign-in has
            // settled.
            loaderSeen |= AccountDevice.TimeLoaderShowing;
            // Scenes are compared as objects: the reloaded board has the same name as the old one,
            // so a name check could not tell them apart.
            return SceneManager.ActiveScene != before && !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress;
        }, TimeSpan.FromSeconds(20));
        tablet.StepUntilSignInSettled();

        Assert.True(loaderSeen, "the time loader covers the sign-in");
        Assert.Equal(annId, AccountDevice.Auth.CurrentUser!.UserId);
        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);
        // The tablet's 2 was replaced by the cloud's 7.
        Assert.Equal(7, SaveManager.Instance!.CurrentLevel);
        Assert.NotNull(LevelDescriptionControllerScript.Instance);
        // The cloud still holds 7, so the tablet did not upload its lower level on the way.
        Assert.Equal(7, CloudLevel(tablet, annId));
    }

    /// <summary>
    /// The reverse of the second-device case: the cloud holds level 7 and the tablet 9, so the
    /// local game has to survive the sign-in and then overwrite the cloud.
    /// </summary>
    [Fact]
    public void A_device_ahead_of_the_cloud_copy_reloads_its_board_and_uploads_its_own_game()
    {
        using var cloud = new SharedCloud();
        using (var phone = new AccountDevice(cloud.Folder))
        {
            AccountDevice.State.userState!.level = 7;
            phone.AnswerSignInWith("ann");
            GoogleSignInManager.Instance!.Login();
            // The backup flag is the signal that the phone's sign-in went through; only then is
            // there a cloud copy for the tablet to meet.
            phone.Game.StepUntilWithWorkers(() => AccountDevice.Auth.ShouldBackUpGameStateForUser);
            phone.StepUntilSignInSettled();
        }

        using var tablet = new AccountDevice(cloud.Folder);
        AccountDevice.State.userState!.level = 9;
        // Kept to prove later that the state object itself was never swapped, which equal levels
        // alone would not show.
        var state = AccountDevice.State;
        tablet.AnswerSignInWith("ann");
        var before = SceneManager.ActiveScene;

        GoogleSignInManager.Instance!.Login();
        tablet.Game.StepUntilWithWorkers(() => SceneManager.ActiveScene != before, TimeSpan.FromSeconds(20));
        tablet.StepUntilSignInSettled();

        // Not ahead: the board is loaded anew with the local game, which then replaces the cloud copy.
        Assert.Same(state, AccountDevice.State);
        Assert.Equal(9, SaveManager.Instance!.CurrentLevel);
        Assert.Equal(9, CloudLevel(tablet, AccountDevice.Auth.CurrentUser!.UserId));
        Assert.False(AccountDevice.TimeLoaderShowing);
    }

    /// <summary>
    /// The two providers report a cancellation with different texts and levels, so each row names
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("GoogleButton", LogLevel.Warning, "OnAuthenticationFinished: GoogleSignIn Task Canceled")]
    [InlineData("FacebookButton", LogLevel.Info, "User cancelled Facebook login.")]
    public void A_cancelled_provider_sign_in_only_writes_its_log_line(string button, LogLevel level, string line)
    {
        using var cloud = new SharedCloud();
        using var device = new AccountDevice(cloud.Folder);
        var user = AccountDevice.Auth.CurrentUser!;
        var state = AccountDevice.State;
        var scene = SceneManager.ActiveScene;
        // A null account makes the provider's screen answer as if the player had cancelled.
        device.AnswerSignInWith(null);

        device.SignInThroughSettings(button);
        device.Game.StepFrames(30);

        Assert.Contains(line, device.Log.At(level));
        // User, state and scene are compared by reference, so even a replacement with equal
        // content would fail.
        Assert.Same(user, AccountDevice.Auth.CurrentUser);
        Assert.True(user.IsAnonymous);
        Assert.Same(state, AccountDevice.State);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.False(AccountDevice.TimeLoaderShowing);
        Assert.Null(PopupManagerController.Instance!.CurrentlyShownPopup);
        // A login may stop the game's time while its screen is open; a cancellation has to set it
        // running again.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void A_credential_the_cloud_refuses_shows_the_sign_in_failure_and_changes_nothing()
    {
        using var cloud = new SharedCloud();
        using var foreignCloud = new SharedCloud();
        using var device = new AccountDevice(cloud.Folder);
        // A second cloud with its own folder serves only as a source of credentials. It is not
        // made the default instance, so the game keeps talking to its own cloud.
        var foreign = CloudApp.Create(new CloudAppOptions { CloudFolderPath = foreignCloud.Folder, DataFolderPath = Path.Combine(device.Game.DataPath, "foreign") });
        var user = AccountDevice.Auth.CurrentUser!;
        // The account name is ordinary; only the issuer is wrong, so the refusal can come from
        // nothing but the signature.
        device.AnswerSignInWith("ann", foreign.CredentialIssuer);

        device.SignInThroughSettings("GoogleButton");
        device.StepUntilSignInSettled();
        // The popup may open some frames after the sign-in has settled, so it is awaited and not
        // checked at once.
        device.Game.StepUntil(() => device.Game.FindLabel(AuthBehaviourBase.DefaultAuthErrorTitle) != null, because: "no failure popup");

        Assert.NotNull(device.Game.FindLabel(AuthBehaviourBase.DefaultAuthErrorDescription));
        Assert.Same(user, AccountDevice.Auth.CurrentUser);
        Assert.True(user.IsAnonymous);
        Assert.False(AccountDevice.TimeLoaderShowing);
    }

    [Fact]
    public void Signing_out_keeps_the_local_game_and_the_account_button_offers_to_save_again()
    {
        using var cloud = new SharedCloud();
        using var device = new AccountDevice(cloud.Folder);
        device.AnswerSignInWith("ann");
        GoogleSignInManager.Instance!.Login();
        device.Game.StepUntilWithWorkers(() => AccountDevice.Auth.ShouldBackUpGameStateForUser);
        device.StepUntilSignInSettled();
        var annId = AccountDevice.Auth.CurrentUser!.UserId;
        // Changed after the sign-in, so that the 5 checked below can only come from the local game
        // that was kept.
        AccountDevice.State.userState!.level = 5;
        var state = AccountDevice.State;
        var scene = SceneManager.ActiveScene;
        var settings = SettingsPopupController.Instance!;

        device.Game.Tap(BottomBar.Instance!.SettingsButton!.SceneObject);
        device.Game.StepUntil(() => AccountDevice.Shows(settings.content));
        Assert.Equal("Sign Out", settings.connectTxt!.Text);
        device.Game.Tap(settings.content!.FindDeep("ConnectButton")!);
        // The label changes with the tap itself, before the sign-out has settled.
        Assert.Equal("Save/Load Progress", settings.connectTxt.Text);
        device.StepUntilSignInSettled();

        Assert.True(AccountDevice.Auth.IsAnonymous);
        // Signing out does not leave the game without a user: a new anonymous one with another id
        // takes over.
        Assert.NotEqual(annId, AccountDevice.Auth.CurrentUser!.UserId);
        Assert.Same(state, AccountDevice.State);
        Assert.Equal(5, SaveManager.Instance!.CurrentLevel);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.True(settings.connectBtn!.Interactable);
        // The id line follows the change of user.
        Assert.Equal(AccountDevice.Auth.CurrentUser!.UserId, settings._userIdText!.Text);
        Assert.True(settings._userIdText.SceneObject.ActiveSelf);

        // Closes and reopens the settings, because the label must also be right when the popup is
        // shown afresh and not only after the tap.
        settings.CloseBtnClicked();
        device.Game.StepUntil(() => PopupManagerController.Instance!.CurrentlyShownPopup == null);
        device.Game.Tap(BottomBar.Instance.SettingsButton.SceneObject);
        device.Game.StepUntil(() => AccountDevice.Shows(settings.content));
        Assert.Equal("Save/Load Progress", settings.connectTxt.Text);
    }

    [Fact]
    public void The_facebook_screen_stops_the_game_while_it_is_open_and_the_name_typed_there_never_reaches_a_log()
    {
        using var cloud = new SharedCloud();
        using var device = new AccountDevice(cloud.Folder);
        // An unusual text, so that finding it in a log can only mean that the typed name got
        // there.
        const string account = "bea-cafe-7";

        FacebookInit.Instance!.Login();
        device.Game.StepUntil(() => AccountDialog.Open != null);
        device.Game.StepFrames(15);
        // The time scale is 0 while the screen is open and has to be back at 1 after the answer.
        Assert.Equal(0f, GameTime.TimeScale);
        device.Game.Device.TypeText(account);
        device.Game.Step();
        device.Game.Tap(AccountDialog.Open!.SceneObject.FindDeep("SignInButton")!);
        device.StepUntilSignInSettled();

        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Null(AccountDialog.Open);
        Assert.True(AccountDevice.Auth.ShouldBackUpGameStateForUser);
        // The list holds the one provider and no entry for the anonymous user the account started
        // from.
        Assert.Equal([AuthProvider.Facebook], AccountDevice.Auth.CurrentUser!.Providers);
        // Both the registered logger and the console are searched, ignoring case, so a name
        // written in another casing is found too.
        Assert.DoesNotContain(device.Log.Lines, l => l.Message.Contains(account, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(device.Game.ConsoleLines, l => l.Text.Contains(account, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_apple_button_never_shows_and_its_sign_in_only_logs()
    {
        using var cloud = new SharedCloud();
        using var device = new AccountDevice(cloud.Folder);
        var signIn = SignInPopupController.Instance!;
        PopupManagerController.Instance!.ShowPopup(signIn, true);
        device.Game.StepUntil(() => AccountDevice.Shows(signIn.content));

        Assert.False(signIn._appleButton!.ActiveInHierarchy);
        // Called directly because the button cannot be tapped; the call must end in the log line,
        // with no manager created and the user unchanged.
        AppleSignInManager.Instance!.Login();
        Assert.Contains("AppleSignInManager.Login: Apple Sign In is not supported on this platform", device.Log.Errors);
        Assert.Null(AppleSignInManager.Instance.appleAuthManager);
        Assert.True(AccountDevice.Auth.IsAnonymous);
    }

    [Fact]
    public void The_back_button_cancels_the_account_screen()
    {
        using var cloud = new SharedCloud();
        using var device = new AccountDevice(cloud.Folder);
        GoogleSignInManager.Instance!.Login();
        device.Game.StepUntil(() => AccountDialog.Open != null);

        // Escape stands for the back button and must lead to the same log line as a cancelled
        // provider screen.
        device.Game.PressKey(Key.Escape);
        device.Game.StepFrames(30);

        Assert.Null(AccountDialog.Open);
        Assert.Contains("OnAuthenticationFinished: GoogleSignIn Task Canceled", device.Log.At(LogLevel.Warning));
        Assert.True(AccountDevice.Auth.IsAnonymous);
    }
}
