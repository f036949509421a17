/*
 * Decides by set lookup whether an order belongs to a difficulty; the sets are grouped beforehand
 * by OrderSelector, so no gem value is worked out here. OrderSelector uses the negative filter to
 * pass over a drawn difficulty that an active order already has, then puts the matching filter
 * into its cascade. The player level filter stands apart and needs no grouped rows.
 */
using Brewnix.Configs;
using Quorvanta.Filters.Runtime;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>What the difficulty filters share: the rows grouped by difficulty, and the difficulties asked about.</summary>
public abstract class OrderDifficultyFilterBase : IFilter<OrderRow>
{
    protected readonly IReadOnlyDictionary<int, HashSet<OrderRow>> _ordersByDifficulty;
    protected readonly ICollection<int> _difficulties;
    protected readonly int _difficulty;

    protected OrderDifficultyFilterBase(IReadOnlyDictionary<int, HashSet<OrderRow>> ordersByDifficulty, ICollection<int> difficulties, int difficulty)
    {
        _ordersByDifficulty = ordersByDifficulty;
        _difficulties = difficulties;
        _difficulty = difficulty;
    }

    public abstract bool Filter(OrderRow item);

    /// <summary>
    /// A difficulty without rows has no key, so a missing key simply means the order is not in it.
    /// </summary>
    protected bool IsInDifficulty(int difficulty, OrderRow item) => _ordersByDifficulty.TryGetValue(difficulty, out var rows) && rows.Contains(item);
}

/// <summary>Keeps an order of the given difficulty.</summary>
public class DoesOrderMatchDifficultyFilter : OrderDifficultyFilterBase
{
    public DoesOrderMatchDifficultyFilter(IReadOnlyDictionary<int, HashSet<OrderRow>> ordersByDifficulty, int difficulty)
        : base(ordersByDifficulty, Array.Empty<int>(), difficulty)
    {
    }

    public override bool Filter(OrderRow item) => IsInDifficulty(_difficulty, item);
}

/// <summary>Keeps an order of none of the given difficulties.</summary>
public class DoesOrderNotMatchAllDifficultiesFilter : OrderDifficultyFilterBase
{
    /// <summary>
    /// The −1 is only a filler that Filter does not read; it is also a real key when the calculator
    /// has no levels.
    /// </summary>
    public DoesOrderNotMatchAllDifficultiesFilter(IReadOnlyDictionary<int, HashSet<OrderRow>> ordersByDifficulty, ICollection<int> difficulties)
        : base(ordersByDifficulty, difficulties, -1)
    {
    }

    public override bool Filter(OrderRow item)
    {
        // With difficulties {2}, an order grouped under 2 is rejected and one under 3 kept; an
        // empty collection keeps every order.
        foreach (var difficulty in _difficulties)
            if (IsInDifficulty(difficulty, item)) return false;
        return true;
    }
}

/// <summary>Keeps a difficulty level the player's level has reached.</summary>
public class IsLevelHighEnoughForOrderDifficultyFilter : IFilter<OrderDifficultyLevelsConfig.OrderDifficultyLevel>
{
    private readonly int _playerLevel;

    public IsLevelHighEnoughForOrderDifficultyFilter(int playerLevel) => _playerLevel = playerLevel;

    /// <summary>
    /// The bound is inclusive: an unlock level of 5 admits player level 5 but not 4.
    /// OrderSelector.GetOrder makes the same comparison inline, so keep both in step.
    /// </summary>
    public bool Filter(OrderDifficultyLevelsConfig.OrderDifficultyLevel item) => _playerLevel >= item.MinPlayerLevelToUnlock;
}
