using System.Text.Json.Serialization;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// One currency a cascade may pay, drawn by weight: as a pickup placed on the board next to the merged
/// cell (when it prefers the board and there is room), else flown to its counter and paid directly.
/// </summary>
public sealed class CascadeCurrencyRewardConfig : IWeightedItem
{
    public bool _prioritizeAsGameboardItem;

    /// <summary>Catalogue id of the currency pickup item.</summary>
    public string _currencyGameboardItemId = "";

    /// <summary>Inventory id of the currency, for direct payment.</summary>
    public string _currencyItemId = "";

    public int _currencyGrantedDirectlyToBalanceQuantity;
    public float _weight = 1f;

    [JsonIgnore] public bool PrioritizeAsGameboardItem => _prioritizeAsGameboardItem;
    [JsonIgnore] public string CurrencyGameboardItemId => _currencyGameboardItemId;
    [JsonIgnore] public string CurrencyItemId => _currencyItemId;
    [JsonIgnore] public int CurrencyGrantedDirectlyToBalanceQuantity => _currencyGrantedDirectlyToBalanceQuantity;
    [JsonIgnore] public float Weight => _weight;
}
