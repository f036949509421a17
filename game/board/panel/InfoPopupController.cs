using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in for the item information popup until the selected-item panel is built: it remembers the item it was
/// set to and never shows.
/// </summary>
[StandIn("the item information popup")]
public class InfoPopupController : PopupControllerBase
{
    public static InfoPopupController? Instance => SingleInstance<InfoPopupController>.Instance;

    public MergeItemTemplate? ShownItem { get; private set; }

    protected override void Awake() => SingleInstance<InfoPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<InfoPopupController>.Release(this);

    public void SetupPopup(MergeItemTemplate? item) => ShownItem = item;

    public override bool CanShowPopup() => false;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}
