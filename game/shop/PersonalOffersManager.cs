using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in for the personal offers manager until the personal and supply offers are built: always present,
/// so store purchases can be granted; the offer grants it is asked for are logged, since no offer exists yet.
/// </summary>
[StandIn("the personal and supply offers")]
public sealed class PersonalOffersManager
{
    static PersonalOffersManager() => StaticState.OnReset(() => Instance = new PersonalOffersManager());

    public static PersonalOffersManager? Instance { get; private set; } = new();

    /// <summary>Product ids it was asked to grant, in order.</summary>
    public List<string> RequestedGrants { get; } = [];

    public void PurchasePersonalOffer(string productId) => Request(nameof(PurchasePersonalOffer), productId);

    public void PurchaseOutOfEnergyOffer(string productId) => Request(nameof(PurchaseOutOfEnergyOffer), productId);

    public void PurchaseSupplyOffer(string productId) => Request(nameof(PurchaseSupplyOffer), productId);

    private void Request(string operation, string productId)
    {
        RequestedGrants.Add(productId);
        Logger.Log("PersonalOffersManager." + operation + ": there are no personal offers yet; " + productId + " grants nothing.", LogLevel.Warning);
    }
}
