using Engine.Assets;
using Engine.Core;
using Framework.Tests.features;
using Framework.Tests.firebase;
using Framework.Tests.Support;
using TestSupport;
using Quorvanta.Features.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

/// <summary>
/// The top-bar events feature over a seeded "topUIEvents" document, with the scheduler, the valid categories of a
/// test asset, trusted time that moves only when the test says so (the device clock with it) and a recording
/// analytics sink. The document's schedule starts at <see cref="Start"/>: "spring" (72 h), "summer" (48 h), "spring".
/// </summary>
public abstract class TopUIEventsTest : CloudTest
{
    protected static readonly DateTimeOffset Start = new(2030, 1, 6, 0, 0, 0, TimeSpan.Zero);

    /// <summary>"spring" scores merges of level 3 and up (1 point) and of level 6 and up (3 points) over levels of 10, 20 and 30 points.</summary>
    protected const string Actions = """
        [{"_uI": "m3", "c": "merge", "v": [3], "o": [">="]}, {"_uI": "m6", "c": "merge", "v": [6], "o": [">="]},
         {"_uI": "sp", "c": "spawn", "v": [0], "o": [">"]}]
        """;

    protected const string Events = """
        [{"_uI": "spring", "n": "Spring Race", "c": "bean", "d": 72, "a": ["m3", "m6"], "m": [1, 3], "p": [10, 20, 30],
          "r": [{"i": ["gems", "coins"], "q": [5, 10]}, {"i": ["gems"], "q": [7]}, {"i": ["coins"], "q": [30]}], "hC": ["#C98B5B"], "pb": "#E8A24A"},
         {"_uI": "summer", "n": "Summer Race", "c": "bean", "d": 48, "a": ["sp"], "m": [2], "p": [4, 4, 4],
          "r": [{"i": ["gems"], "q": [1]}, {"i": ["coins"], "q": [2]}, {"i": ["gems"], "q": [3]}]}]
        """;

    protected readonly FixedLevelGetter Level = new() { Level = 10 };

    protected TopUIEventsTest()
    {
        Game.WallClockFollowsFrames = false;
        Game.WallClock.SetUtcNow(Start.AddHours(1));
        Time = new TrustedTime(Start.AddHours(1), Game.WallClock);
        AssetsFolder = Path.Combine(Game.DataPath, "assets");
        var categories = Path.Combine(AssetsFolder, "TopUIEvents", "ValidActionCategories");
        Directory.CreateDirectory(categories);
        File.WriteAllText(Path.Combine(categories, "test.json"), """{"kind": "TestCategories"}""");
        Assets.Root = AssetsFolder;
        TopUIEventsResourceLoader.RegisterValidActionCategoriesKind<TestCategories>(nameof(TestCategories));
        AnalyticsReporter.Register(Analytics);
    }

    private sealed class TestCategories : ValidActionCategoriesDataAsset
    {
        public override IReadOnlyList<string> ValidActionCategories => ["merge", "spawn", "order"];
    }

    internal TrustedTime Time { get; }

    protected string AssetsFolder { get; }

    protected RecordingAnalytics Analytics { get; } = new();

    protected TopUIEventsController Controller { get; private set; } = null!;

    protected FeatureScheduler Scheduler { get; private set; } = null!;

    protected TopUIEventsStateDto State => Controller.FeatureState!;

    protected TopUIEventStateDto? Entry => Controller.CurrentEventState;

    /// <summary>The document with the schedule "spring", "summer", "spring" from <paramref name="scheduleStart"/> (default <see cref="Start"/>).</summary>
    protected void SeedDocument(DateTimeOffset? scheduleStart = null, string actions = Actions, string events = Events) =>
        Seed("serverData/topUIEvents", $$$"""
            {"_uI": "topUIEvents", "_uA": {"$serverTimestamp": true}, "a": {{{actions}}}, "e": {{{events}}},
             "s": {"_uI": "main", "i": {{{(scheduleStart ?? Start).UtcTicks}}}, "e": ["spring", "summer", "spring"]}}
            """);

    /// <summary>Network time, the cloud and its sign-in, the scheduler and the feature, stepped until both are Available.</summary>
    protected void StartFeature(bool loadStates = false, Action<TopUIEventsController>? configure = null)
    {
        Await(TrustedTime.Query());
        StartSignedOut();
        CreateFeature(loadStates, configure);
    }

    protected void CreateFeature(bool loadStates, Action<TopUIEventsController>? configure = null)
    {
        Scheduler = new SceneObject("FeatureScheduler").AddComponent<FeatureScheduler>();
        Controller = new SceneObject("TopUIEvents").AddComponent<TopUIEventsController>(c =>
        {
            c._requiredLevelToUnlock = 5;
            c._currentLevelGetter = Level;
            c._newEventRetryIntervalSeconds = 2f;
            configure?.Invoke(c);
        });
        Game.Step();
        if (loadStates) TestSaveManager.LoadFeatureStates();
        else TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntilWithWorkers(() => Controller.Availability is not (FeatureAvailability.Pending or FeatureAvailability.RequiresInitialization)
                                        && Scheduler.IsFeatureAvailable);
    }

    /// <summary>Destroys both features and makes them again from what is on disk, as a restart does.</summary>
    protected void Restart()
    {
        // The scheduler forgets the feature first, as the end of a run leaves nothing waiting on it.
        Game.Run(Controller.Shutdown());
        SceneObject.Destroy(Controller.SceneObject);
        SceneObject.Destroy(Scheduler.SceneObject);
        Game.Step();
        CreateFeature(loadStates: true);
    }

    /// <summary>Scheduler cycles (about 0.5 s each), with real time for the cloud's workers.</summary>
    protected void Cycles(double seconds = 2)
    {
        var until = GameTime.UnscaledTime + seconds;
        Game.StepUntilWithWorkers(() => GameTime.UnscaledTime >= until);
    }

    /// <summary>Steps until an event is current.</summary>
    protected void StepUntilEventRuns() =>
        Game.StepUntilWithWorkers(() => Controller.CurrentEventConfiguration != null, TimeSpan.FromSeconds(20));

    protected EventActionResultWithLevelProgress? Merge(int level) => Controller.RecordEventAction("merge", level, 1);

    protected List<(string Name, Dictionary<string, string> Parameters)> Sent(string name) =>
        Analytics.Events.Where(e => e.Name == name).Select(e => (e.Name, e.Parameters.ToDictionary(p => p.Key, p => p.Value.ToString()))).ToList();

    public override void Dispose()
    {
        Time.Dispose();
        base.Dispose();
    }
}

/// <summary>Every analytics event sent through the fan-out, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsReporter
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public void LogEvent(string eventName, AnalyticsParameter[]? parameters) => Events.Add((eventName, parameters ?? []));

    public void SetUserProperty(string userProperty, string? value)
    {
    }
}
