using System.Text.Json.Serialization;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.Configs;

/// <summary>
/// The layout of one board: the first item of each cell in cell order (an empty id leaves the cell empty),
/// the board's orders, its column count, the cell colours and the pictures flown to the counters.
/// Pictures are asset paths relative to the assets folder.
/// </summary>
public class LevelDescriptionConfig
{
    public GameboardItemDto[] gameboardItems = Array.Empty<GameboardItemDto>();
    public string[] ordersIds = Array.Empty<string>();
    public int columnsCount = 7;

    [JsonConverter(typeof(HexColorJsonConverter))] public Color firstCellColor = Color.FromHex("#FBEBD3");
    [JsonConverter(typeof(HexColorJsonConverter))] public Color secondCellColor = Color.FromHex("#F3DDBD");
    [JsonConverter(typeof(HexColorJsonConverter))] public Color lockedCellColor = Color.FromHex("#B9A38C");

    public string? blockedSprite;
    public string? flyCoins;
    public string? flyZestcoin;
    public string? flyExp;
}
