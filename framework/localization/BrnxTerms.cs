/*
 * Turns keys from BrnxTermKeys into text by asking LocalizationManager on each read. Nothing is
 * stored here, so a language change needs no refresh of this class, but a string that was read
 * earlier keeps its old language until the caller reads the property again. The nested classes
 * mirror those of BrnxTermKeys and cover part of its keys; a term without an accessor is looked up
 * by its key. Adding an accessor means adding the constant there first, then a property of the
 * same name here.
 */
using Engine.Localization;

namespace Quorvanta.Localization.Runtime;

/// <summary>
/// Read-only accessors of the baked terms the framework reads: each is the term's text in the current
/// language, unformatted (the table's plain lookup, with its fallbacks).
/// </summary>
public static class BrnxTerms
{
    public static class Collections
    {
        /// <summary>
        /// The arrow makes this a getter that runs the lookup on each access. Written with "="
        /// instead, it would be an initialiser that runs once and would freeze the text in the
        /// language of that moment.
        /// </summary>
        public static string DropRatesDescription => LocalizationManager.GetTranslation(BrnxTermKeys.Collections.DropRatesDescription);
    }

    public static class Generic
    {
        public static string Locked => LocalizationManager.GetTranslation(BrnxTermKeys.Generic.Locked);
    }

    public static class MicroEvents
    {
        /// <summary>
        /// Returned with its placeholders unfilled: a text holding "{0}" still shows "{0}".
        /// Formatting the result directly skips the fallback of SafeLocalizeAndFormat, so a
        /// translation that does not fit its arguments would throw a FormatException at the caller.
        /// </summary>
        public static string FormattableGeneratorsProduceHigherLevel => LocalizationManager.GetTranslation(BrnxTermKeys.MicroEvents.FormattableGeneratorsProduceHigherLevel);
        public static string FormattableVariableProducerCost => LocalizationManager.GetTranslation(BrnxTermKeys.MicroEvents.FormattableVariableProducerCost);
        public static string NormalGenerators => LocalizationManager.GetTranslation(BrnxTermKeys.MicroEvents.NormalGenerators);
    }

    public static class OutOfEnergy
    {
        public static string WatchAdForEnergy => LocalizationManager.GetTranslation(BrnxTermKeys.OutOfEnergy.WatchAdForEnergy);
    }

    public static class PurchasePending
    {
        /// <summary>
        /// Description and Title are two separate lookups, so read both again after a language
        /// change, or a screen can show them in different languages.
        /// </summary>
        public static string Description => LocalizationManager.GetTranslation(BrnxTermKeys.PurchasePending.Description);
        public static string Title => LocalizationManager.GetTranslation(BrnxTermKeys.PurchasePending.Title);
    }

    public static class Remediation
    {
        public static string ClaimedOrInvalid => LocalizationManager.GetTranslation(BrnxTermKeys.Remediation.ClaimedOrInvalid);
        public static string ErrorTitle => LocalizationManager.GetTranslation(BrnxTermKeys.Remediation.ErrorTitle);
        public static string Unauthenticated => LocalizationManager.GetTranslation(BrnxTermKeys.Remediation.Unauthenticated);
    }

    public static class Shop
    {
        /// <summary>
        /// Compare states by the data behind them and not by this text, which differs from one
        /// language to the next.
        /// </summary>
        public static string Free => LocalizationManager.GetTranslation(BrnxTermKeys.Shop.Free);
        public static string OutOfStock => LocalizationManager.GetTranslation(BrnxTermKeys.Shop.OutOfStock);
    }

    public static class SupplyOfferConfig
    {
        /// <summary>
        /// The SupplyOfferConfig keys each have an accessor here. To put a value into one of these
        /// texts, pass the matching BrnxTermKeys constant to SafeLocalizeAndFormat, not the string
        /// returned here: that method expects a key and would look the translated text up as if it
        /// were one.
        /// </summary>
        public static string AmountDaily => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.AmountDaily);
        public static string AmountNow => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.AmountNow);
        public static string EnergyDaily => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.EnergyDaily);
        public static string EnergyNow => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.EnergyNow);
        public static string TimeRemaining => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.TimeRemaining);
        public static string TotalEnergyOverDays => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.TotalEnergyOverDays);
        public static string TotalOverDays => LocalizationManager.GetTranslation(BrnxTermKeys.SupplyOfferConfig.TotalOverDays);
    }

    public static class Vip
    {
        /// <summary>
        /// Covers the Vip terms read as plain text; Benefits, DailyGift, GetVipPoints,
        /// ReachLevelNow, ReachVipToClaim and RefreshesIn are available through their keys only.
        /// </summary>
        public static string AlreadyMaxLevel => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.AlreadyMaxLevel);
        public static string BatteryEnergyProduction => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.BatteryEnergyProduction);
        public static string Claim => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.Claim);
        public static string ConsecutiveLoginDays => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.ConsecutiveLoginDays);
        public static string DailyDealsCoinDiscount => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.DailyDealsCoinDiscount);
        public static string DailyDealsFreeRefreshes => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.DailyDealsFreeRefreshes);
        public static string EnergyRegenerationSpeed => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.EnergyRegenerationSpeed);
        public static string ExtraMaxEnergy => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.ExtraMaxEnergy);
        public static string GemDiscount => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.GemDiscount);
        public static string GeneratorsProduction => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.GeneratorsProduction);
        public static string GeneratorsRechargeSpeed => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.GeneratorsRechargeSpeed);
        public static string GetMore => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.GetMore);
        public static string GiftProduction => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.GiftProduction);
        public static string MaxLevel => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.MaxLevel);
        public static string PiggyBankProduction => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.PiggyBankProduction);
        /// <summary>
        /// Each read costs a table lookup, so code that runs every frame can keep the string and
        /// read it again on LocalizationManager.LanguageChanged, the event FontFallbackHandler
        /// listens to.
        /// </summary>
        public static string TodaysPoints => LocalizationManager.GetTranslation(BrnxTermKeys.Vip.TodaysPoints);
    }
}
