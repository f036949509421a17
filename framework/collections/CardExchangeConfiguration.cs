using System.Text.Json.Serialization;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// One star-point exchange, designer data: its id (also the inventory id of the box it grants), its cost in star
/// points, what opening the box grants, and how the box looks.
/// </summary>
public sealed class CardExchangeConfiguration
{
    [JsonInclude, JsonPropertyName("_id")]
    public string _id = "";

    [JsonInclude, JsonPropertyName("_pointsRequired")]
    public int _pointsRequired;

    [JsonInclude, JsonPropertyName("_rewards")]
    public InventoryTransaction[] _rewards = [];

    /// <summary>Makes the box's gift view (a scene object); set where the screens are built.</summary>
    [JsonIgnore]
    public Func<CardExchangeConfiguration, object?>? _cardExchangeBoxView;

    /// <summary>The box picture's name in the card packs atlas.</summary>
    [JsonInclude, JsonPropertyName("_boxSprite")]
    public string _boxSprite = "";

    [JsonIgnore] public string Id => _id;
    [JsonIgnore] public int PointsRequired => _pointsRequired;
    [JsonIgnore] public IReadOnlyList<InventoryTransaction> Rewards => _rewards;
    [JsonIgnore] public Func<CardExchangeConfiguration, object?>? CardExchangeBoxView => _cardExchangeBoxView;
}
