using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in until the item info popup is built: it remembers the item it was set up for and, when its turn
/// comes, closes at once. No instance exists in the scenes yet; a test may add one.
/// </summary>
[StandIn("the item info popup")]
public class InfoPopupController : PopupControllerBase
{
    public static InfoPopupController? Instance => SingleInstance<InfoPopupController>.Instance;

    /// <summary>The item of the last set-up.</summary>
    public MergeItemTemplate? Item { get; private set; }

    public void SetupPopup(MergeItemTemplate item) => Item = item;

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    protected override void Awake() => SingleInstance<InfoPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<InfoPopupController>.Release(this);
}
