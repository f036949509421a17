using Brewnix.TopUIEvents;
using Engine.Core;
using TestSupport;
using Game.Tests.Board;
using Game.Tests.Support;
using Platform.Cloud;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Game.Tests.Events.TopUI;

/// <summary>
/// The main board with the top-bar events on the shipped "topUIEvents" seed: the embedded cloud publishes
/// assets/serverdata, trusted time (the device clock with it) stands at the given moment inside the seeded
/// windows, the player is past the unlock level, and the scheduler and the controller run as the game makes them.
/// Seeded windows run back to back from 2024-01-01 in 8-day rounds: Latte Race (merges) for 72 h, Bakery Blitz
/// (spawns, energy, merges) for 48 h, Order Frenzy (orders, earned Zestcoin, merges) for 72 h.
/// </summary>
internal sealed class TopUIEventsBoard : IDisposable
{
    /// <summary>Inside the Latte Race of 2026-03-03 to 2026-03-06.</summary>
    public static readonly DateTimeOffset LatteRace = new(2026, 3, 3, 9, 0, 0, TimeSpan.Zero);

    /// <summary>Inside the Bakery Blitz of 2026-02-26 to 2026-02-28.</summary>
    public static readonly DateTimeOffset BakeryBlitz = new(2026, 2, 27, 9, 0, 0, TimeSpan.Zero);

    /// <summary>Inside the Order Frenzy of 2026-02-28 to 2026-03-03 (the headless game's default day).</summary>
    public static readonly DateTimeOffset OrderFrenzy = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private TopUIEventsBoard(BoardScene scene, TrustedTime time, CloudApp app)
    {
        Scene = scene;
        Time = time;
        App = app;
    }

    public BoardScene Scene { get; }

    public HeadlessGame Game => Scene.Game;

    public TrustedTime Time { get; }

    public CloudApp App { get; }

    public RecordingAnalytics Analytics { get; } = RecordingAnalytics.Register();

    public RecordingLogger Log { get; } = RecordingLogger.Register();

    public TopUIEventsController Controller { get; private set; } = null!;

    public TopUIEventsFloatingPanel Panel => SceneObject.FindFirstObjectOfType<TopUIEventsFloatingPanel>()!;

    public TopUIEventsLevelUpGiftPopup Gift => TopUIEventsLevelUpGiftPopup.Instance!;

    public TopUIEventStateDto? Entry => Controller.CurrentEventState;

    /// <summary>The board at <paramref name="now"/> with the event of that moment running.</summary>
    public static TopUIEventsBoard Open(DateTimeOffset now, int level = TopUIEventsInstaller.RequiredLevelToUnlock)
    {
        var scene = BoardScene.Open(level: level, start: now, withCompleteOrdersPopup: false);
        scene.Game.WallClockFollowsFrames = false;
        var time = new TrustedTime(now, scene.Game.WallClock);
        var app = CloudContent.OpenShippedCloud(scene.Game.DataPath);
        var board = new TopUIEventsBoard(scene, time, app);
        board.Run(TrustedTime.Query());
        board.Run(FirebaseResolver.CheckAndFixFirebaseDependencies());
        new SceneObject("FirebaseAuthManager").AddComponent<FirebaseAuthManager>();
        scene.Game.Step();
        board.Controller = TopUIEventsInstaller.InstallPersistent();
        scene.Game.Step();
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers().ToList()) feature.InitializeDataToDefaultInMemory();
        scene.Game.StepUntilWithWorkers(() => board.Controller.CurrentEventConfiguration != null, TimeSpan.FromSeconds(20));
        scene.Game.Step();
        return board;
    }

    public void Run(Task task) => Game.StepUntilWithWorkers(() => task.IsCompleted, TimeSpan.FromSeconds(20));

    /// <summary>Merges two new items of <paramref name="id"/> in two empty cells into one of the next level, and clears both cells.</summary>
    public void Merge(string id)
    {
        var cells = EmptyCells().Take(2).ToList();
        Scene.Put(cells[0], id);
        Scene.Put(cells[1], id);
        Scene.Drag(cells[0], cells[1]);
        Scene.Clear(cells[0]);
        Scene.Clear(cells[1]);
    }

    public void PutInEmptyCell(string id) => Scene.Put(EmptyCells().First(), id);

    private IEnumerable<int> EmptyCells() =>
        Enumerable.Range(0, Scene.Built.Cells.Count).Where(i => Scene.Cell(i).IsEmpty() && !IsLockedGroupCell(i));

    // Cells of a group that opens at a later level stay out, though they may look empty.
    private bool IsLockedGroupCell(int cell) =>
        Scene.Built.Groups.Any(g => g._unblocksAtLevel > Scene.User.level && g._cellsToUnblock.Any(c => c != null && c.cellIndex == cell));

    public List<Dictionary<string, string>> Sent(string name) =>
        Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value.ToString())).ToList();

    public void Dispose()
    {
        Time.Dispose();
        App.Dispose();
        Scene.Dispose();
    }
}
