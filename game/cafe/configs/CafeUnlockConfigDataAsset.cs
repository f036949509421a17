using Brewnix.Economy;

namespace Brewnix.Configs;

/// <summary>A cafe zone: paid in Zestgold ("cash"), holding its interior items in buying order. The starting zone is "__main__".</summary>
public class CafeUnlockConfigDataAsset : CafeUnlockableConfigBaseDataAsset
{
    public const string StartingZoneId = "__main__";

    public string zoneId = "";
    public CafeInteriorConfigDataAsset[] orderedInteriorItems = [];

    public override string Name => zoneId;

    public override string UnlockCurrency() => CurrenciesTransactionProcessor.CASH_ID;
}
