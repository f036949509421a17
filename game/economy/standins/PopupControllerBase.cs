using Engine.Core;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Stand-in for the popup contract until the popup framework is built: only the checks the popup
/// manager's stand-in asks and the two operations every popup has.
/// </summary>
public abstract class PopupControllerBase : SceneBehaviour
{
    public virtual bool CanBeShownOverPopup() => false;

    public virtual bool CanShowPopup() => true;

    public abstract void ShowPopup();

    public abstract void ClosePopup();
}
