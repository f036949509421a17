/*
 * Claims the single-instance slot on Awake and gives it up on destroy. ShowPopup and ClosePopup
 * alike ask PopupManagerController to close this popup, so a request to show it ends at once
 * instead of leaving it current.
 */
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>Stand-in for the collections popup until the collections are built: no scene holds one.</summary>
[StandIn("the collections popup")]
public class CollectionsPopup : PopupControllerBase
{
    public static CollectionsPopup? Instance => SingleInstance<CollectionsPopup>.Instance;

    protected override void Awake() => SingleInstance<CollectionsPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<CollectionsPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}
