namespace Brewnix.Vip;

/// <summary>Stand-in until the VIP tiers are built: the production buffs of a tier that generators read.</summary>
public class VipTierConfig
{
    public int generatorsProduction;
    public int batteryProduction;
    public int piggyBankProduction;
    public int giftProduction;
}
