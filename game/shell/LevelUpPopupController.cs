using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>Stand-in until the level-up popup is built: when its turn comes it closes at once.</summary>
public class LevelUpPopupController : PopupControllerBase
{
    private static LevelUpPopupController? _instance;

    static LevelUpPopupController() => StaticState.OnReset(() => _instance = null);

    public static LevelUpPopupController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void ShowPopup() => ClosePopup();

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}
