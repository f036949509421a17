namespace Brewnix.Vip;

/// <summary>One VIP tier: its buffs and its tier gift. Tier records are kept in tier order, tier 0 first.</summary>
public class VipTierConfig
{
    /// <summary>The tier's id; also the id of its tier gift among the claimable gifts.</summary>
    public string configId = "";

    /// <summary>Percent chance that a qualifying merge drops a VIP point item instead of an experience star.</summary>
    public int vipExperienceChance;

    /// <summary>Misses after which a miss may still be turned into a drop.</summary>
    public int vipExpPityCounterChance;

    /// <summary>Added to the energy cap.</summary>
    public int maxEnergy;

    /// <summary>Seconds taken off the base energy regeneration period.</summary>
    public int energyRegenerationSpeed;

    /// <summary>Percent taken off generator recharge times.</summary>
    public int generatorsCooldownReduction;

    /// <summary>Percent more charges for generators.</summary>
    public int generatorsProduction;

    /// <summary>Charges added to a battery.</summary>
    public int batteryProduction;

    /// <summary>Charges added to a piggy bank.</summary>
    public int piggyBankProduction;

    /// <summary>Charges added to a gift generator, and items added to each opened gift box.</summary>
    public int giftProduction;

    /// <summary>Percent off coin prices in the shop.</summary>
    public int coinDiscount;

    /// <summary>Percent off gem prices in the shop and the out-of-energy popup.</summary>
    public int gemDiscount;

    /// <summary>Free refreshes of the shop's daily deals.</summary>
    public int dailyDealsFreeRefresh;

    /// <summary>Not read: the daily VIP bonus comes from the VIP popup's own table.</summary>
    public int dailyVipPoints;

    public VipRewardGiftConfig gift = new();
}

/// <summary>A tier gift: the inventory items it grants.</summary>
public class VipRewardGiftConfig
{
    public VipRewardGiftItemConfig[] items = Array.Empty<VipRewardGiftItemConfig>();
}

/// <summary>One item of a tier gift: a currency or board item id and its amount.</summary>
public class VipRewardGiftItemConfig
{
    public string itemConfigId = "";
    public int amount;
}
