using Engine.Core;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Stand-in until the popup bases are built: what the popup manager asks of a popup (may it show, may it
/// stack over another, show it, close it).
/// </summary>
public abstract class PopupControllerBase : SceneBehaviour
{
    public virtual bool CanBeShownOverPopup() => false;

    public virtual bool CanShowPopup() => true;

    public abstract void ShowPopup();

    public abstract void ClosePopup();
}
