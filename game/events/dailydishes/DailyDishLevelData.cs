using Brewnix.Gameboard;

namespace Brewnix.DailyDishes;

/// <summary>A generated level: the catalogue items to place (one per occupied cell), the order's one or two items and the generator's seed.</summary>
public class DailyDishLevelData
{
    public DailyDishLevelData(List<MergeItemTemplate> gameboardItems, List<MergeItemTemplate> orderItems, int seed)
    {
        GameboardItems = gameboardItems;
        OrderItems = orderItems;
        Seed = seed;
    }

    public List<MergeItemTemplate> GameboardItems { get; set; }

    public List<MergeItemTemplate> OrderItems { get; set; }

    public int Seed { get; set; }
}
