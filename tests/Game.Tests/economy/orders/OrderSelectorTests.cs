/*
 * Tests how the next order is picked from a set of rows, and checks the difficulty calculator and
 * two order filters on their own. The board, storage and orders state live in instance fields that
 * a test edits before asking for an order; xUnit builds a new instance per test, so the edits stay
 * apart. Selector joins that state with the static catalogue and the item values. Where chance is
 * involved, a test draws repeatedly so that one lucky pick cannot pass.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using ReriDiraDovo.Runtime.Brewnix;
using TestSupport;
using static Game.Tests.Support.CatalogueFixture;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Economy.Orders;

/// <summary>
/// The order selector over a small catalogue: lines "aa" and "bb" (levels 1 to 4) made by the generators
/// ga_gen_1 and gb_gen_1, both on the board unless a test says otherwise.
/// </summary>
public sealed class OrderSelectorTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly GameboardStateDto _board = GameboardStateDto.Default;
    private readonly StorageStateDto _storage = StorageStateDto.Default;
    private readonly OrdersStateDto _orders = OrdersStateDto.Default;

    public OrderSelectorTests()
    {
        // Both generators stand on the board from the start, so both lines can be made; a test
        // that wants an unmakeable line removes one.
        Cell(0, "ga_gen_1");
        Cell(1, "gb_gen_1");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each generator yields only level 1 of its line, so higher levels depend on merging. The
    /// generators form lines of their own, and "line.ga" refers to that generator line, not to
    /// "aa".
    /// </summary>
    private static readonly DataAssetItemFactoryConfig Catalogue = BoardCatalogue("main",
        Line(MergeSequenceType.Cookies, Item("aa_x_1", 1), Item("aa_x_2", 2), Item("aa_x_3", 3), Item("aa_x_4", 4)),
        Line(MergeSequenceType.Coins, Item("bb_x_1", 1), Item("bb_x_2", 2), Item("bb_x_3", 3), Item("bb_x_4", 4)),
        Line(MergeSequenceType.HerbSeeds, Generator("ga_gen_1", 1, "aa_x_1")),
        Line(MergeSequenceType.Herbs, Generator("gb_gen_1", 1, "bb_x_1")));

    private void Cell(int index, string id) => _board.cells!.Add(new GameboardCellDto { index = index, gameboardDto = new GameboardItemDto(id) });

    private static OrderRow Order(string id, string item, int quantity = 1) =>
        new() { ConfigId = id, EngineId = id, Gameboard = "main", OrderItemsIds = [item], OrderItemsQuantity = [quantity], SmartOrder = true };

    /// <summary>
    /// Values double with each level, giving 1, 2, 4 and 8 gems for levels 1 to 4 in both lines.
    /// </summary>
    private static ItemValues[] Values() =>
        new[] { "aa", "bb" }.SelectMany(line => Enumerable.Range(1, 4).Select(level => new ItemValues { PieceId = $"{line}_x_{level}", PieceValueGems = 1 << (level - 1) })).ToArray();

    /// <param name="seed">The selector's own generator; none draws from the engine's random source, as the game does.</param>
    private OrderSelector Selector(OrderRow[] rows, OrderDifficultyLevelsConfig? levels = null, OrderStreakConfig[]? streaks = null, int? seed = 1) =>
        new(rows, Values(), levels, new OrderCategoriesConfig(new OrderCategoryConfig("line.ga", [])), streaks, Catalogue, null, _board, _storage, _orders,
            seed is { } s ? new Random(s) : null);

    /// <summary>
    /// A generator counts as ready with its activation and charges set together: activated with 5
    /// charges, or not activated with none.
    /// </summary>
    private static List<SpawnItemConfig> Generators(bool gaReady, bool gbReady) =>
    [
        new() { itemId = "ga_gen_1", spawnDto = new SpawnItemDto { activated = gaReady, availableCount = gaReady ? 5 : 0 } },
        new() { itemId = "gb_gen_1", spawnDto = new SpawnItemDto { activated = gbReady, availableCount = gbReady ? 5 : 0 } },
    ];

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(10.5f, 1)]
    [InlineData(40f, 1)]
    [InlineData(500f, 2)]
    public void A_difficulty_is_the_first_level_whose_gem_threshold_covers_the_order(float gems, int difficulty)
    {
        // Thresholds are inclusive, so 10 still fits the first level while 10.5 moves to index 1.
        // A value above the last threshold, such as 500, takes the last index, and an empty table
        // gives -1.
        var levels = new OrderDifficultyLevelsConfig.OrderDifficultyLevel[] { new(10, 1, 1), new(40, 1, 1), new(100, 1, 1) };

        Assert.Equal(difficulty, new OrderDifficultyCalculator(Values(), levels).CalculateOrderDifficulty(gems));
        Assert.Equal(-1, new OrderDifficultyCalculator(Values(), []).CalculateOrderDifficulty(gems));
    }

    [Fact]
    public void An_order_is_worth_its_items_values_times_their_quantities()
    {
        var levels = new OrderDifficultyLevelsConfig.OrderDifficultyLevel[] { new(4, 1, 1), new(8, 1, 1), new(100, 1, 1) };
        var calculator = new OrderDifficultyCalculator(Values(), levels);

        // Two aa_x_2 are worth 2 * 2 = 4 and just fit the first threshold; two aa_x_3 are worth 8
        // and need the second. An id without a value adds nothing, so even five of them stay at
        // difficulty 0.
        Assert.Equal(0, calculator.CalculateOrderDifficulty(Order("x", "aa_x_2", 2)));
        Assert.Equal(1, calculator.CalculateOrderDifficulty(Order("x", "aa_x_3", 2)));
        Assert.Equal(0, calculator.CalculateOrderDifficulty(Order("x", "zz_unknown_1", 5)));
    }

    [Fact]
    public void A_board_whose_only_smart_order_is_active_still_gets_it()
    {
        var only = Order("only", "aa_x_2");
        // An active order is normally passed over, but with no other row to offer the selector
        // repeats it rather than returning null.
        _orders.ActiveOrders.Add(new ActiveOrderState { orderId = "only", orderCategoryId = "default" });

        Assert.Same(only, Selector([only]).GetOrder(1, 0, null, null, Generators(true, true)));
    }

    [Fact]
    public void An_order_active_or_just_turned_in_is_left_out_while_another_fits()
    {
        var active = Order("active", "aa_x_2");
        var last = Order("last", "aa_x_3");
        var other = Order("other", "bb_x_2");
        _orders.ActiveOrders.Add(new ActiveOrderState { orderId = "active", orderCategoryId = "default" });
        var selector = Selector([active, last, other]);

        // One row is active and one was just turned in, which leaves a single candidate; ten draws
        // make sure neither of the others slips through.
        for (var i = 0; i < 10; i++) Assert.Same(other, selector.GetOrder(1, 0, "last", null, Generators(true, true)));
    }

    /// <summary>
    /// At level 8 the active "line.ga" order rules out "a", whose item comes from ga_gen_1, so "b"
    /// wins although its generator is empty. At level 9 that rule no longer applies and the charged
    /// generator decides for "a".
    /// </summary>
    [Theory]
    [InlineData(8, "b")]
    [InlineData(9, "a")]
    public void Up_to_level_eight_orders_keep_off_the_generators_of_an_active_line_category(int playerLevel, string expected)
    {
        // The active "line.ga" order belongs to no candidate row; only gb_gen_1 is without charges.
        _orders.ActiveOrders.Add(new ActiveOrderState { orderId = "tutorial", orderCategoryId = "line.ga" });
        var selector = Selector([Order("a", "aa_x_2"), Order("b", "bb_x_2")]);

        Assert.Equal(expected, selector.GetOrder(playerLevel, 0, null, null, Generators(gaReady: true, gbReady: false))!.ConfigId);
    }

    [Fact]
    public void Orders_whose_lines_the_board_cannot_make_come_only_when_nothing_else_is_left()
    {
        // The generator list passed below still reports gb_gen_1 as ready, so it is the board's
        // contents that decide whether a line can be made.
        _board.cells!.RemoveAll(c => c.gameboardDto!.itemConfigId == "gb_gen_1");
        var selector = Selector([Order("a", "aa_x_2"), Order("b", "bb_x_2")]);

        for (var i = 0; i < 10; i++) Assert.Equal("a", selector.GetOrder(1, 0, null, null, Generators(true, true))!.ConfigId);
    }

    [Fact]
    public void A_difficulty_already_active_is_not_drawn_again()
    {
        // Orders worth up to 2 gems fall into the first difficulty and "hard", worth 8, into the
        // second. easy1 is active and occupies the first, which shuts out easy2 as well and leaves
        // only "hard".
        var levels = new OrderDifficultyLevelsConfig(new OrderDifficultyLevelsConfig.OrderDifficultyLevel(2, 1, 100), new OrderDifficultyLevelsConfig.OrderDifficultyLevel(8, 1, 1));
        var easyActive = Order("easy1", "aa_x_2");
        _orders.ActiveOrders.Add(new ActiveOrderState { orderId = "easy1", orderCategoryId = "default" });
        var selector = Selector([easyActive, Order("easy2", "bb_x_2"), Order("hard", "aa_x_4")], levels);

        for (var i = 0; i < 10; i++) Assert.Equal("hard", selector.GetOrder(1, 0, null, null, Generators(true, true))!.ConfigId);
    }

    [Fact]
    public void With_a_sure_streak_chance_and_nothing_ready_the_streak_attempt_still_gives_a_row()
    {
        // A chance of 1 forces the attempt at a completable order, and the configured level
        // matches the streak of 2 passed in. Nothing on the board fills the row, so the selector
        // has to fall back to an ordinary pick.
        var streaks = new[] { new OrderStreakConfig { _streakLevel = 2, _chanceForCompletedOrder = 1f } };
        var rows = new[] { Order("a", "aa_x_2") };

        Assert.Same(rows[0], Selector(rows, streaks: streaks).GetOrder(1, 2, null, null, Generators(false, false)));
    }

    [Fact]
    public void During_a_streak_an_order_the_board_can_complete_now_is_preferred()
    {
        // This item fills order "b" at once, while "a" and "c" would still have to be made.
        Cell(5, "bb_x_3");
        var streaks = new[] { new OrderStreakConfig { _streakLevel = 1, _chanceForCompletedOrder = 1f } };
        var selector = Selector([Order("a", "aa_x_2"), Order("b", "bb_x_3"), Order("c", "aa_x_3")], streaks: streaks);

        for (var i = 0; i < 10; i++) Assert.Equal("b", selector.GetOrder(1, 1, null, null, Generators(true, true))!.ConfigId);
    }

    // The game gives the selector no generator of its own: its draws then come from the engine's seeded source.
    [Theory]
    [InlineData(42)]
    [InlineData(null)]
    public void A_seeded_selector_repeats_its_choices(int? seed)
    {
        // Odd numbers use "bb" and even ones "aa", with the level cycling: o1 wants bb_x_2, o4
        // wants aa_x_1. Each of the four resulting items is wanted by two rows.
        var rows = Enumerable.Range(1, 8).Select(i => Order("o" + i, (i % 2 == 0 ? "aa" : "bb") + "_x_" + (1 + i % 4))).ToArray();
        List<string> Choices()
        {
            // Needed for the null case, where draws come from the engine's source and would
            // otherwise carry on from the first run. With a seed, building a new selector already
            // restarts the sequence.
            Engine.Core.EngineRandom.InitState(HeadlessGame.RandomSeed);
            var selector = Selector(rows, seed: seed);
            return Enumerable.Range(0, 12).Select(_ => selector.GetOrder(3, 0, null, null, Generators(true, true))!.ConfigId).ToList();
        }

        var a = Choices();
        Assert.Equal(a, Choices());
        // A selector stuck on one order would also repeat itself, so the choices have to vary too.
        Assert.True(a.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void An_order_is_ready_only_when_the_board_holds_its_whole_quantity(int onBoard, bool ready)
    {
        var counts = new Dictionary<string, int> { ["aa_x_2"] = onBoard };

        Assert.Equal(ready, new IsOrderReadyFilter(counts).Filter(Order("a", "aa_x_2", 2)));
    }

    /// <summary>
    /// For aa_x_3 only aa_x_2 counts: aa_x_1 is two levels down, and the wanted item itself is not
    /// lower. A wanted aa_x_1 has nothing beneath it, so there the item itself is accepted.
    /// </summary>
    [Theory]
    [InlineData("aa_x_1", "aa_x_1", true)]
    [InlineData("aa_x_3", "aa_x_2", true)]
    [InlineData("aa_x_3", "aa_x_1", false)]
    [InlineData("aa_x_3", "aa_x_3", false)]
    public void The_item_one_level_below_a_wanted_one_counts_as_a_lower_level_item(string wanted, string present, bool kept)
    {
        var cache = new ItemRelationshipCache(Catalogue, null, 3);

        Assert.Equal(kept, new AreAnyLowerLevelItemsPresentForOrderItemsFilter([present], 1, 1, cache).Filter(Order("a", wanted)));
    }
}
