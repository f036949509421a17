using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until bubbled items are built: merges never make a bubble.</summary>
[StandIn("bubbled items")]
public class BubblesManager : SingleInstanceBehaviour<BubblesManager>
{
    public bool TryCreateSmartBubble(Transform startPos, MergeHolderControllerScript holder, MergeItemControllerScript itemController) => false;
}
