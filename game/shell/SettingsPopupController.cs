using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The settings popup: music, sound effects and vibration switches (preferences "Music", "SoundEffects",
/// "Vibro", 1 = on, on when absent), support mail, the app version, the player's user id, and the account
/// button: "Save/Load Progress" opens the sign-in popup for a player without a provider account, "Sign Out"
/// signs a backed-up player out to a new anonymous user and keeps the local game. It also owns the game's
/// background music, paused while the game is in the background.
/// </summary>
public sealed class SettingsPopupController : SingleFadingPopupController<SettingsPopupController>
{
    public const string MusicPreference = "Music";

    /// <summary>Scene settings: the popup's parts.</summary>
    public Toggle? musicToggle;
    public Toggle? soundsToggle;
    public Toggle? vibroToggle;
    public AudioSource? bgSound;
    public Button? connectBtn;
    public Label? connectTxt;
    public Label? _appVersionText;
    public Label? _userIdText;

    private bool _focused;
    private Platform.Cloud.Auth.CloudAuth? _subscribedAuth;

    public override bool CanBeShownOverPopup() => true;

    /// <summary>Plays the music when "Music" is on, else stops it.</summary>
    public void CheckMusicForPlay()
    {
        if (bgSound == null) return;
        if (!IsOn(MusicPreference))
        {
            bgSound.Stop();
            return;
        }
        if (bgSound.IsPaused) bgSound.UnPause();
        else if (!bgSound.IsPlaying) bgSound.Play();
    }

    public override void ShowPopup()
    {
        content?.SetActive(true);
        musicToggle?.SetIsOnWithoutNotify(IsOn(MusicPreference));
        soundsToggle?.SetIsOnWithoutNotify(IsOn(SoundEffectsManager.SoundEffectsPreference));
        vibroToggle?.SetIsOnWithoutNotify(IsOn(SoundEffectsManager.VibroPreference));
        if (connectTxt != null) connectTxt.Text = LocalizedAccountButtonText(FirebaseAuthManager.Instance?.ShouldBackUpGameStateForUser == true);
        base.ShowPopup();
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public void MusicToggleTouch()
    {
        Flip(MusicPreference);
        CheckMusicForPlay();
        SoundEffectsManager.Instance?.PlayOkSound(false);
    }

    /// <summary>The confirmation sound plays only when sound effects were just turned on.</summary>
    public void SoundEffectsToggleTouch()
    {
        Flip(SoundEffectsManager.SoundEffectsPreference);
        SoundEffectsManager.Instance?.PlayOkSound(false);
    }

    public void VibroToggleTouch()
    {
        Flip(SoundEffectsManager.VibroPreference);
        SoundEffectsManager.Instance?.PlayOkSound(false);
    }

    public void SupportButtonPressed()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var support = Quorvanta.Support.Runtime.SupportController.Instance;
        if (support != null) support.SubmitSupportRequest();
        else Logger.Log("SettingsPopupController.SupportButtonPressed: there is no SupportController.", LogLevel.Error);
    }

    /// <summary>Bound to the account button; the work goes on without being waited for.</summary>
    public void ConnectButton() => _ = ConnectButtonAsync();

    /// <summary>Shows the user id of the signed-in user, or hides it without one.</summary>
    public void UpdateUserIdText(object? sender, EventArgs args)
    {
        if (!FirebaseResolver.IsFirebaseAvailable || _userIdText == null) return;
        var user = FirebaseAuthManager.Instance?.CurrentUser;
        _userIdText.SceneObject.SetActive(user != null);
        if (user != null) _userIdText.Text = user.UserId ?? "";
    }

    protected override void Start()
    {
        CheckMusicForPlay();
        if (_appVersionText != null) _appVersionText.Text = "v" + Application.Version;
        _userIdText?.SceneObject.SetActive(false);
        Application.FocusChanged += OnApplicationFocus;
        Application.Paused += OnApplicationPause;
        // The engine reports focus changes only; the state at start counts as the first one.
        OnApplicationFocus(Application.IsFocused);
        StartRoutine(SubscribeToSignInChanges());
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnApplicationFocus;
        Application.Paused -= OnApplicationPause;
        if (_subscribedAuth != null) _subscribedAuth.StateChanged -= UpdateUserIdText;
        _subscribedAuth = null;
        base.OnDestroy();
    }

    private IEnumerator SubscribeToSignInChanges()
    {
        yield return FirebaseResolver.WaitForFirebaseDependenciesResolution();
        if (!FirebaseResolver.IsFirebaseAvailable) yield break;
        yield return null;
        var auth = FirebaseAuthManager.Instance;
        if (auth == null) yield break;
        _subscribedAuth = auth.FirebaseAuthInstance;
        _subscribedAuth.StateChanged += UpdateUserIdText;
        // As the identity service does for a new listener, the current user is told at once.
        UpdateUserIdText(_subscribedAuth, EventArgs.Empty);
    }

    private async Task ConnectButtonAsync()
    {
        if (connectBtn != null) connectBtn.Interactable = false;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        try
        {
            var auth = FirebaseAuthManager.Instance;
            if (auth?.ShouldBackUpGameStateForUser != true)
            {
                PopupManagerController.Instance?.ShowPopup(SignInPopupController.Instance, true);
                ClosePopup();
                return;
            }
            if (connectTxt != null) connectTxt.Text = LocalizedAccountButtonText(false);
            // Only the account changes: the game in memory and on disk stays as it is.
            auth.FirebaseAuthInstance.SignOut();
            await auth.SignInAnonymously(null);
        }
        catch (Exception e)
        {
            Logger.Log("SettingsPopupController.ConnectButton: the sign-out failed.", LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            if (connectBtn != null) connectBtn.Interactable = true;
        }
    }

    private void OnApplicationFocus(bool focused)
    {
        if (focused) Resumed();
        else Backgrounded();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) Backgrounded();
        else Resumed();
    }

    private void Backgrounded()
    {
        if (!_focused) return;
        _focused = false;
        bgSound?.Pause();
    }

    private void Resumed()
    {
        if (_focused) return;
        _focused = true;
        StartRoutine(CheckMusicAfterTwoFrames());
    }

    private IEnumerator CheckMusicAfterTwoFrames()
    {
        yield return null;
        yield return null;
        CheckMusicForPlay();
    }

    private static string LocalizedAccountButtonText(bool backedUp) =>
        Engine.Localization.LocalizationManager.GetTranslation(backedUp ? AccountTerms.SignOut : AccountTerms.SaveLoadProgress);

    private static bool IsOn(string preference) => Preferences.GetInt(preference, 1) == 1;

    private static void Flip(string preference)
    {
        Preferences.SetInt(preference, Preferences.GetInt(preference, 1) == 0 ? 1 : 0);
        Preferences.Save();
    }
}
