using Brewnix.Startup;
using Engine.Core;
using Quorvanta.Audio.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The sign-in popup, stacked over the settings popup: one button per provider starts that provider's sign-in
/// manager and closes the popup; the sign-in goes on behind it. The Apple button is hidden on this platform.
/// </summary>
public sealed class SignInPopupController : SingleFadingPopupController<SignInPopupController>
{
    /// <summary>Scene setting: the Apple sign-in button.</summary>
    public SceneObject? _appleButton;

    public override bool CanBeShownOverPopup() => true;

    protected override void Start() => _appleButton?.SetActive(false);

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public void ConnectFacebook() => Connect(FacebookInit.Instance, nameof(FacebookInit));

    public void ConnectGoogle() => Connect(GoogleSignInManager.Instance, nameof(GoogleSignInManager));

    public void ConnectApple() => Connect(AppleSignInManager.Instance, nameof(AppleSignInManager));

    private void Connect(AuthBehaviourBase? manager, string name)
    {
        if (manager != null) manager.Login();
        else Logger.Log("SignInPopupController: there is no " + name + " to sign in with.", LogLevel.Error);
        ClosePopup();
    }
}
