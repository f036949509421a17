using Brewnix.MicroEvents;
using Brewnix.State;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using TestSupport;

namespace Game.Tests.Events.MicroEvents;

/// <summary>
/// The game's micro events running in an open game scene: online over a "microEvents" document of the
/// test's (the shipped definitions and a few more, no schedule unless given), trusted time that moves only
/// when the test says so, and the features handed their records as a fresh game's load does, stepped until
/// they run. Grant an event to have it run; advance the time past its end to have it end.
/// </summary>
internal sealed class MicroEventsOnline : IDisposable
{
    /// <summary>The shipped definitions, a sure raise of two levels ("me_energy_sure"), further multipliers and the card multiplier.</summary>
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
          {"_uI": "me_zestcoin_whole", "t": "zestcoinMultiplier", "c": "orders", "d": {"n": "Rush", "m": 2}},
          {"_uI": "me_cards_x1_5", "t": "cardMultiplier", "c": "cards", "d": {"n": "BRNX/MicroEvents/CardMultiplierName"}}
        ]
        """;

    private readonly HeadlessGame _game;

    private MicroEventsOnline(HeadlessGame game, OnlineWorld world)
    {
        _game = game;
        World = world;
    }

    public OnlineWorld World { get; }

    public static MicroEventsController Controller => FeatureControllerBase.GetFeatureController<MicroEventsController>()!;

    /// <summary>Goes online in the open scene of <paramref name="game"/> (its player level decides what may run).</summary>
    public static MicroEventsOnline Start(HeadlessGame game, params string[] scheduleEntries)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (SaveManager.Instance!.CurrentLevel < MicroEventsInstaller.RequiredLevelToUnlock)
            throw new InvalidOperationException("Micro events run from level " + MicroEventsInstaller.RequiredLevelToUnlock + "; open the scene at that level.");
        var seed = Path.Combine(game.DataPath, "seed");
        Directory.CreateDirectory(seed);
        File.WriteAllText(Path.Combine(seed, "microEvents.json"), $$"""
            {"path": "serverData/microEvents", "fields": {"_uI": "microEvents", "_uA": {"$serverTimestamp": true},
             "e": {{Definitions}}, "s": [{{string.Join(", ", scheduleEntries)}}] } }
            """);
        var world = OnlineWorld.Open(game, seedFolder: seed);
        SaveManager.Instance!.InitializeFeatureStatesToDefaults();
        world.SignIn();
        game.WaitUntilAvailable<MicroEventsController>();
        game.WaitUntilAvailable<EnergySelectorMicroEventController>();
        game.WaitUntilAvailable<ZestcoinMultiplierMicroEventController>();
        game.WaitUntilAvailable<Quorvanta.Collections.Runtime.CardMultiplierMicroEventController>();
        return new MicroEventsOnline(game, world);
    }

    /// <summary>A schedule entry of "s" for the UTC day of <paramref name="day"/>.</summary>
    public static string Entry(string id, string microEventId, DateTimeOffset day, int index, int duration, int buffer) =>
        $$$"""{"_uI": "{{{id}}}", "m": "{{{microEventId}}}", "s": {"$timestamp": "{{{day.UtcDateTime.Date:yyyy-MM-ddTHH:mm:ssZ}}}"}, "i": {{{index}}}, "d": {{{duration}}}, "b": {{{buffer}}}}""";

    /// <summary>Grants the micro event through the registrar and steps until its popup has activated it.</summary>
    public MicroEventsOnline Grant(string id, int minutes)
    {
        var grant = InventoryRegistrar.Transact([new InventoryTransaction(id, minutes)]);
        _game.StepUntil(() => grant.IsCompleted, 600, because: "the grant's popup activates the event");
        grant.GetAwaiter().GetResult();
        return this;
    }

    /// <summary>Moves the trusted time on by <paramref name="span"/> and steps through a few update passes.</summary>
    public void Advance(TimeSpan span)
    {
        World.Advance(span);
        Passes();
    }

    /// <summary>Enough frames for the micro events' update passes (0.5 s) and the popups' ticks (1 s).</summary>
    public void Passes(double seconds = 2.5) => _game.StepSeconds(seconds);

    public void Dispose() => World.Dispose();
}
