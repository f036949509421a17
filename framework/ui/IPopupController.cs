namespace Quorvanta.UI.Runtime;

/// <summary>
/// The contract of a popup. A popup never shows itself: it is handed to the <see cref="PopupManagerController"/>,
/// which calls <see cref="ShowPopup"/> when its turn comes; when the popup has finished closing it reports
/// it with <see cref="PopupManagerController.CloseCurrentPopup"/>. Implemented only through
/// <see cref="PopupControllerBase"/>.
/// </summary>
public interface IPopupController
{
    /// <summary>Whether the popup may be stacked over another showing popup.</summary>
    bool CanBeShownOverPopup();

    /// <summary>Whether it may show now; asked when it is queued and again at its turn.</summary>
    bool CanShowPopup();

    /// <summary>Makes it visible; called exactly when it becomes the current popup.</summary>
    void ShowPopup();

    bool ShouldShowOnAppLaunch();

    bool ShouldShowOnLevelUp();

    /// <summary>Completes when the popup has what it needs to open; awaited by the app-launch and level-up passes.</summary>
    Task AwaitUntilPopupIsReadyToOpen();

    /// <summary>Hides the popup and, once hidden, reports the close to the manager.</summary>
    void ClosePopup();
}
