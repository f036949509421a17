namespace Brewnix.Configs;

/// <summary>A legacy order asset kept in the catalogue's per-difficulty lists; no order operation reads it.</summary>
public class OrderConfig
{
    public string? configId;
    public string? ava;
    public OrderDifficultyType difficulty;
    public string[]? orderItemIds;
    public int[]? orderItemsQuantity;
    public int coinsReward;
    public int zestcoinReward;
    public int expReward;
    public string[]? rewardItemIds;
}

/// <summary>The legacy order list of one difficulty, read by the daily-dish line.</summary>
public class OrdersDifficultyConfig
{
    public OrderDifficultyType difficulty;
    public OrderItemConfig[] orders = Array.Empty<OrderItemConfig>();
}
