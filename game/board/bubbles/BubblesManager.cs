using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until bubbled items are built: merges never make a bubble.</summary>
public class BubblesManager : SingleSceneInstance<BubblesManager>
{
    public bool TryCreateSmartBubble(Transform startPos, MergeHolderControllerScript holder, MergeItemControllerScript itemController) => false;
}
