using Brewnix.Configs;
using Engine.Core;
using ReriDiraDovo.Runtime.Brewnix;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>
/// The difficulty of an order: the index of the first difficulty level whose gem threshold is at least the
/// gem value of the order's items (each wanted item's value times its quantity); past the last threshold,
/// the last level; −1 when there are no levels.
/// </summary>
public class OrderDifficultyCalculator
{
    private readonly Dictionary<string, ItemValues> _itemValuesByItemId = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<OrderDifficultyLevelsConfig.OrderDifficultyLevel> _orderDifficultyLevels;

    /// <summary>Item value ids must be unique: a repeated id throws.</summary>
    public OrderDifficultyCalculator(IEnumerable<ItemValues>? itemValues, IReadOnlyList<OrderDifficultyLevelsConfig.OrderDifficultyLevel>? orderDifficultyLevels)
    {
        foreach (var value in itemValues ?? Array.Empty<ItemValues>())
            if (value != null) _itemValuesByItemId.Add(value.PieceId, value);
        _orderDifficultyLevels = orderDifficultyLevels ?? Array.Empty<OrderDifficultyLevelsConfig.OrderDifficultyLevel>();
    }

    public int CalculateOrderDifficulty(OrderRow order)
    {
        var value = 0f;
        var ids = order.OrderItemsIds ?? Array.Empty<string>();
        var quantities = order.OrderItemsQuantity ?? Array.Empty<int>();
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] != null && _itemValuesByItemId.TryGetValue(ids[i], out var row))
                value += row.PieceValueGems * (i < quantities.Length ? quantities[i] : 0);
            else
                EngineConsole.LogWarning("OrderDifficultyCalculator.CalculateOrderDifficulty: Item value not found for item ID " + ids[i] + " in order " + order.ConfigId);
        }
        return CalculateOrderDifficulty(value);
    }

    public int CalculateOrderDifficulty(float orderValueGems)
    {
        for (var i = 0; i < _orderDifficultyLevels.Count; i++)
            if (_orderDifficultyLevels[i] != null && _orderDifficultyLevels[i].MaxGemCostOfOrderItemsThreshold >= orderValueGems) return i;
        return _orderDifficultyLevels.Count - 1;
    }
}
