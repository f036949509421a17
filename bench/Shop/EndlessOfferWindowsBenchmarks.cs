using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Offers.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;
using TestSupport;

namespace Benchmarks.Shop;

/// <summary>
/// A large "offers" document: up to 3,000 endless offers, each with a window of this week, in the game as the app starts
/// it (level 8, the embedded cloud). One scheduler batch that starts every window and saves what it changed (a fresh
/// scheduler over the running offers controller, its entries cleared first), and the running offers asked once, as the
/// offer buttons do every tick. Two sizes, to show the cost grows with the windows and no faster.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class EndlessOfferWindowsBenchmarks
{
    [Params(1000, 3000)]
    public int Windows { get; set; }

    private HeadlessGame _game = null!;
    private OnlineWorld _world = null!;
    private OffersController _offers = null!;
    private SchedulerProcessor _scheduler = null!;
    private readonly List<RunningOffer> _running = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        var seed = Directory.CreateDirectory(Path.Combine(_game.DataPath, "seed")).FullName;
        File.WriteAllText(Path.Combine(seed, "offers.json"), OffersDocument(_game.WallClock.GetUtcNow(), Windows));
        _world = OnlineWorld.Open(_game, seedFolder: seed);
        var user = UserStateDto.Default;
        (user.level, user.lastRewardedLevel) = (8, 8);
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        OfflineStart.SaveFinishedTutorial();
        BrewnixGame.Start();
        _game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromMinutes(10));
        _offers = OffersController.Instance!;
        _game.StepUntilWithWorkers(() => _offers.GetRunningOffers().Count == Windows, TimeSpan.FromMinutes(10));
        Console.WriteLine($"// {_offers.GetRunningOffers().Count} running offers");
    }

    [IterationSetup(Target = nameof(StartAllWindows))]
    public void ClearEntries()
    {
        _offers.InitializeDataToDefaultInMemory();
        var now = (DateTimeOffset?)_world.Time.Answer;
        var state = SchedulerState.Default;
        _scheduler = new SchedulerProcessor(() => Task.CompletedTask, () => state, _ => Task.FromResult(now));
    }

    [Benchmark(Description = "one scheduler batch starting every window, saved")]
    public int StartAllWindows()
    {
        var registered = _scheduler.Register(_offers);
        while (!registered.IsCompleted) _game.Host.Step(0);
        var cycle = _scheduler.UpdateAsync();
        while (!cycle.IsCompleted) _game.Host.Step(0);
        // The frame that follows the batch (where a save deferred to its end is written).
        _game.Host.Step(0);
        return _offers.FeatureState!.EndlessOffersByDatedOfferId.Count;
    }

    [Benchmark(Description = "running offers asked once")]
    public int RunningOffers()
    {
        _offers.GetRunningOffers(_running);
        return _running.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _game.Dispose();
    }

    private static string OffersDocument(DateTimeOffset now, int windowCount)
    {
        var from = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var to = new DateTimeOffset(now.UtcDateTime.Date.AddDays(7), TimeSpan.Zero).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var offers = new StringBuilder();
        var windows = new StringBuilder();
        for (var i = 0; i < windowCount; i++)
        {
            var separator = i == 0 ? "" : ",";
            offers.Append(CultureInfo.InvariantCulture, $$$"""{{{separator}}}{"_uI": "o{{{i}}}", "n": "Offer {{{i}}}", "l": 3, "s": [{"_uI": "s0", "p": {"i": "free", "q": 1}, "r": [{"i": "coins", "q": 5}]}]}""");
            windows.Append(CultureInfo.InvariantCulture, $$$"""{{{separator}}}{"_uI": "w{{{i}}}", "o": "o{{{i}}}", "s": {"$timestamp": "{{{from}}}"}, "e": {"$timestamp": "{{{to}}}"}}""");
        }
        return $$$"""{"path": "serverData/offers", "fields": {"_uI": "offers", "_uA": {"$serverTimestamp": true}, "e": [{{{offers}}}], "s": [{{{windows}}}]}}""";
    }
}
