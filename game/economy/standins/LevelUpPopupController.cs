using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Popups;

/// <summary>
/// Stand-in for the level-up popup until it is built: a popup that may always be queued and shows
/// nothing. One per scene; a second one destroys its scene object.
/// </summary>
public class LevelUpPopupController : PopupControllerBase
{
    static LevelUpPopupController() => StaticState.OnReset(() => Instance = null);

    public static LevelUpPopupController? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
