using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Filters.Runtime;
using Quorvanta.Utils.Runtime;
using ReriDiraDovo.Runtime.Brewnix;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Orders;

/// <summary>
/// Chooses each new default order of a board once the scripted first orders are used up. The board's
/// smart orders are grouped by the difficulty of their items' gem value; a difficulty the player's level
/// allows and no active order has is drawn by weight, then an ordered cascade of filters over the board,
/// the storage and the active orders narrows the candidates, dropping filters from the end while nothing
/// is left, and a uniformly random survivor is the order. During an order streak a first attempt may hand
/// out an order the board can complete at once. Every draw comes from the one generator given at
/// construction, so a seeded selector repeats its choices.
/// </summary>
public class OrderSelector
{
    /// <summary>Up to this player level the main cascade keeps orders off the generators of active line categories.</summary>
    public const int _FILTER_ORDERS_BY_TUTORIAL_ORDERS_GENERATORS_WHEN_AT_OR_BELOW_LEVEL = 8;

    private const int MaxGeneratorSeriesDepth = 3;

    private readonly GameboardStateDto _gameboardState;
    private readonly StorageStateDto? _storageState;
    private readonly OrdersStateDto _ordersState;
    private readonly ItemRelationshipCache _itemRelationshipCache;
    private readonly OrderDifficultyCalculator _orderDifficultyCalculator;
    private readonly OrderCategoriesConfig? _orderCategoriesConfig;
    private readonly OrderStreakConfig[] _orderStreakConfigs;
    private readonly List<OrderRow> _orders = new();
    private readonly Dictionary<string, OrderRow> _ordersByOrderId = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HashSet<OrderRow>> _ordersByDifficulty = new();
    private readonly Dictionary<int, OrderDifficultyLevelsConfig.OrderDifficultyLevel> _orderDifficultyLevels = new();
    private readonly Random _random;

    /// <summary>
    /// Keeps the board's live records. Candidate config ids and item value ids must be unique (a repeat
    /// throws); missing rows and rows without an id are skipped with a warning.
    /// </summary>
    public OrderSelector(IEnumerable<OrderRow?> possibleOrders, IEnumerable<ItemValues>? itemValues,
        OrderDifficultyLevelsConfig? orderDifficultyLevels, OrderCategoriesConfig? orderCategoriesConfig,
        OrderStreakConfig[]? orderStreakConfigs, IItemFactoryConfig itemFactoryConfig, IReadOnlySet<string>? generatorLinesToExclude,
        GameboardStateDto? gameboardState, StorageStateDto? storageState, OrdersStateDto? ordersState, Random? random = null)
    {
        _random = random ?? EngineRandom.NewGenerator();
        _itemRelationshipCache = new ItemRelationshipCache(itemFactoryConfig, generatorLinesToExclude, MaxGeneratorSeriesDepth);
        var levels = orderDifficultyLevels?.OrderDifficultyLevels ?? Array.Empty<OrderDifficultyLevelsConfig.OrderDifficultyLevel>();
        _orderDifficultyCalculator = new OrderDifficultyCalculator(itemValues, levels);
        for (var i = 0; i < levels.Count; i++)
            if (levels[i] != null) _orderDifficultyLevels[i] = levels[i];
        _orderCategoriesConfig = orderCategoriesConfig;
        _orderStreakConfigs = orderStreakConfigs ?? Array.Empty<OrderStreakConfig>();
        _gameboardState = gameboardState ?? GameboardStateDto.Default;
        _storageState = storageState;
        _ordersState = ordersState ?? OrdersStateDto.Default;
        CacheOrders(possibleOrders);
    }

    public ItemRelationshipCache ItemRelationshipCache => _itemRelationshipCache;

    public OrderDifficultyCalculator OrderDifficultyCalculator => _orderDifficultyCalculator;

    /// <summary>The candidate rows, in their given order.</summary>
    public IReadOnlyList<OrderRow> Orders => _orders;

    /// <summary>The candidate row with the id; none for an empty or unknown id.</summary>
    public OrderRow? GetOrderById(string? orderId) =>
        !string.IsNullOrEmpty(orderId) && _ordersByOrderId.TryGetValue(orderId, out var row) ? row : null;

    /// <summary>
    /// The next default order. Returns an order whenever there is at least one candidate row; with none
    /// the cascade cannot be built and this throws <see cref="ArgumentException"/> (callers check first).
    /// </summary>
    public OrderRow? GetOrder(int currentPlayerLevel, int currentOrderStreak, string? lastTurnedInOrderId,
        ICollection<string>? orderIdsToOmit, IReadOnlyList<SpawnItemConfig>? spawnItemConfigsOnGameboard)
    {
        var streakOrder = TryGetAlreadyCompletedOrderFromOrderStreak(currentOrderStreak, lastTurnedInOrderId, ref orderIdsToOmit);
        if (streakOrder != null) return streakOrder;

        var available = new List<int>();
        foreach (var (difficulty, rows) in _ordersByDifficulty)
        {
            if (rows.Count > 0 && _orderDifficultyLevels.TryGetValue(difficulty, out var level) && level.MinPlayerLevelToUnlock <= currentPlayerLevel)
                available.Add(difficulty);
        }

        var activeCandidates = ActiveCandidateRows();
        while (true)
        {
            var difficulty = GetAndRemoveDifficulty(available);
            if (difficulty is { } d)
            {
                var notThisDifficulty = new DoesOrderNotMatchAllDifficultiesFilter(_ordersByDifficulty, new[] { d });
                if (activeCandidates.Any(row => !notThisDifficulty.Filter(row))) continue;
            }
            var sequence = GetFilterSequenceForCurrentGameState(currentPlayerLevel, lastTurnedInOrderId, ref orderIdsToOmit, spawnItemConfigsOnGameboard, difficulty);
            var order = GetOrderFromFilteredOrders(sequence);
            if (order != null || difficulty == null) return order;
        }
    }

    private void CacheOrders(IEnumerable<OrderRow?> possibleOrders)
    {
        foreach (var row in possibleOrders)
        {
            if (row == null)
            {
                EngineConsole.LogWarning("OrderSelector.CacheOrders: Order or order config ID missing: $null Order object found in array");
                continue;
            }
            if (string.IsNullOrEmpty(row.ConfigId))
            {
                EngineConsole.LogWarning("OrderSelector.CacheOrders: Order or order config ID missing: $'" + row.EngineId + "' has empty config ID.");
                continue;
            }
            _ordersByOrderId.Add(row.ConfigId, row);
            _orders.Add(row);
            var difficulty = _orderDifficultyCalculator.CalculateOrderDifficulty(row);
            if (!_ordersByDifficulty.TryGetValue(difficulty, out var set)) _ordersByDifficulty[difficulty] = set = new HashSet<OrderRow>();
            set.Add(row);
        }
    }

    // The streak's first attempt: by the current streak level's chance, an order the board can complete now.
    private OrderRow? TryGetAlreadyCompletedOrderFromOrderStreak(int currentOrderStreak, string? lastTurnedInOrderId, ref ICollection<string>? orderIdsToOmit)
    {
        if (_orderStreakConfigs.Length == 0) return null;
        var taken = false;
        foreach (var config in _orderStreakConfigs)
        {
            if (config == null || config.StreakLevel != currentOrderStreak) continue;
            if (_random.NextDouble() <= config.ChanceForCompletedOrder)
            {
                taken = true;
                break;
            }
        }
        if (!taken) return null;

        var lastSet = LastSet(lastTurnedInOrderId);
        orderIdsToOmit = OmitActive(orderIdsToOmit);
        var excluded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in ActiveCandidateRows())
        {
            foreach (var id in row.OrderItemsIds ?? Array.Empty<string>())
            {
                if (id == null) continue;
                excluded.Add(id);
                var chain = _itemRelationshipCache.GetOrderedMergeSequenceItemIds(id);
                for (var i = 0; i < chain.Count && !string.Equals(chain[i], id, StringComparison.Ordinal); i++) excluded.Add(chain[i]);
            }
        }
        var filters = new List<IFilter<OrderRow>>
        {
            new IsOrderReadyFilter(UsableBoardItemCounts()),
            new DoesOrderNotRequireSameGeneratorAsAssignedSpecialOrderCategoriesFilter(ActiveCategoryIds(), _orderCategoriesConfig, _itemRelationshipCache),
            new DoesOrderNotRequireSameItemsFilter(excluded),
            new OrderIdsCollectionDoesNotContainOrderIdFilter(lastSet),
            new OrderIdsCollectionDoesNotContainOrderIdFilter(orderIdsToOmit),
        };
        return GetOrderFromFilteredOrders(new FilterSequence<OrderRow>(filters, new List<OrderRow>(_orders)).ProcessFilters());
    }

    // Draws a difficulty by its level's weight and removes it from the set; none when the set is empty.
    private int? GetAndRemoveDifficulty(List<int> difficulties)
    {
        var weighted = new List<WeightedDifficultyLevel>();
        foreach (var difficulty in difficulties)
            if (_orderDifficultyLevels.TryGetValue(difficulty, out var level)) weighted.Add(new WeightedDifficultyLevel(difficulty, level.Weight));
        if (weighted.Count == 0) return null;
        var drawn = weighted.GetWeightedRandom(_random);
        if (drawn == null) return null;
        difficulties.Remove(drawn.Difficulty);
        return drawn.Difficulty;
    }

    private FilterSequence<OrderRow> GetFilterSequenceForCurrentGameState(int playerLevel, string? lastTurnedInOrderId,
        ref ICollection<string>? orderIdsToOmit, IReadOnlyList<SpawnItemConfig>? spawnItemConfigsOnGameboard, int? difficulty)
    {
        var lastSet = LastSet(lastTurnedInOrderId);
        orderIdsToOmit = OmitActive(orderIdsToOmit);

        var present = new HashSet<string>(UsableBoardItemCounts().Keys, StringComparer.Ordinal);
        foreach (var cell in _storageState?.itemsDtos ?? new List<StorageCellDto>())
            if (cell?.gameboardDto?.itemConfigId is { Length: > 0 } id) present.Add(id);

        var required = new HashSet<string>(StringComparer.Ordinal);
        var requiredRows = ActiveCandidateRows();
        if (GetOrderById(lastTurnedInOrderId) is { } last) requiredRows.Add(last);
        foreach (var row in requiredRows)
            foreach (var id in row.OrderItemsIds ?? Array.Empty<string>())
                if (!string.IsNullOrEmpty(id)) required.Add(id);
        var requiredLines = new HashSet<string>(required.Select(StringUtils.GetFirstTwoCharacters).Where(line => line.Length > 0), StringComparer.Ordinal);

        var filters = new List<IFilter<OrderRow>>
        {
            new OrderIdsCollectionDoesNotContainOrderIdFilter(orderIdsToOmit),
            new HasAllGeneratorsForOrderFilter(_itemRelationshipCache, present),
            new OrderIdsCollectionDoesNotContainOrderIdFilter(lastSet),
        };
        if (difficulty is { } d) filters.Add(new DoesOrderMatchDifficultyFilter(_ordersByDifficulty, d));
        if (playerLevel <= _FILTER_ORDERS_BY_TUTORIAL_ORDERS_GENERATORS_WHEN_AT_OR_BELOW_LEVEL)
            filters.Add(new DoesOrderNotRequireSameGeneratorAsAssignedSpecialOrderCategoriesFilter(ActiveCategoryIds(), _orderCategoriesConfig, _itemRelationshipCache));
        filters.Add(new DoesOrderNotRequireSameItemsFilter(required));
        filters.Add(new DoesOrderNotRequireSameLinesFilter(requiredLines));
        filters.Add(new AreAllGeneratorsForOrderOffCooldownFilter(spawnItemConfigsOnGameboard ?? Array.Empty<SpawnItemConfig>(), _itemRelationshipCache));
        filters.Add(new AreAnyLowerLevelItemsPresentForOrderItemsFilter(present, 100, 1, _itemRelationshipCache));
        filters.Add(new AreAnyLowerLevelItemsPresentForOrderItemsFilter(present, 1, 1, _itemRelationshipCache));
        return new FilterSequence<OrderRow>(filters, new List<OrderRow>(_orders)).ProcessFilters();
    }

    // The narrowest non-empty stage, filters given up from the last; a uniformly random row of it.
    private OrderRow? GetOrderFromFilteredOrders(FilterSequence<OrderRow> sequence)
    {
        var stage = sequence.GetCurrentFilteredItems();
        while (stage.Count == 0 && sequence.TryRemoveFilterAndGetFilteredItems(out var previous)) stage = previous!;
        return stage.Count == 0 ? null : stage.RandomElementUsing(_random);
    }

    private static HashSet<string> LastSet(string? lastTurnedInOrderId) =>
        string.IsNullOrEmpty(lastTurnedInOrderId) ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(StringComparer.Ordinal) { lastTurnedInOrderId };

    // The caller's collection extended with the ids of all active orders (a new set when none was given).
    private ICollection<string> OmitActive(ICollection<string>? orderIdsToOmit)
    {
        var omit = orderIdsToOmit ?? new HashSet<string>(StringComparer.Ordinal);
        foreach (var active in _ordersState.ActiveOrders)
            if (active?.orderId is { } id && !omit.Contains(id)) omit.Add(id);
        return omit;
    }

    private List<OrderRow> ActiveCandidateRows()
    {
        var rows = new List<OrderRow>();
        foreach (var active in _ordersState.ActiveOrders)
            if (GetOrderById(active?.orderId) is { } row) rows.Add(row);
        return rows;
    }

    private IEnumerable<string?> ActiveCategoryIds() => _ordersState.ActiveOrders.Select(active => active?.orderCategoryId);

    private Dictionary<string, int> UsableBoardItemCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var cell in _gameboardState.cells ?? new List<GameboardCellDto>())
        {
            var item = cell?.gameboardDto;
            if (item?.itemConfigId is not { Length: > 0 } id || !item.CanBeUsedForOrders()) continue;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        return counts;
    }

    /// <summary>A difficulty with its level's weight, for the weighted draw.</summary>
    public sealed class WeightedDifficultyLevel : IWeightedItem
    {
        public WeightedDifficultyLevel(int difficulty, float weight)
        {
            Difficulty = difficulty;
            Weight = weight;
        }

        public int Difficulty { get; }

        public float Weight { get; }
    }
}
