/*
 * Times OrderSelector.GetOrder alone: Setup loads the shipped rows and settings, fills the board,
 * storage and order states by hand, and hands them to one selector. Loading therefore stays
 * outside the measured time. The same selector and generator list serve each call of a run, so
 * state the selector keeps carries over between calls.
 */
using BenchmarkDotNet.Attributes;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Assets;
using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Brewnix;
using TestSupport;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Benchmarks.Orders;

/// <summary>
/// One choice of a new default order by the selector over the whole shipped order table, on a full main
/// board (every cell taken, every generator ready), a part-filled storage and three active orders.
/// </summary>
[MemoryDiagnoser]
public class OrderSelectorBenchmarks
{
    private HeadlessGame _game = null!;
    private OrderSelector _selector = null!;
    private List<SpawnItemConfig> _generators = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        var catalogue = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main");
        var rows = AirtableAssetCache<OrderRow>.LoadRows(AirtableAssetCache<OrderRow>.DefaultRowsPath);
        var values = AirtableAssetCache<ItemValues>.LoadRows(AirtableAssetCache<ItemValues>.DefaultRowsPath);
        var settings = Assets.Load<OrdersLineSettings>(OrdersLineSettings.MainAssetPath);

        var templates = catalogue.MergeSequencesItems.SelectMany(line => line.mergeSequencesItems).ToList();
        var board = GameboardStateDto.Default;
        // Stepping by 7 modulo the template count mixes the merge lines: with 40 templates, cells
        // 0, 5 and 6 take templates 0, 35 and 2.
        for (var cell = 0; cell < 63; cell++)
            board.cells!.Add(new GameboardCellDto { index = cell, gameboardDto = new GameboardItemDto(templates[(cell * 7) % templates.Count].ItemId) });
        var storage = StorageStateDto.Default;
        foreach (var id in new[] { "hc_coffee_4", "te_tea_3", "d2_cake_2", "co_cookie_5" })
            storage.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto(id) });
        var orders = OrdersStateDto.Default;
        foreach (var id in new[] { "smart_hc_3", "smart_co_4", "line_tp_2" })
            orders.ActiveOrders.Add(new ActiveOrderState { orderId = id, orderCategoryId = id.StartsWith("line") ? "line.tp" : "default" });

        // Single makes setup throw when a category names an order id that is missing from the rows
        // or listed twice.
        var categories = new OrderCategoriesConfig(settings._orderCategories
            .Select(c => new OrderCategoryConfig(c._categoryId, c._orders.Select(id => rows.Single(r => r.ConfigId == id)).ToArray())).ToArray());
        // Only SmartOrder rows go in directly, though the categories above draw on all rows; the
        // fixed seed repeats the same random sequence in each run.
        _selector = new OrderSelector(rows.Where(r => r.SmartOrder), values, new OrderDifficultyLevelsConfig(settings._orderDifficultyLevels), categories,
            settings._orderStreakConfigs, catalogue, new HashSet<string>(OrdersLineControllerScript.GeneratorLinesToExclude), board, storage, orders, new Random(7));
        // Generators come from the whole catalogue, not from the cells filled above.
        _generators = templates.Where(t => t.spawnItemConfig != null)
            .Select(t => new SpawnItemConfig { itemId = t.ItemId, spawnDto = new SpawnItemDto { activated = true, availableCount = 10 } }).ToList();
    }

    /// <summary>
    /// The hash set is built inside the measured call, so its allocation counts in the memory
    /// figure.
    /// </summary>
    [Benchmark]
    public OrderRow? GetOrder() => _selector.GetOrder(12, 2, "smart_d1_4", new HashSet<string> { "line_tp_1", "line_tp_2" }, _generators);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
