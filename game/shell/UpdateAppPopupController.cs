using System.Numerics;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Platform.Device;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Tells a player beyond the first levels that the store has a newer version than the installed one and
/// offers the store page. Queued by the preloader once per start while the condition holds; it waits in
/// the normal queue until the popup manager starts in a game scene. Nothing about it is saved.
/// </summary>
public sealed class UpdateAppPopupController : SingleFadingPopupController<UpdateAppPopupController>
{
    /// <summary>Players at this level or below are never asked to update.</summary>
    public const int MaxLevelWithoutUpdatePrompt = 2;

    /// <summary>Scene setting: the game's page in the platform's store.</summary>
    public string _storePageUrl = BrewnixLinks.StorePage;

    /// <summary>Whether <paramref name="serverVersion"/> is newer: two to four dot-separated whole numbers compared from the left, a missing part lower than 0. Throws for a malformed version.</summary>
    public static bool IsServerVersionNewer(string clientVersion, string serverVersion) =>
        Version.Parse(serverVersion) > Version.Parse(clientVersion);

    /// <summary>Queues this popup when the player is past level 2 and the server's version is newer than the installed one.</summary>
    public void TryUpdateTheApp()
    {
        var state = SaveManager.Instance?.gameState;
        if (state?.userState == null || state.userState.level <= MaxLevelWithoutUpdatePrompt) return;
        var serverVersion = state.appInfo?.GetAppVersion ?? ApplicationInfoConfig._NO_VERSION_AVAILABLE;
        bool newer;
        try
        {
            newer = IsServerVersionNewer(Application.Version, serverVersion);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            var message = "UpdateAppPopupController.TryUpdateTheApp: Error parsing client or server app version: " + e.Message;
            EngineConsole.LogError(message);
            Logger.Log(message, LogLevel.Debug);
            Logger.LogException(e);
            return;
        }
        if (!newer) return;
        var manager = PopupManagerController.Instance;
        if (manager != null) manager.ShowPopup(this, true);
        else Logger.Log("UpdateAppPopupController.TryUpdateTheApp: there is no popup manager to show the update popup.", LogLevel.Warning);
    }

    /// <summary>Bound to the close button.</summary>
    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    /// <summary>Bound to the update button: opens the store page, then closes (no sound).</summary>
    public void UpdateApp()
    {
        DeviceServices.UrlOpener.OpenUrl(_storePageUrl);
        ClosePopup();
    }

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas).</summary>
    public static UpdateAppPopupController Create(SceneObject parent, string name = "UpdateAppPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(840, 760), ShellTerms.UpdateAppUpdate, Style.Colors.Pink, accentButton: false);
        LabelTextTarget.Localize(frame.Title, ShellTerms.UpdateAppTitle);
        LabelTextTarget.Localize(frame.Body, ShellTerms.UpdateAppBody);
        frame.Button.SceneObject.Name = "UpdateButton";

        var close = BackButtonTarget.Mark(Ui.IconButton(frame.Card.SceneObject, "CloseButton", Sprites.TryLoad("sprites/ui/close.png", out var icon) ? icon : null,
            ButtonKind.Accent, 104f));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 1));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(26, 26);

        var popup = root.SceneObject.AddComponent<UpdateAppPopupController>(p => p.content = frame.Content);
        frame.Button.OnClick.AddListener(popup.UpdateApp);
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }
}
