using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Brewnix.State;
using Game.Tests.Board;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using TestSupport;

namespace Game.Tests.Events.MicroEvents;

/// <summary>
/// The main board online: the game's micro events over a "microEvents" document of the test's (the shipped
/// definitions and a few of the test's own, no schedule unless given), trusted time that moves only when the
/// test says so, and the features handed their records as a fresh game's load does, stepped until they run.
/// </summary>
internal sealed class MicroEventsBoard : IDisposable
{
    /// <summary>The shipped definitions, a sure raise of two levels ("me_energy_sure") and further multipliers.</summary>
    public const string Definitions = """
        [
          {"_uI": "me_energy_selector", "t": "energySelector", "c": "energy", "d": {"n": "BRNX/MicroEvents/EnergySelectorName", "t": [
            {"es": 1, "sli": [0], "slp": [1.0]}, {"es": 2, "sli": [0, 1], "slp": [0.5, 0.5]}, {"es": 4, "sli": [0, 1, 2], "slp": [0.3, 0.4, 0.3]}]}},
          {"_uI": "me_energy_sure", "t": "energySelector", "c": "energy", "d": {"n": "Sure Raise", "t": [
            {"es": 1, "sli": [0], "slp": [1.0]}, {"es": 3, "sli": [2], "slp": [1.0]}]}},
          {"_uI": "me_zestcoin_x1_5", "t": "zestcoinMultiplier", "c": "orders", "d": {"n": "BRNX/MicroEvents/ZestcoinMultiplierName", "m": 1.5}},
          {"_uI": "me_zestcoin_x2", "t": "zestcoinMultiplier", "c": "orders", "d": {"n": "BRNX/MicroEvents/ZestcoinMultiplierName", "m": 2.0}},
          {"_uI": "me_zestcoin_x1_25", "t": "zestcoinMultiplier", "c": "orders", "d": {"n": "Rush", "m": 1.25}},
          {"_uI": "me_zestcoin_x1_2", "t": "zestcoinMultiplier", "c": "orders", "d": {"n": "Rush", "m": 1.2}},
          {"_uI": "me_zestcoin_whole", "t": "zestcoinMultiplier", "c": "orders", "d": {"n": "Rush", "m": 2}}
        ]
        """;

    private MicroEventsBoard(BoardScene scene, OnlineWorld world)
    {
        Scene = scene;
        World = world;
    }

    public BoardScene Scene { get; }

    public OnlineWorld World { get; }

    public HeadlessGame Game => Scene.Game;

    public static MicroEventsController Controller => FeatureControllerBase.GetFeatureController<MicroEventsController>()!;

    public static EnergySelectorMicroEventController EnergySelector => EnergySelectorMicroEventController.Instance!;

    public static ZestcoinMultiplierMicroEventController Zestcoin => ZestcoinMultiplierMicroEventController.Find()!;

    public static EnergySelectorMicroEventPopup EnergyPopup => EnergySelectorMicroEventPopup.Instance!;

    public static ZestcoinMultiplierMicroEventPopup ZestcoinPopup => ZestcoinMultiplierMicroEventPopup.Instance!;

    /// <summary>The board at <paramref name="level"/>, online, with <paramref name="scheduleEntries"/> as the document's "s".</summary>
    public static MicroEventsBoard Open(int level = 5, params string[] scheduleEntries)
    {
        var scene = BoardScene.Open(level: level);
        var seed = Path.Combine(scene.Game.DataPath, "seed");
        Directory.CreateDirectory(seed);
        File.WriteAllText(Path.Combine(seed, "microEvents.json"), $$"""
            {"path": "serverData/microEvents", "fields": {"_uI": "microEvents", "_uA": {"$serverTimestamp": true},
             "e": {{Definitions}}, "s": [{{string.Join(", ", scheduleEntries)}}] } }
            """);
        var world = OnlineWorld.Open(scene.Game, seedFolder: seed);
        SaveManager.Instance!.InitializeFeatureStatesToDefaults();
        world.SignIn();
        var board = new MicroEventsBoard(scene, world);
        scene.Game.StepUntilWithWorkers(() => Controller.IsFeatureAvailable && EnergySelector.IsFeatureAvailable && Zestcoin.IsFeatureAvailable);
        return board;
    }

    /// <summary>A schedule entry of "s" for the UTC day of <paramref name="day"/>.</summary>
    public static string Entry(string id, string microEventId, DateTimeOffset day, int index, int duration, int buffer) =>
        $$$"""{"_uI": "{{{id}}}", "m": "{{{microEventId}}}", "s": {"$timestamp": "{{{day.UtcDateTime.Date:yyyy-MM-ddTHH:mm:ssZ}}}"}, "i": {{{index}}}, "d": {{{duration}}}, "b": {{{buffer}}}}""";

    /// <summary>Grants the micro event through the registrar and steps until its popup has activated it.</summary>
    public void Grant(string id, int minutes)
    {
        var grant = InventoryRegistrar.Transact([new InventoryTransaction(id, minutes)]);
        Game.StepUntil(() => grant.IsCompleted, 600, because: "the grant's popup activates the event");
        grant.GetAwaiter().GetResult();
    }

    /// <summary>Enough frames for the micro events' update passes (0.5 s) and the popups' ticks (1 s).</summary>
    public void Passes(double seconds = 2.5) => Game.StepSeconds(seconds);

    public MicroEventsStateDto State => Controller.FeatureState!;

    public SpawnItemControllerScript Generator(int cell) => Scene.Item(cell)!.spawnItemController!;

    public void Dispose()
    {
        Scene.Dispose();
        World.Dispose();
    }
}
