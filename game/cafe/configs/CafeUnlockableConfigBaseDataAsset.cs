using System.Text.Json.Serialization;
using Brewnix.Economy;

namespace Brewnix.Configs;

/// <summary>
/// The designer's record of one cafe purchase (a zone or an interior item): its price in the currency of its
/// kind, its display name (a term of the cafe texts, or plain text) and the reward granted when it is bought.
/// </summary>
public abstract class CafeUnlockableConfigBaseDataAsset : ICafeUnlockableConfig
{
    public int coinsCount;
    public string itemName = "";
    public UniversalRewardConfigNS reward = new();

    /// <summary>The record's name in the logs: its zone or item identifier.</summary>
    [JsonIgnore]
    public abstract string Name { get; }

    public virtual int CoinsCount() => coinsCount;

    public virtual string ItemName() => itemName;

    /// <summary>The inventory identifier the price is paid in.</summary>
    public abstract string UnlockCurrency();

    [JsonIgnore]
    public UniversalRewardConfigNS Reward => reward;

    public override string ToString() => Name;
}
