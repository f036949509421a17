using System.Text.Json.Serialization;
using Brewnix.State;
using Engine.Localization;
using Quorvanta.Localization.Runtime;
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
    [JsonIgnore] public string ItemNameWithLevel => LocalizedItemName(LocalizedLevelDisplayType.Full, false);
    [JsonIgnore] public string ItemNameWithAbbreviatedLevel => LocalizedItemName(LocalizedLevelDisplayType.Abbreviated, false);
    [JsonIgnore] public string ItemNameWithoutLevel => LocalizedItemName(LocalizedLevelDisplayType.None, false);

    /// <summary>
    /// The item's name in the current language followed by its level, full ("Level 3"), abbreviated
    /// ("Lv. 3") or none, in parentheses when asked. The level is the row's, else the catalogue's for the
    /// item's id; a name without translation is logged and shown as its term.
    /// </summary>
    public string LocalizedItemName(LocalizedLevelDisplayType localizedLevelDisplayType, bool parenthesizeLevel)
    {
        var term = airData != null ? airData.ItemName : itemName;
        var level = airData is { ItemLevel: not 0 } ? airData.ItemLevel : CatalogueLevel();
        var name = string.IsNullOrEmpty(term) ? "" : LocalizationManager.GetTranslation(term);
        if (string.IsNullOrEmpty(name) || name == term)
        {
            Logger.Log("Missing translation for item name: " + term, LogLevel.Warning);
            name = term ?? "";
        }
        var levelText = level == 0 ? "" : localizedLevelDisplayType switch
        {
            LocalizedLevelDisplayType.Full => LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumber, level),
            LocalizedLevelDisplayType.Abbreviated => LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumberAbbreviated, level),
            _ => "",
        };
        if (parenthesizeLevel) levelText = "(" + levelText + ")";
        return string.Format("{0} {1}", name, levelText).Trim();
    }

    private int CatalogueLevel() =>
        Brewnix.Gameboard.ItemsFactoryControllerScript.Instance is { } factory && factory.TryGetMergeItemById(itemDto?.itemConfigId, out var template)
            ? template.mergeItemConfig.sequencePlaceIndex
            : 0;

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
