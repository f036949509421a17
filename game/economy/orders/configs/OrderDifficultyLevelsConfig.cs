using Quorvanta.Utils.Runtime;

namespace Brewnix.Configs;

/// <summary>The difficulty levels of smart orders; a difficulty is the index of its level in the list.</summary>
public class OrderDifficultyLevelsConfig
{
    public OrderDifficultyLevel[] _orderDifficultyLevels = Array.Empty<OrderDifficultyLevel>();

    public OrderDifficultyLevelsConfig()
    {
    }

    public OrderDifficultyLevelsConfig(params OrderDifficultyLevel[] levels) => _orderDifficultyLevels = levels;

    public IReadOnlyList<OrderDifficultyLevel> OrderDifficultyLevels => _orderDifficultyLevels ??= Array.Empty<OrderDifficultyLevel>();

    /// <summary>
    /// One level: an order whose items are worth at most the threshold in gems belongs to it; it may be
    /// drawn from the player level given, with the weight given.
    /// </summary>
    public class OrderDifficultyLevel : IWeightedItem
    {
        public int _maxGemCostOfOrderItemsThreshold;
        public int _minPlayerLevelToUnlock;
        public float _weight;

        public OrderDifficultyLevel()
        {
        }

        public OrderDifficultyLevel(int maxGemCostOfOrderItemsThreshold, int minPlayerLevelToUnlock, float weight)
        {
            _maxGemCostOfOrderItemsThreshold = maxGemCostOfOrderItemsThreshold;
            _minPlayerLevelToUnlock = minPlayerLevelToUnlock;
            _weight = weight;
        }

        public int MaxGemCostOfOrderItemsThreshold => _maxGemCostOfOrderItemsThreshold;

        public int MinPlayerLevelToUnlock => _minPlayerLevelToUnlock;

        public float Weight => _weight;
    }
}
