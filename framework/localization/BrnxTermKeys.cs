/*
 * Names rows of the localisation table as compile-time strings, so a misspelt member fails the
 * build instead of asking for a term that does not exist. Each nested class stands for one
 * category, and the class and constant names repeat the middle and last parts of the key. A key
 * reaches the table in two ways here: through BrnxTerms, which returns the text as it is, or
 * through LocalizationUtils.SafeLocalizeAndFormat, which also fills in arguments. The lookup sees
 * the value and not the member name, so editing a value changes which term is found, while
 * renaming a member does not.
 */
namespace Quorvanta.Localization.Runtime;

/// <summary>
/// The baked term keys of the localisation table, "BRNX/" + category + "/" + term, one constant per term.
/// Screens that format a term pass the key to <see cref="LocalizationUtils.SafeLocalizeAndFormat"/>.
/// </summary>
public static class BrnxTermKeys
{
    public static class Collections
    {
        /// <summary>
        /// A const is copied into the assemblies that use it when they are built, so after a value
        /// changes they must be rebuilt or they keep asking for the old key.
        /// </summary>
        public const string DropRatesDescription = "BRNX/Collections/DropRatesDescription";
        public const string GoldCards = "BRNX/Collections/GoldCards";
        public const string NormalCards = "BRNX/Collections/NormalCards";
    }

    public static class Errors
    {
        /// <summary>
        /// The Errors keys have no accessor in BrnxTerms: callers hand over the key itself.
        /// </summary>
        public const string DiskFullMessage = "BRNX/Errors/DiskFullMessage";
        public const string DiskFullTitle = "BRNX/Errors/DiskFullTitle";
    }

    public static class Generic
    {
        /// <summary>
        /// In this class only Locked has a BrnxTerms accessor; the other keys are passed on by the
        /// caller, with the arguments if the text takes any.
        /// </summary>
        public const string BonusLevelNumber = "BRNX/Generic/BonusLevelNumber";
        public const string Close = "BRNX/Generic/Close";
        public const string LevelNumber = "BRNX/Generic/LevelNumber";
        public const string LevelNumberAbbreviated = "BRNX/Generic/LevelNumberAbbreviated";
        public const string Locked = "BRNX/Generic/Locked";
        public const string Ok = "BRNX/Generic/Ok";
        public const string ReachLevel = "BRNX/Generic/ReachLevel";
        public const string Success = "BRNX/Generic/Success";
    }

    public static class MicroEvents
    {
        /// <summary>
        /// The word Formattable belongs to the key, so it has to stay in the string even if the
        /// member is renamed.
        /// </summary>
        public const string FormattableGeneratorsProduceHigherLevel = "BRNX/MicroEvents/FormattableGeneratorsProduceHigherLevel";
        public const string FormattableVariableProducerCost = "BRNX/MicroEvents/FormattableVariableProducerCost";
        public const string NormalGenerators = "BRNX/MicroEvents/NormalGenerators";
    }

    public static class OutOfEnergy
    {
        public const string WatchAdForEnergy = "BRNX/OutOfEnergy/WatchAdForEnergy";
    }

    public static class PersonalOffers
    {
        /// <summary>
        /// If the text of a key is "{0}%", SafeLocalizeAndFormat with the single argument 20 gives
        /// "20%". If a translation says "{1}%" instead, one argument is too few, string.Format
        /// throws a FormatException, and the first enabled language's text is tried with the same
        /// argument.
        /// </summary>
        public const string MultiplierValue = "BRNX/PersonalOffers/MultiplierValue";
        public const string PercentOff = "BRNX/PersonalOffers/PercentOff";
        public const string PercentValue = "BRNX/PersonalOffers/PercentValue";
    }

    public static class PurchasePending
    {
        /// <summary>
        /// The category inside the key keeps such general names apart: another category can have
        /// its own Title without the two terms colliding.
        /// </summary>
        public const string Description = "BRNX/PurchasePending/Description";
        public const string Title = "BRNX/PurchasePending/Title";
    }

    public static class Remediation
    {
        public const string ClaimedOrInvalid = "BRNX/Remediation/ClaimedOrInvalid";
        public const string ErrorTitle = "BRNX/Remediation/ErrorTitle";
        /// <summary>
        /// The one Remediation key without a BrnxTerms accessor; its text is fetched by key.
        /// </summary>
        public const string RewardsGranted = "BRNX/Remediation/RewardsGranted";
        public const string Unauthenticated = "BRNX/Remediation/Unauthenticated";
    }

    public static class Shop
    {
        public const string AmountLeft = "BRNX/Shop/AmountLeft";
        public const string DailyDealsRefresh = "BRNX/Shop/DailyDealsRefresh";
        public const string ExtraFreeRefresh = "BRNX/Shop/ExtraFreeRefresh";
        public const string Free = "BRNX/Shop/Free";
        public const string OutOfStock = "BRNX/Shop/OutOfStock";
    }

    public static class SupplyOfferConfig
    {
        public const string AmountDaily = "BRNX/SupplyOfferConfig/AmountDaily";
        public const string AmountNow = "BRNX/SupplyOfferConfig/AmountNow";
        public const string EnergyDaily = "BRNX/SupplyOfferConfig/EnergyDaily";
        public const string EnergyNow = "BRNX/SupplyOfferConfig/EnergyNow";
        public const string TimeRemaining = "BRNX/SupplyOfferConfig/TimeRemaining";
        public const string TotalEnergyOverDays = "BRNX/SupplyOfferConfig/TotalEnergyOverDays";
        public const string TotalOverDays = "BRNX/SupplyOfferConfig/TotalOverDays";
    }

    public static class Vip
    {
        /// <summary>
        /// SafeLocalizeAndFormat also uses the key to remember which terms it has reported, so two
        /// keys that fail to format are logged separately, but one key failing in two languages is
        /// logged once.
        /// </summary>
        public const string AlreadyMaxLevel = "BRNX/Vip/AlreadyMaxLevel";
        public const string BatteryEnergyProduction = "BRNX/Vip/BatteryEnergyProduction";
        public const string Benefits = "BRNX/Vip/Benefits";
        public const string Claim = "BRNX/Vip/Claim";
        public const string ConsecutiveLoginDays = "BRNX/Vip/ConsecutiveLoginDays";
        public const string DailyDealsCoinDiscount = "BRNX/Vip/DailyDealsCoinDiscount";
        public const string DailyDealsFreeRefreshes = "BRNX/Vip/DailyDealsFreeRefreshes";
        public const string DailyGift = "BRNX/Vip/DailyGift";
        public const string EnergyRegenerationSpeed = "BRNX/Vip/EnergyRegenerationSpeed";
        public const string ExtraMaxEnergy = "BRNX/Vip/ExtraMaxEnergy";
        public const string GemDiscount = "BRNX/Vip/GemDiscount";
        public const string GeneratorsProduction = "BRNX/Vip/GeneratorsProduction";
        public const string GeneratorsRechargeSpeed = "BRNX/Vip/GeneratorsRechargeSpeed";
        public const string GetMore = "BRNX/Vip/GetMore";
        public const string GetVipPoints = "BRNX/Vip/GetVipPoints";
        public const string GiftProduction = "BRNX/Vip/GiftProduction";
        public const string MaxLevel = "BRNX/Vip/MaxLevel";
        public const string PiggyBankProduction = "BRNX/Vip/PiggyBankProduction";
        public const string ReachLevelNow = "BRNX/Vip/ReachLevelNow";
        public const string ReachVipToClaim = "BRNX/Vip/ReachVipToClaim";
        public const string RefreshesIn = "BRNX/Vip/RefreshesIn";
        public const string TodaysPoints = "BRNX/Vip/TodaysPoints";
    }
}
