using Brewnix.State;
using Quorvanta.Purchasing.Runtime;
using System.Text.Json.Serialization;

namespace Brewnix.Shop;

/// <summary>One daily deal as the designers set it: the item, its configured stock, currency and price.</summary>
public class ShopDailyItemConfig
{
    /// <summary>Kept with the record; nothing reads it.</summary>
    public int maxCount;

    /// <summary>The inventory identifier sold; the registrar may translate it into a concrete item.</summary>
    public string itemConfigId = "";

    /// <summary>The configured stock; its id names the configuration.</summary>
    public ShopDailyItemDto shopDailyItemDto = new();

    public ShopCurrency currency;

    /// <summary>Price before any VIP discount.</summary>
    public float price;

    /// <summary>Kept with the record; nothing reads it.</summary>
    public int requiredLevel;

    /// <summary>Set on the working copy that fills the free-gift slot.</summary>
    public bool isDailyFreeGift;

    /// <summary>A copy with its own stock record, so the configured stock is never used up.</summary>
    public ShopDailyItemConfig DeepCopy()
    {
        var copy = (ShopDailyItemConfig)MemberwiseClone();
        copy.shopDailyItemDto = shopDailyItemDto.DeepCopy();
        return copy;
    }
}

/// <summary>One box as the designers set it: the item, its stock record, currency, opening level and daily limit.</summary>
public class ShopBoxItemConfig
{
    public string itemConfigId = "";

    /// <summary>The stock; the shop binds it to the saved record's entry of the same id.</summary>
    public ShopBoxItemDto shopBoxItemDto = new();

    public ShopCurrency currency;

    /// <summary>Player level from which the box is offered.</summary>
    public int openLevel;

    /// <summary>Each purchase doubles the price.</summary>
    public bool progressivePrice;

    public bool isMaxCountPerDay;

    /// <summary>Purchases a day when limited.</summary>
    public int maxCount;

    public ShopBoxItemConfig DeepCopy()
    {
        var copy = (ShopBoxItemConfig)MemberwiseClone();
        copy.shopBoxItemDto = shopBoxItemDto.DeepCopy();
        return copy;
    }
}

/// <summary>An extra slot's offer: energy, coins, gems or VIP points, for coins, gems, an ad or money.</summary>
public class ShopExtraItemConfig
{
    /// <summary>Kept with the record; nothing reads it.</summary>
    public int maxCount;

    public ShopExtraItems extraType;
    public ShopCurrency currency;

    /// <summary>Units granted.</summary>
    public int amount;

    /// <summary>Each purchase doubles the price.</summary>
    public bool increaseRefreshPrice;

    /// <summary>The stock; for energy slots the shop rebinds it to the saved record each layout.</summary>
    public ShopExtraItemDto shopExtraItemDto = new();

    /// <summary>The store product of a Dollar-priced offer (designer data names it by id).</summary>
    public string productId = "";

    [JsonIgnore] public IAPConfig? iapConfig;

    public ShopExtraItemConfig DeepCopy()
    {
        var copy = (ShopExtraItemConfig)MemberwiseClone();
        copy.shopExtraItemDto = shopExtraItemDto.DeepCopy();
        return copy;
    }
}
