using System.Text.Json.Serialization;
using Brewnix.State;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.Configs;

/// <summary>
/// What every board item is: its name and description terms, its record, prices and kind. Accessors read
/// the item's spreadsheet row first when it has one.
/// </summary>
public class GameboardItemConfig
{
    public GameboardItemAirData? airData;

    /// <summary>Localisation term of the name.</summary>
    public string? itemName;

    /// <summary>Localisation term of the description.</summary>
    public string? itemDescription;

    public GameboardItemDto? itemDto;

    /// <summary>Coins paid when the item is sold.</summary>
    public int soldPrice;

    /// <summary>Gems to unlock a locked item.</summary>
    public int unlockPrice;

    /// <summary>Gems to pop the item's bubble; 0 means the item never comes in a bubble.</summary>
    public int bubblePrice;

    public bool canDelete;

    /// <summary>The item is the last of its line.</summary>
    public bool isMaxLevel;

    public GameboardItemType type = GameboardItemType.Merge;

    [JsonIgnore] public string? ItemId => airData != null ? airData.EngineId : itemDto?.itemConfigId;
    [JsonIgnore] public string? ItemDescription => airData != null ? airData.ItemDescription : itemDescription;
    [JsonIgnore] public int SellPrice => airData?.SellPrice ?? soldPrice;
    [JsonIgnore] public bool CanDelete => airData?.CanDelete ?? canDelete;
    [JsonIgnore] public bool IsMaxLevel => airData?.IsMaxLevel ?? isMaxLevel;
    [JsonIgnore] public int BubblePrice => airData?.BubblePrice ?? bubblePrice;

    /// <summary>
    /// A copy of this config for one board item, holding <paramref name="record"/> as its record; the
    /// spreadsheet row is shared (rows are read only).
    /// </summary>
    public GameboardItemConfig CopyWithRecord(GameboardItemDto? record)
    {
        var copy = (GameboardItemConfig)MemberwiseClone();
        copy.itemDto = record;
        return copy;
    }

    /// <summary>How the level is shown after an item's name.</summary>
    public enum LocalizedLevelDisplayType
    {
        None = 0,
        Abbreviated = 1,
        Full = 2,
    }
}
