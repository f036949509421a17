using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>The base of every popup: the contract with its default answers, and the close event.</summary>
public abstract class PopupControllerBase : QuorvantaSceneBehaviour, IPopupController
{
    /// <summary>Raised by subclasses from their own closing code (<see cref="SendCloseEvent"/>); the base never raises it.</summary>
    public event Action OnCloseEvent = delegate { };

    public virtual bool ShouldShowOnAppLaunch() => false;

    /// <summary>A popup of the app-launch pass is in the level-up pass too unless this is overridden.</summary>
    public virtual bool ShouldShowOnLevelUp() => ShouldShowOnAppLaunch();

    public virtual bool CanBeShownOverPopup() => false;

    public virtual bool CanShowPopup() => true;

    public abstract void ShowPopup();

    public virtual Task AwaitUntilPopupIsReadyToOpen() => Task.CompletedTask;

    public abstract void ClosePopup();

    protected void SendCloseEvent() => OnCloseEvent();

    /// <summary>A developer aid: queues this popup, allowed over others.</summary>
    public void ShowPopupContextMenu() => PopupManagerController.Instance?.ShowPopup(this, true);
}
