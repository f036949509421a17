using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in until the out-of-energy popup is built: it may show only while the shop is available, and
/// there is no shop yet, so generators fall back to their out-of-energy tooltip.
/// </summary>
[StandIn("the out-of-energy popup")]
public class OutOfEnergyPopupController : PopupControllerBase
{
    public static OutOfEnergyPopupController? Instance => SingleInstance<OutOfEnergyPopupController>.Instance;

    protected override void Awake() => SingleInstance<OutOfEnergyPopupController>.TryClaim(this);

    protected override void OnDestroy()
    {
        SingleInstance<OutOfEnergyPopupController>.Release(this);
    }

    public override bool CanShowPopup() => false;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}
