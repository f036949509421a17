using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>Stand-in for the card collections until they are built: no scene holds one, so the bottom bar's button stays locked.</summary>
[StandIn("the card collections")]
public class CollectionsController : SingleInstanceBehaviour<CollectionsController>
{
    public int requiredLevelToUnlock = 9;

    /// <summary>The player has reached the unlock level.</summary>
    public bool IsFeatureUnlocked => (Brewnix.State.SaveManager.Instance?.CurrentLevel ?? 0) >= requiredLevelToUnlock;
}
