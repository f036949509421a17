using Quorvanta.Localization.Runtime;

namespace Brewnix.Vip;

/// <summary>One perk of a VIP tier as the VIP popup lists it: its value in a tier record, its term and its line format.</summary>
public sealed record VipBenefit(Func<VipTierConfig, int> Value, string Term, string Format)
{
    private const string Plus = "{0}: <color=#43C669>+{1}</color>";
    private const string Seconds = "{0}: <color=#43C669>+{1}s</color>";
    private const string Percent = "{0}: <color=#43C669>+{1}%</color>";

    /// <summary>The perks in the order the popup lists them within each pass.</summary>
    public static readonly IReadOnlyList<VipBenefit> All =
    [
        new(t => t.maxEnergy, BrnxTermKeys.Vip.ExtraMaxEnergy, Plus),
        new(t => t.energyRegenerationSpeed, BrnxTermKeys.Vip.EnergyRegenerationSpeed, Seconds),
        new(t => t.generatorsCooldownReduction, BrnxTermKeys.Vip.GeneratorsRechargeSpeed, Percent),
        new(t => t.generatorsProduction, BrnxTermKeys.Vip.GeneratorsProduction, Percent),
        new(t => t.batteryProduction, BrnxTermKeys.Vip.BatteryEnergyProduction, Plus),
        new(t => t.piggyBankProduction, BrnxTermKeys.Vip.PiggyBankProduction, Plus),
        new(t => t.giftProduction, BrnxTermKeys.Vip.GiftProduction, Plus),
        new(t => t.coinDiscount, BrnxTermKeys.Vip.DailyDealsCoinDiscount, Percent),
        new(t => t.gemDiscount, BrnxTermKeys.Vip.GemDiscount, Percent),
        new(t => t.dailyDealsFreeRefresh, BrnxTermKeys.Vip.DailyDealsFreeRefreshes, Plus),
    ];
}
