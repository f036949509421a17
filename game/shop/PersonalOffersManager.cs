using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in for the personal offers until they are built: the level-up popup asks it to start an offer when
/// one is due; there are no offers yet, so it only counts the asks.
/// </summary>
[StandIn("the personal and supply offers")]
public static class PersonalOffersManager
{
    static PersonalOffersManager() => StaticState.OnReset(() => TriggerRequests = 0);

    /// <summary>How often a trigger was asked for (no offer starts yet).</summary>
    public static int TriggerRequests { get; private set; }

    public static void TryTriggerPersonalOffer() => TriggerRequests++;
}
