using Engine.Assets;
using Engine.Core;
using Framework.Tests.features;
using Framework.Tests.firebase;
using Framework.Tests.Support;
using TestSupport;
using Framework.Tests.ui;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.microevents;

/// <summary>
/// The micro events feature over a seeded "microEvents" document, with the test kind registered and its
/// descriptor in the assets, a popup manager, the test kind's popup and trusted time that moves only when
/// the test says so (the device clock with it). Today is <see cref="Today"/>.
/// </summary>
public abstract class MicroEventsTest : CloudTest
{
    protected static readonly DateTimeOffset Today = new(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Definitions of the test kind: me_a and me_b share the category "energy"; me_c is "orders".</summary>
    protected const string Definitions = """
        [
          {"_uI": "me_a", "t": "testBoost", "c": "energy", "d": {"n": "Boost A", "f": 1.5}},
          {"_uI": "me_b", "t": "testBoost", "c": "energy", "d": {"n": "Boost B", "f": 2.0}},
          {"_uI": "me_c", "t": "testBoost", "c": "orders", "d": {"n": "Boost C", "f": 3.0}}
        ]
        """;

    protected readonly FixedLevelGetter Level = new() { Level = 10 };

    protected MicroEventsTest()
    {
        Game.WallClockFollowsFrames = false;
        Game.WallClock.SetUtcNow(Today.AddHours(9));
        Time = new TrustedTime(Today.AddHours(9), Game.WallClock);
        AssetsFolder = Path.Combine(Game.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(AssetsFolder, "MicroEvents", "Controllers"));
        Assets.Root = AssetsFolder;
        WriteDescriptor("TestBoostMicroEventController", """{"kind": "testBoost", "_requiredLevelToUnlock": 3, "flavour": "mint"}""");
        MicroEventControllerKinds.RegisterKind<TestBoostController, TestBoostTransformer>(TestBoostController.Kind);
    }

    internal TrustedTime Time { get; }

    protected string AssetsFolder { get; }

    protected MicroEventsController Controller { get; private set; } = null!;

    protected TestBoostController Boost => (TestBoostController)Controller.MicroEventControllersByType[TestBoostController.Kind];

    protected PopupManagerController Popups { get; private set; } = null!;

    protected TestBoostPopup Popup { get; private set; } = null!;

    protected DateTimeOffset Now => Quorvanta.Time.Runtime.TimeUtils.ServerTime ?? Game.WallClock.GetUtcNow();

    protected void WriteDescriptor(string name, string json) =>
        File.WriteAllText(Path.Combine(AssetsFolder, "MicroEvents", "Controllers", name + ".json"), json);

    /// <summary>A schedule entry of "s": the day as a timestamp, its index, duration and buffer in minutes.</summary>
    protected static string Entry(string id, string microEventId, DateTimeOffset day, int index, int duration, int buffer) =>
        $$"""{"_uI": "{{id}}", "m": "{{microEventId}}", "s": {"$timestamp": "{{day:yyyy-MM-ddTHH:mm:ssZ}}"}, "i": {{index}}, "d": {{duration}}, "b": {{buffer}}}""";

    protected void SeedDocument(params string[] entries) =>
        Seed("serverData/microEvents", $$"""{"_uI": "microEvents", "_uA": {"$serverTimestamp": true}, "e": {{Definitions}}, "s": [{{string.Join(", ", entries)}}]}""");

    /// <summary>Cloud, sign-in, popups and the feature, stepped until the feature and the test kind are Available.</summary>
    protected void StartFeature(bool withNetworkTime = true, bool loadStates = false)
    {
        if (withNetworkTime) Await(TrustedTime.Query());
        else Time.Offline();
        StartSignedOut();
        Popups = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
        Popup = TestBoostPopup.Create();
        CreateController(loadStates);
    }

    /// <summary>A new micro events controller (its type controllers with it), its states from disk or defaults.</summary>
    protected void CreateController(bool loadStates)
    {
        Controller = new SceneObject("MicroEvents").AddComponent<MicroEventsController>(c =>
        {
            c._requiredLevelToUnlock = 1;
            c._currentLevelGetter = Level;
        });
        Game.Step();
        if (loadStates) TestSaveManager.LoadFeatureStates();
        else TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntilWithWorkers(() => Controller.IsFeatureAvailable && Boost.Availability != FeatureAvailability.Pending);
    }

    /// <summary>Destroys the feature and makes it again from what is on disk, as a restart does.</summary>
    protected void Restart()
    {
        SceneObject.Destroy(Controller.SceneObject);
        Game.Step();
        CreateController(loadStates: true);
    }

    /// <summary>Enough frames for several update passes (0.5 s each) and popup ticks (1 s).</summary>
    protected void Passes(double seconds = 2.5) => Game.StepSeconds(seconds);

    protected MicroEventsStateDto State => Controller.FeatureState!;

    /// <summary>Grants through the registrar and steps until the grant's start has run its course.</summary>
    protected void Grant(string id, int minutes)
    {
        var grant = Quorvanta.Inventory.Runtime.InventoryRegistrar.Transact([new(id, minutes)]);
        Game.StepUntil(() => grant.IsCompleted, 600);
        grant.GetAwaiter().GetResult();
    }

    /// <summary>A calm moment: a scene change ends.</summary>
    protected static void SceneChangeEnds() => Quorvanta.Utils.Runtime.SceneManagerHelper.SetSceneChangeInProgress("Board", false);

    protected DateTimeOffset EndOf(string id) => new(State.RunningEventIdsToEndAtTicks[id], TimeSpan.Zero);

    public override void Dispose()
    {
        Time.Dispose();
        base.Dispose();
    }
}
