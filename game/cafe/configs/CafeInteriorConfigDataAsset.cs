using Brewnix.Economy;
using Brewnix.State;

namespace Brewnix.Configs;

/// <summary>
/// One interior item of a zone, paid in Zestcoin. <see cref="isActiveDefault"/> says whether its look shows
/// while it is not bought (clutter that goes away); once bought it shows the opposite. <see cref="stateDto"/>
/// is the record saved when it is bought; its id is unique in the catalogue.
/// </summary>
public class CafeInteriorConfigDataAsset : CafeUnlockableConfigBaseDataAsset
{
    public bool isActiveDefault;
    public CafeUnlockAnimation unlockAnimation;
    public CafeInteriorDto stateDto = new();

    public override string Name => stateDto.id ?? "";

    public override string UnlockCurrency() => CurrenciesTransactionProcessor.ZESTCOIN_ID;
}
