using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.App.Orders;

/// <summary>
/// The main board with three orders ready at once: the complete-orders popup presents the first, which
/// is served automatically, and then presents the second under its streak ribbon. Opened with
/// <c>--scene orders</c>. With <c>--scene orders-info</c> a level-7 player's first customer wants a coffee and
/// croissant, and a tap on that item opens its info popup.
/// </summary>
internal static class OrdersScene
{
    public const string Name = "orders";
    public const string InfoName = "orders-info";

    /// <summary>Open cells of a level-4 board that the demo fills with the items of the three orders.</summary>
    private static readonly (int Cell, string Item)[] DemoItems =
        { (9, "hc_coffee_2"), (10, "hc_coffee_2"), (16, "co_cookie_4"), (22, "d1_pastry_3"), (23, "co_cookie_2") };

    private static readonly (string Order, int Avatar)[] DemoOrders = { ("smart_hc_2", 0), ("smart_co_4", 8), ("smart_d1_3", 5) };

    /// <summary>A level-7 player's first customer wants a coffee and croissant.</summary>
    private static readonly (string Order, int Avatar)[] InfoOrders = { ("smart_hc_7", 3) };

    public static void Build()
    {
        Open(DemoGame(4, 8, DemoItems, DemoOrders));
        new SceneObject("OrdersDemo").AddComponent<OrdersSceneDemo>();
    }

    public static void BuildInfo()
    {
        Open(DemoGame(7, 30, [], InfoOrders));
        new SceneObject("OrderInfoDemo").AddComponent<OrderInfoDemo>();
    }

    private static void Open(GameState state)
    {
        ShowcaseSave.Load(state);
        BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
    }

    // The main layout and the given items on the board, the orders in the line, the orders served so far.
    private static GameState DemoGame(int level, int served, (int Cell, string Item)[] items, (string Order, int Avatar)[] active)
    {
        var state = FreshBoardGame.NewState();
        var user = state.userState!;
        user.level = level;
        user.lastRewardedLevel = level;
        user.exp = 12;
        user.zestcoin = 140;
        user.coins = 320;
        user.gems = 25;
        var layout = GameboardLayoutAsset.Load().levelDescriptionConfig.gameboardItems;
        var cells = state.gameboard!.cells!;
        for (var i = 0; i < layout.Length; i++)
            if (!string.IsNullOrEmpty(layout[i]?.itemConfigId)) cells.Add(new GameboardCellDto { index = i, gameboardDto = layout[i].DeepCopy() });
        foreach (var (cell, item) in items) cells.Add(new GameboardCellDto { index = cell, gameboardDto = new GameboardItemDto(item) });
        var orders = state.ordersState!;
        orders.ordersCompleted = served;
        orders._OrdersCompletedByCategory[ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID] = served;
        foreach (var (order, avatar) in active)
            orders.ActiveOrders.Add(new ActiveOrderState { orderId = order, orderCategoryId = ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID, avatarIndex = avatar });
        return state;
    }
}

/// <summary>Serves the first presented order as soon as it may be tapped, so the second shows its streak.</summary>
internal sealed class OrdersSceneDemo : SceneBehaviour
{
    private bool _served;

    protected override void Update()
    {
        if (_served || BrewnixCompleteOrdersPopup.Instance is not { IsCollectAvailable: true } popup) return;
        _served = true;
        popup.CollectFullScreenClicked();
    }
}

/// <summary>Once the line shows the coffee and croissant order, opens that item's info as a tap on it does.</summary>
internal sealed class OrderInfoDemo : SceneBehaviour
{
    protected override void Update()
    {
        if (GameTime.Time < 0.5f || OrdersLineControllerScript.Instance is not { } line) return;
        var card = line.activeOrderControllers.FirstOrDefault(c => c?.orderConfig?.configId == "smart_hc_7");
        if (card == null) return;
        card.Order1InfoClicked();
        Enabled = false;
    }
}
