/*
 * Holds localisation keys as compile-time strings, the kind of term that ShopPopupLayout passes to
 * LabelTextTarget.Localize; a key is an identifier rather than display text, so its value has to
 * change together with the localisation entry, while a constant's name is free to differ from its
 * key.
 */
namespace Brewnix.Shop;

/// <summary>The localisation terms of the shop's and offers' own captions (the Parts' terms sit with their classes).</summary>
public static class ShopTerms
{
    public const string Title = "BRNX/Shop/Title";
    public const string ShopTab = "BRNX/Shop/ShopTab";
    public const string PacksTab = "BRNX/Shop/PacksTab";
    public const string VipTab = "BRNX/Shop/VipTab";
    public const string DailyDeals = "BRNX/Shop/DailyDeals";
    public const string Boxes = "BRNX/Shop/Boxes";
    public const string Energy = "BRNX/Shop/Energy";
    public const string Gems = "BRNX/Shop/Gems";
    public const string Coins = "BRNX/Shop/Coins";
    public const string Vip = "BRNX/Shop/Vip";
    public const string Featured = "BRNX/Shop/Featured";
    /// <summary>
    /// Distinct from the controller's DailyDealsRefreshTerm, which is formatted with the time left
    /// until the reset.
    /// </summary>
    public const string Refresh = "BRNX/Shop/Refresh";
    public const string Watch = "BRNX/Shop/Watch";
    public const string YouGet = "BRNX/PersonalOffer/YouGet";
    /// <summary>
    /// Keyed under PersonalOffer, apart from the PurchaseSuccess group below, so the two success
    /// texts can be worded separately.
    /// </summary>
    public const string SuccessTitle = "BRNX/PersonalOffer/SuccessTitle";
    public const string SuccessBody = "BRNX/PersonalOffer/SuccessBody";
    public const string Collect = "BRNX/PersonalOffer/Collect";
    public const string OfferButton = "BRNX/PersonalOffer/Button";
    public const string EnergyOfferButton = "BRNX/PersonalOffer/EnergyButton";
    public const string PurchaseSuccessTitle = "BRNX/PurchaseSuccess/Title";
    /// <summary>
    /// The key ends in Description, not Body, so it can't be derived from the constant's name.
    /// </summary>
    public const string PurchaseSuccessBody = "BRNX/PurchaseSuccess/Description";
    public const string PurchaseSuccessCollect = "BRNX/PurchaseSuccess/Collect";
    public const string OutOfEnergyTitle = "BRNX/OutOfEnergy/Title";
    public const string OutOfEnergyBody = "BRNX/OutOfEnergy/Description";
    public const string OutOfEnergyRefill = "BRNX/OutOfEnergy/Refill";
    public const string OutOfCurrencyTitle = "BRNX/OutOfCurrency/Title";
    public const string OutOfCurrencyGoToShop = "BRNX/OutOfCurrency/GoToShop";
    public const string OutOfCoins = "BRNX/OutOfCurrency/Coins";
    public const string OutOfGems = "BRNX/OutOfCurrency/Gems";
    /// <summary>
    /// Sits in the OutOfCurrency group with OutOfCoins and OutOfGems, whereas OutOfEnergyTitle,
    /// OutOfEnergyBody and OutOfEnergyRefill use the OutOfEnergy group.
    /// </summary>
    public const string OutOfEnergy = "BRNX/OutOfCurrency/Energy";
}
