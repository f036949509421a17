using System.Text.Json.Serialization;
using Brewnix.Configs;

namespace Brewnix.Gameboard;

/// <summary>
/// The catalogue's template of one board item: its place in its line, its item record and the record of
/// each behaviour it has (generator, currency pickup, timer skipper, bubble), and its picture. Board items
/// are built from it and get copies of its records; the template itself never changes at run time.
/// </summary>
public class MergeItemTemplate
{
    public MergeItemConfig mergeItemConfig = new();
    public GameboardItemConfig gameboardItemConfig = new();

    /// <summary>Present on generators, timed boxes, gift boxes, chests and piggy banks.</summary>
    public SpawnItemConfig? spawnItemConfig;

    /// <summary>Present on currency pickups.</summary>
    public CurrencyConfig? currencyConfig;

    /// <summary>Present on timer skippers.</summary>
    public TimeSkiperItemConfig? timeSkiperItemConfig;

    /// <summary>Present on the bubble item.</summary>
    public BubbleItemConfig? bubbleItemConfig;

    /// <summary>The picture, relative to the assets folder (for example "sprites/items/hc_coffee_1.png").</summary>
    public string? sprite;

    [JsonIgnore]
    public string? ItemId => mergeItemConfig?.itemId;

    /// <summary>Whether the item produces other items when tapped.</summary>
    [JsonIgnore]
    public bool IsGenerator => spawnItemConfig != null;

    public override string ToString() => ItemId ?? "(no id)";
}
