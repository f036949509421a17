using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in until the out-of-energy popup is built: it may show only while the shop is available, and
/// there is no shop yet, so generators fall back to their out-of-energy tooltip.
/// </summary>
public class OutOfEnergyPopupController : PopupControllerBase
{
    private static OutOfEnergyPopupController? _instance;

    static OutOfEnergyPopupController() => StaticState.OnReset(() => _instance = null);

    public static OutOfEnergyPopupController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override bool CanShowPopup() => false;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}
