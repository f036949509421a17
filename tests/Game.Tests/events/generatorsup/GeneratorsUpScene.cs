using Brewnix.Gameboard;
using Brewnix.GeneratorsUp;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.GeneratorsUp;

/// <summary>
/// The empty main board of a level-10 player with the generators-up controller of the run: generators put at
/// cells with saved experience, experience granted through the inventory, and the controller's flights
/// stepped to their end. The coffee maker line needs 10, 20, 40 and 80 experience to leave levels 1 to 4.
/// </summary>
internal sealed class GeneratorsUpScene : IDisposable
{
    /// <summary>From the start of a flight to the experience being applied.</summary>
    public const double FlightSeconds = GeneratorsUpController.TooltipDelay + GeneratorsUpController.ApplyDelay;

    private GeneratorsUpScene(BoardScene board)
    {
        Board = board;
        Log = RecordingLogger.Register();
    }

    public BoardScene Board { get; }

    public RecordingLogger Log { get; }

    public static GeneratorsUpController Controller => GeneratorsUpController.Instance!;

    public static GeneratorsUpCompletedPopup Popup => GeneratorsUpCompletedPopup.Instance!;

    public static PopupManagerController Popups => PopupManagerController.Instance!;

    public GameState State => Board.State;

    public List<GeneratorsUpItemDto> Pending => State.generatorsUpState!.generatorsUpItems!;

    public static GeneratorsUpScene Open(GameState? state = null) => new(BoardExtrasFixture.OpenEmpty(10, state));

    /// <summary>A generator in an empty cell holding <paramref name="xp"/> experience.</summary>
    public GameboardItemComponent Put(int cell, string id, int xp = 0)
    {
        var item = Board.Put(cell, id);
        item.spawnItemController!.spawnItemConfig.spawnDto!.xp = xp;
        return item;
    }

    /// <summary>Grants experience items as any reward does.</summary>
    public void Grant(string xpId, int quantity) => Board.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(xpId, quantity)]));

    /// <summary>Steps past the next tick and the whole flight it starts.</summary>
    public void StepPastFlight() => Board.Game.StepSeconds(1.05 + FlightSeconds + 0.1);

    public List<GeneratorUpTooltip> Tooltips() =>
        SceneObject.FindObjectsOfType<GeneratorUpTooltip>().Where(t => !t.IsDestroyed && !t.SceneObject.IsDestroyPending).ToList();

    public SpawnItemDto? SavedRecord(int cell) => State.gameboard!.cells!.FirstOrDefault(c => c.index == cell)?.spawnDto;

    public void Dispose() => Board.Dispose();
}
