using Brewnix.Configs;
using Engine.Assets;

namespace Brewnix.Gameboard;

/// <summary>
/// A board scene's designer data in one file: the board's name, its layout and its groups of cells that
/// open at a player level. The scene builder turns each group into an <see cref="UnblockCellsController"/>.
/// </summary>
public class GameboardLayoutAsset
{
    public const string MainBoardPath = "config/boards/main.json";

    public string _gameboardName = "Main";
    public int rowsCount = 9;
    public LevelDescriptionConfig levelDescriptionConfig = new();
    public UnblockCellsGroupConfig[] unblockCellsGroups = Array.Empty<UnblockCellsGroupConfig>();

    /// <summary>Alternative sets of groups, of which only the one whose id the board is given is active (an event's layouts).</summary>
    public UnblockCellsLayoutConfig[] unblockCellsLayouts = Array.Empty<UnblockCellsLayoutConfig>();

    /// <summary>The number of cells: columns × rows.</summary>
    public int CellsCount => Math.Max(0, levelDescriptionConfig.columnsCount) * Math.Max(0, rowsCount);

    public static GameboardLayoutAsset Load(string path = MainBoardPath) => Assets.Load<GameboardLayoutAsset>(path);
}

/// <summary>One group of cells that opens at a player level.</summary>
public class UnblockCellsGroupConfig
{
    public int _unblocksAtLevel;
    public int[] _cellsToUnblock = Array.Empty<int>();
}

/// <summary>One set of cell groups that the board shows only when its id is the chosen one.</summary>
public class UnblockCellsLayoutConfig
{
    public string _layoutId = "";
    public UnblockCellsGroupConfig[] unblockCellsGroups = Array.Empty<UnblockCellsGroupConfig>();
}
