using Brewnix.Economy;
using Brewnix.State;

namespace Brewnix.Configs;

/// <summary>The plain form of a cafe purchase record (price, name, reward); the catalogue itself reads the asset forms.</summary>
public class CafeUnlockableConfigBase : ICafeUnlockableConfig
{
    public int coinsCount;
    public string itemName = "";
    public UniversalRewardConfigNS reward = new();

    public int CoinsCount() => coinsCount;

    public string ItemName() => itemName;
}

/// <summary>The plain form of a zone record with the record saved when it opens.</summary>
public class CafeUnlockConfig : CafeUnlockableConfigBase
{
    public CafeUnlockDto stateDto = new();
}

/// <summary>The plain form of an interior record.</summary>
public class CafeInteriorConfig : CafeUnlockableConfigBase
{
    public bool isActiveDefault;
    public CafeUnlockAnimation unlockAnimation;
    public CafeInteriorDto stateDto = new();
}
