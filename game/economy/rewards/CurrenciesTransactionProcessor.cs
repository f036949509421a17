namespace Brewnix.Economy;

/// <summary>
/// The seven currency inventory identifiers. The processor that grants and charges them (with the
/// balance bar) is a further part of this class; reward bundles need only the identifiers.
/// </summary>
public partial class CurrenciesTransactionProcessor
{
    public const string COINS_ID = "coins";
    public const string GEMS_ID = "gems";
    public const string ENERGY_ID = "energy";

    /// <summary>Zestgold, the renovation currency.</summary>
    public const string CASH_ID = "cash";

    /// <summary>Zestcoin, the order currency.</summary>
    public const string ZESTCOIN_ID = "zestcoin";

    public const string XP_ID = "xp";
    public const string VIP_POINTS_ID = "vip";

    public static readonly IReadOnlyList<string> AllCurrencyIdentifiers =
        Array.AsReadOnly(new[] { COINS_ID, GEMS_ID, ENERGY_ID, CASH_ID, ZESTCOIN_ID, XP_ID, VIP_POINTS_ID });

    private static readonly HashSet<string> _InventoryIdentifiersHashSet = new(AllCurrencyIdentifiers, StringComparer.Ordinal);

    public static bool IsCurrencyIdentifier(string? identifier) => identifier != null && _InventoryIdentifiersHashSet.Contains(identifier);
}
