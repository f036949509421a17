using System.Collections;
using Brewnix.State;

namespace Brewnix.Gameboard;

/// <summary>
/// A garden board: it keeps its board and orders in memory only, so it always starts from its layout and
/// saves nothing.
/// </summary>
public class GardenLevelControllerScript : LevelDescriptionControllerScript
{
    private OrdersStateDto _ordersStateDto = OrdersStateDto.Default;
    private readonly GameboardStateDto _gameboardStateDto = GameboardStateDto.Default;

    public override GameboardStateDto? GameboardState => _gameboardStateDto;

    public override StorageStateDto? StorageState => null;

    public override OrdersStateDto? OrdersState => _ordersStateDto;

    protected override Action? _OrdersStateSaveFunction => () => { };

    protected override Action<OrdersStateDto>? _OrdersStateStorageLocation => orders => _ordersStateDto = orders;

    protected override IEnumerator StartGameboard()
    {
        var fromSave = LoadFromData();
        yield return InitializeGameboard(fromSave ? GameboardStateInitializationType.FromGameboardState : GameboardStateInitializationType.FromLevelDescriptionConfig, false);
    }
}
