/*
 * Joins a main board scene with an online world in which micro events run, so that a test can
 * grant an event, let time pass and look at generators and popups. Open creates the board first,
 * because the online side is started on that board's game. Grants and time go through the online
 * side, while cells are read from the scene. The static properties give the controllers and popups
 * of the running game and need an open board.
 */
using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Game.Tests.Board;
using Quorvanta.MicroEvents.Runtime;
using TestSupport;

namespace Game.Tests.Events.MicroEvents;

/// <summary>The main board with the micro events running online (<see cref="MicroEventsOnline"/>).</summary>
internal sealed class MicroEventsBoard : IDisposable
{
    private MicroEventsBoard(BoardScene scene, MicroEventsOnline online)
    {
        Scene = scene;
        Online = online;
    }

    public BoardScene Scene { get; }

    public MicroEventsOnline Online { get; }

    public OnlineWorld World => Online.World;

    public HeadlessGame Game => Scene.Game;

    public static MicroEventsController Controller => MicroEventsOnline.Controller;

    public static EnergySelectorMicroEventController EnergySelector => EnergySelectorMicroEventController.Instance!;

    public static ZestcoinMultiplierMicroEventController Zestcoin => ZestcoinMultiplierMicroEventController.Find()!;

    public static EnergySelectorMicroEventPopup EnergyPopup => EnergySelectorMicroEventPopup.Instance!;

    public static ZestcoinMultiplierMicroEventPopup ZestcoinPopup => ZestcoinMultiplierMicroEventPopup.Instance!;

    /// <summary>The board at <paramref name="level"/>, online, with <paramref name="scheduleEntries"/> as the document's "s".</summary>
    public static MicroEventsBoard Open(int level = 5, params string[] scheduleEntries)
    {
        var scene = BoardScene.Open(level: level, withCompleteOrdersPopup: false);
        return new MicroEventsBoard(scene, MicroEventsOnline.Start(scene.Game, scheduleEntries));
    }

    public void Grant(string id, int minutes) => Online.Grant(id, minutes);

    public void Passes(double seconds = 2.5) => Online.Passes(seconds);

    /// <summary>
    /// The cell must hold an item that can spawn; an empty cell fails here with a null reference.
    /// </summary>
    public SpawnItemControllerScript Generator(int cell) => Scene.Item(cell)!.spawnItemController!;

    public void Dispose()
    {
        // The board is taken down first, while the online side it ran with is still there.
        Scene.Dispose();
        Online.Dispose();
    }
}
