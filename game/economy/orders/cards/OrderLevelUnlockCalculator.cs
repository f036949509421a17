using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Utils;

namespace Brewnix.Orders;

/// <summary>
/// Finds the line categories whose line still sits on a level-locked cell: for each, the level at which
/// its cell group opens and the level the group reads now.
/// </summary>
public class OrderLevelUnlockCalculator
{
    private readonly OrderCategoriesConfig? _orderCategoriesConfig;
    private readonly GameboardStateDto _gameboardState;
    private readonly IReadOnlyList<UnblockCellsController?> _unblockCellsControllers;

    public OrderLevelUnlockCalculator(OrderCategoriesConfig? orderCategoriesConfig, GameboardStateDto? gameboardState,
        IReadOnlyList<UnblockCellsController?>? unblockCellsControllers)
    {
        _orderCategoriesConfig = orderCategoriesConfig;
        _gameboardState = gameboardState ?? GameboardStateDto.Default;
        _unblockCellsControllers = unblockCellsControllers ?? Array.Empty<UnblockCellsController?>();
    }

    /// <summary>The locked line categories in config order, sorted by unlock level.</summary>
    public List<OrderCategoryUnlockInfo> GetOrderCategoryUnlockInfoSortedAscending()
    {
        var infos = new List<OrderCategoryUnlockInfo>();
        if (_orderCategoriesConfig == null) return infos;
        foreach (var category in _orderCategoriesConfig.OrderCategories)
        {
            if (OrderCategoriesConfig.GetLineIdForOrderCategoryId(category?.CategoryId) is not { } lineId) continue;
            if (TryGetOrderCategoryUnlockLevelForLine(lineId, out var unlockLevel, out var currentLevel))
                infos.Add(new OrderCategoryUnlockInfo(category!.CategoryId, currentLevel, unlockLevel));
        }
        return infos.OrderBy(info => info.UnlockLevel).ToList();
    }

    /// <summary>
    /// The unlock and current level of the first level-based cell group (lowest opening level first) that
    /// covers a cell holding an item of the line; false when none does.
    /// </summary>
    public bool TryGetOrderCategoryUnlockLevelForLine(string lineId, out int unlockLevel, out int currentLevel)
    {
        unlockLevel = 0;
        currentLevel = 0;
        if (_orderCategoriesConfig == null || _gameboardState.cells == null) return false;
        if (!_orderCategoriesConfig.OrderCategories.Any(c => c?.CategoryId == OrderCategoriesConfig.GetOrderCategoryIdForLineId(lineId))) return false;
        var groups = _unblockCellsControllers
            .Where(group => group != null && !group.IsDestroyed && group.RequiredLevel.HasValue)
            .OrderBy(group => group!.RequiredLevel!.Value)
            .ToList();
        foreach (var cell in _gameboardState.cells)
        {
            var id = cell?.gameboardDto?.itemConfigId;
            if (string.IsNullOrEmpty(id) || StringUtils.GetFirstTwoCharacters(id) != lineId) continue;
            foreach (var group in groups)
            {
                if (!group!.CellsToUnblock.Any(c => c != null && c.cellIndex == cell!.index)) continue;
                if (group.CurrentLevel is not { } current || group.RequiredLevel is not { } required) continue;
                unlockLevel = required;
                currentLevel = current;
                return true;
            }
        }
        return false;
    }
}
