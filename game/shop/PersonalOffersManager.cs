using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in for the personal offers manager until the personal and supply offers are built: always present,
/// so store purchases can be granted; the offer grants it is asked for are logged, and the level-up popup's
/// asks to start an offer are counted, since no offer exists yet.
/// </summary>
[StandIn("the personal and supply offers")]
public sealed class PersonalOffersManager
{
    static PersonalOffersManager() => StaticState.OnReset(() =>
    {
        Instance = new PersonalOffersManager();
        TriggerRequests = 0;
    });

    public static PersonalOffersManager? Instance { get; private set; } = new();

    /// <summary>How often a trigger was asked for (no offer starts yet).</summary>
    public static int TriggerRequests { get; private set; }

    /// <summary>Product ids it was asked to grant, in order.</summary>
    public List<string> RequestedGrants { get; } = [];

    public static void TryTriggerPersonalOffer() => TriggerRequests++;

    public void PurchasePersonalOffer(string productId) => Request(nameof(PurchasePersonalOffer), productId);

    public void PurchaseOutOfEnergyOffer(string productId) => Request(nameof(PurchaseOutOfEnergyOffer), productId);

    public void PurchaseSupplyOffer(string productId) => Request(nameof(PurchaseSupplyOffer), productId);

    private void Request(string operation, string productId)
    {
        RequestedGrants.Add(productId);
        Logger.Log("PersonalOffersManager." + operation + ": there are no personal offers yet; " + productId + " grants nothing.", LogLevel.Warning);
    }
}
