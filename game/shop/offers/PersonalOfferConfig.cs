using System.Text.Json.Serialization;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Purchasing.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// One timed bundle: its texts, how long it runs, its two views, what it grants and its price (gems when
/// <see cref="gemsCost"/> is above 0, else money through the store product <see cref="iapConfig"/>).
/// </summary>
public class PersonalOfferConfig
{
    /// <summary>Shown as the view's title (a localisation term).</summary>
    public string title = "";

    /// <summary>Discount text pattern (a localisation term); {0} becomes <see cref="discountValue"/>.</summary>
    public string formattableDiscount = "";

    public int discountValue;

    /// <summary>Seconds the offer runs from its start; negative for a record without a timer.</summary>
    public int duration;

    /// <summary>Set by the designers; nothing reads it.</summary>
    public int cooldown;

    /// <summary>The colour scheme of the two views (designer data).</summary>
    public string theme = "";

    /// <summary>The picture on the full view's banner.</summary>
    public string picture = "";

    /// <summary>The full view (the personal offer popup).</summary>
    [JsonIgnore] public Prefab? personalOfferLayout;

    /// <summary>The compact view (the shop's featured section).</summary>
    [JsonIgnore] public Prefab? shortPersonalOfferLayout;

    public PersonalOfferRewardConfig rewardConfig = new();

    /// <summary>Money price as shown: one currency sign, then the number.</summary>
    public string cost = "";

    /// <summary>Above 0: the offer is paid in gems.</summary>
    public int gemsCost;

    /// <summary>The store product's id (designer data); <see cref="iapConfig"/> is its catalogue entry.</summary>
    public string productId = "";

    [JsonIgnore] public IAPConfig? iapConfig;

    /// <summary>The offer's identity: its product's id.</summary>
    [JsonIgnore] public string OfferItemId => iapConfig?.Id ?? productId;

    public PersonalOfferStateDto GetNewStateDtoForOffer() => new() { offerItemId = OfferItemId };
}

/// <summary>A bundle paid once that also yields a daily reward for a number of days.</summary>
public class SupplyOfferConfig
{
    public string title = "";

    /// <summary>Shown unchanged.</summary>
    public string discount = "";

    /// <summary>Set by the designers; nothing reads it.</summary>
    public int duration;

    /// <summary>Daily rewards granted per purchase.</summary>
    public int days;

    [JsonIgnore] public Prefab? offerLayout;

    /// <summary>Granted at purchase.</summary>
    public PersonalOfferRewardConfig rewardConfig = new();

    /// <summary>Granted at each daily collect.</summary>
    public PersonalOfferRewardConfig dailyRewardConfig = new();

    public string cost = "";
    public int gemsCost;

    /// <summary>The kind of supply: one runs per kind.</summary>
    public string offerType = "";

    public string productId = "";

    [JsonIgnore] public IAPConfig? iapConfig;

    [JsonIgnore] public string OfferItemId => iapConfig?.Id ?? productId;
}

/// <summary>What an offer grants: items, then six currency amounts.</summary>
public class PersonalOfferRewardConfig
{
    public List<PersonalOfferRewardItemConfig> itemRewardConfigs = [];
    public int energy;
    public int gems;
    public int coins;
    public int vipPoints;
    public int zestcoin;
    public int zestgold;
}

/// <summary>One item of a reward: a board item id or an inventory identifier, and a count.</summary>
public class PersonalOfferRewardItemConfig
{
    public string itemRewardId = "";
    public int count;
}
