using Engine.Assets;
using Engine.Core;
using Quorvanta.Purchasing.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// The designer data of the personal offers (<see cref="AssetPath"/>): every offer record, the two offer lines, the
/// out-of-energy and garden-event products and the supply offers; products are named by their catalogue ids.
/// </summary>
public sealed class PersonalOffersConfig
{
    public const string AssetPath = "config/shop/offers";

    public int requiredLevel = 3;
    public List<PersonalOfferConfig> personalOffers = [];
    public List<SupplyOfferConfig> supplyOffers = [];
    public List<string> paidPersonalOffers = [];
    public List<string> nonPaidPersonalOffers = [];
    public string outOfEnergyOffer = "";
    public string eventGardenOffer = "";

    public static PersonalOffersConfig Load()
    {
        if (Assets.TryLoad<PersonalOffersConfig>(AssetPath, out var config)) return config;
        Logger.Log("PersonalOffersConfig.Load: no offer data at \"" + AssetPath + "\"; no personal offers run.", LogLevel.Error);
        return new PersonalOffersConfig();
    }

    /// <summary>
    /// Fills the manager: each record gets its catalogue product; the lines and the two single offers are the
    /// catalogue entries of their ids. An id the catalogue lacks is logged and left out (a record keeps its id).
    /// </summary>
    public void ApplyTo(PersonalOffersManager manager, IReadOnlyList<IAPConfig> catalogue)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(catalogue);
        manager._requiredLevel = requiredLevel;
        foreach (var offer in personalOffers) offer.iapConfig = Find(catalogue, offer.productId);
        foreach (var offer in supplyOffers) offer.iapConfig = Find(catalogue, offer.productId);
        manager.personalOffers = personalOffers;
        manager.supplyOffers = supplyOffers;
        manager.paidPersonalOffers = Resolve(catalogue, paidPersonalOffers);
        manager.nonPaidPersonalOffers = Resolve(catalogue, nonPaidPersonalOffers);
        manager.outOfEnergyOffer = Find(catalogue, outOfEnergyOffer);
        manager.eventGardenOffer = Find(catalogue, eventGardenOffer);
    }

    private static List<IAPConfig> Resolve(IReadOnlyList<IAPConfig> catalogue, IEnumerable<string> ids) =>
        ids.Select(id => Find(catalogue, id)).OfType<IAPConfig>().ToList();

    private static IAPConfig? Find(IReadOnlyList<IAPConfig> catalogue, string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var found = catalogue.FirstOrDefault(c => string.Equals(c.Id, id, StringComparison.Ordinal));
        if (found == null) Logger.Log("PersonalOffersConfig: the product " + id + " is not in the catalogue.", LogLevel.Error);
        return found;
    }
}
