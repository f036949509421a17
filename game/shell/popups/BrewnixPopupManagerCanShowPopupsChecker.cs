using Brewnix.Gameboard;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The game's popup gate: no popup leaves the queues while a merge-cascade reward is being handed out, nor while a
/// board item is being dragged: a popup that comes due then (an order made ready by a merge, a level-up) waits for
/// the release, so the drag lands where the player lets go.
/// </summary>
public sealed class BrewnixPopupManagerCanShowPopupsChecker : PopupManagerCanShowPopupsChecker
{
    /// <summary>Asset setting: the board's item-burst cascade reward processor.</summary>
    public BrewnixCascadeLevelRewardProcessor? _itemBurstRewardProcessor;

    public override bool CanShowPopups() => _itemBurstRewardProcessor is not { IsHandlingReward: true } && !DragItemComponent.IsAnyItemDragged;
}
