using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.Orders;

/// <summary>
/// Stand-in until the orders line is built: it binds the board's orders record (putting a given record in
/// the saved game's place) and holds the active cards; items are neither assigned nor withdrawn.
/// </summary>
public class OrdersLineControllerScript : SceneBehaviour
{
    public readonly List<OrderControllerScript?> activeOrderControllers = new();

    private static OrdersLineControllerScript? _instance;

    static OrdersLineControllerScript() => StaticState.OnReset(() => _instance = null);

    public static OrdersLineControllerScript? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public OrdersStateDto? OrdersState { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Binds the orders record; it is stored through <paramref name="ordersStorage"/> into the saved game.</summary>
    public void InitOrdersConfig(OrdersStateDto? orders, Action<OrdersStateDto>? ordersStorage, Action? ordersSaveFunction)
    {
        OrdersState = orders ?? OrdersStateDto.Default;
        ordersStorage?.Invoke(OrdersState);
    }

    public void TryAddItemToOrders(GameboardItemComponent item)
    {
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
    }

    public bool NeedsItemForAnyOrder(string? itemId)
    {
        foreach (var card in activeOrderControllers)
            if (card != null && card.NeedsItemForOrder(itemId)) return true;
        return false;
    }

    public void UpdateOrderCategoryUnlockDisplays()
    {
    }
}
