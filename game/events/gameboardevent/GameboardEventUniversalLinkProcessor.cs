using System.Text.Json.Serialization;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.UniversalLinks.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The link "gbevent/&lt;board id&gt;" of one event board: with the cloud usable and the player signed in, it finds the
/// event controller running an event on that board and loads the event's scene. Every failure shows one error popup
/// (title and description are terms of the asset) and logs an Error line; the link is handled either way.
/// </summary>
public sealed class GameboardEventUniversalLinkProcessor : UniversalLinkProcessor
{
    public const string _GAMEBOARD_EVENT_PATH = "gbevent";

    public enum ProcessingErrorType
    {
        None = 0,
        Unauthenticated = 1,
        Unavailable = 2,
        Locked = 3,
    }

    [JsonInclude] public string _gameboardId = "";
    [JsonInclude] public string _errorTitle = "";
    [JsonInclude] public string _lockedTitle = "";
    [JsonInclude] public string _unauthenticatedDescription = "";
    [JsonInclude] public string _unavailableDescription = "";
    [JsonInclude] public string _inactiveDescription = "";
    [JsonInclude] public string _formattableWithLevelLockedDescription = "";

    private string[]? __gameboardUniversalLinkPath;

    /// <summary>["gbevent", the board id], built on first use.</summary>
    public string[] GameboardUniversalLinkPath =>
        __gameboardUniversalLinkPath is { Length: > 0 } path ? path : __gameboardUniversalLinkPath = [_GAMEBOARD_EVENT_PATH, _gameboardId];

    public override bool CanProcessUniversalLink(UniversalLinkPayload universalLinkPayload) =>
        universalLinkPayload.Path.SequenceEqual(GameboardUniversalLinkPath, StringComparer.Ordinal);

    public override async Task<bool> ProcessUniversalLink(UniversalLinkPayload universalLinkPayload)
    {
        if (!CanProcessUniversalLink(universalLinkPayload))
        {
            ShowErrorPopupAndLog(_errorTitle, _unavailableDescription, "Universal link payload does not represent the expected gameboard event: "
                + string.Join("/", universalLinkPayload.Path) + " : " + string.Join("/", GameboardUniversalLinkPath));
            return true;
        }
        if (!FirebaseResolver.IsFirebaseAvailable)
        {
            ShowErrorPopupAndLog(_errorTitle, _unauthenticatedDescription, "Firebase is not available.");
            return true;
        }
        if (!await FirebaseResolver.TryResolveToSignedInUserAsync())
        {
            ShowErrorPopupAndLog(_errorTitle, _unauthenticatedDescription, "User is not signed in.");
            return true;
        }
        var auth = FirebaseAuthManager.Instance;
        var userId = auth != null && auth.IsSignedIn ? auth.CurrentUser?.UserId : null;
        if (string.IsNullOrWhiteSpace(userId))
        {
            ShowErrorPopupAndLog(_errorTitle, _unauthenticatedDescription, "User ID is not available.");
            return true;
        }
        var (controller, error) = GetTargetGameboardEventControllerWithRunningEvent();
        switch (error)
        {
            case ProcessingErrorType.None:
                if (!await controller!.GoToGameboardScene()) ShowErrorPopupAndLog(_errorTitle, _unavailableDescription, "Failed to navigate to gameboard scene.");
                break;
            case ProcessingErrorType.Locked:
                ShowErrorPopupAndLog(_lockedTitle, LocalizationUtils.SafeLocalizeAndFormat(_formattableWithLevelLockedDescription, controller!.RequiredLevelToUnlock),
                    "Gameboard event controller is locked.", descriptionIsText: true);
                break;
            default:
                ShowErrorPopupAndLog(_errorTitle, _unavailableDescription, "Gameboard event controller is not available or does not have active event.");
                break;
        }
        return true;
    }

    /// <summary>The first registered event controller whose running event is on this board, and what keeps the link from it.</summary>
    public (GameboardEventController? Controller, ProcessingErrorType Error) GetTargetGameboardEventControllerWithRunningEvent()
    {
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers())
        {
            if (feature is not GameboardEventController controller || controller.CurrentEventConfiguration?.EventData.GameboardId != _gameboardId) continue;
            if (!controller.IsFeatureUnlocked) return (controller, ProcessingErrorType.Locked);
            return (controller, controller.IsFeatureAvailable ? ProcessingErrorType.None : ProcessingErrorType.Unavailable);
        }
        return (null, ProcessingErrorType.Unavailable);
    }

    /// <summary>Queues the error popup with the translated title and description, and logs the message at Error.</summary>
    public void ShowErrorPopupAndLog(string title, string description, string exceptionMessage, bool descriptionIsText = false)
    {
        PopupManagerController.Instance?.ShowGenericErrorPopup(LocalizationUtils.SafeLocalizeAndFormat(title),
            descriptionIsText ? description : LocalizationUtils.SafeLocalizeAndFormat(description));
        Logger.Log(exceptionMessage, LogLevel.Error);
    }
}
