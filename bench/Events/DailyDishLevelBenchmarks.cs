using BenchmarkDotNet.Attributes;
using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Engine.Core;
using TestSupport;

namespace Benchmarks.Events;

/// <summary>
/// Generating one daily dish level, as the level scene does on the main thread when it starts a new level:
/// the shipped generator settings over the shipped catalogue's lines, for the first standard level and for
/// the largest bonus level (the most merges to split).
/// </summary>
[MemoryDiagnoser]
public class DailyDishLevelBenchmarks
{
    private HeadlessGame _game = null!;
    private DailyDishLevelGenerator _generator = null!;
    private DailyDishLevelConfig _first = null!;
    private DailyDishLevelConfig _largest = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _generator = new SceneObject("Generator").AddComponent<DailyDishLevelGenerator>(DailyDishesAssets.Apply);
        _generator.InitializeLines(ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main").MergeSequencesItems);
        _generator.SetSeed(20261227);
        var levels = DailyDishesAssets.LoadLevels(DailyDishesAssets.LoadControllerSettings().levels);
        _first = levels[0];
        _largest = levels.MaxBy(l => l.MaximumMoves)!;
        _game.Step();
    }

    [Benchmark(Baseline = true, Description = "generate the first dish")]
    public DailyDishLevelData FirstDish() => Generate(_first);

    [Benchmark(Description = "generate the largest bonus dish")]
    public DailyDishLevelData LargestDish() => Generate(_largest);

    private DailyDishLevelData Generate(DailyDishLevelConfig level) =>
        _generator.GenerateDailyDishLevel(level.MinimumOrderItemLevel, level.GameboardWidth, level.GameboardHeight, level.MinimumMoves, level.MaximumMoves);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
