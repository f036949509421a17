using Engine.Core;

namespace Quorvanta.UI.Runtime;

/// <summary>Stand-in for the button that opens an information popup, until the info popup is built.</summary>
public class GenericInfoPopupButton : SceneBehaviour
{
    /// <summary>The stand-in has no info popup to open.</summary>
    public virtual void ShowInfoOverPopups(bool allowShowOverPopups)
    {
    }
}
