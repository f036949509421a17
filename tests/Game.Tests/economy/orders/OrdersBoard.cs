using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Game.Tests.Board;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Economy.Orders;

/// <summary>
/// The main board with an orders line of hand-made rows: only the two starting generators stay on the
/// board (cells 24 and 38) unless a test keeps the layout, and the line's settings are the test's.
/// </summary>
internal static class OrdersBoard
{
    public const int Maker = 24;
    public const int Oven = 38;

    public static OrderRow Row(string id, string item, int quantity = 1, int zestcoin = 10, int xp = 3, string? second = null, int secondQuantity = 1,
        bool smart = false, string? rewardItem = null)
    {
        var rewards = new List<string> { "zestcoin", "xp" };
        var amounts = new List<int> { zestcoin, xp };
        if (rewardItem != null)
        {
            rewards.Add(rewardItem);
            amounts.Add(1);
        }
        return new OrderRow
        {
            EngineId = id,
            ConfigId = id,
            Gameboard = "main",
            OrderItemsIds = second == null ? [item] : [item, second],
            OrderItemsQuantity = second == null ? [quantity] : [quantity, secondQuantity],
            RewardIds = rewards.ToArray(),
            RewardQuantities = amounts.ToArray(),
            SmartOrder = smart,
        };
    }

    /// <summary>Opens the board with the rows and the line settings that <paramref name="configure"/> sets.</summary>
    public static BoardScene Open(OrderRow[] rows, Action<OrdersLineControllerScript>? configure = null, GameState? state = null, int level = 1,
        bool keepLayout = false, bool popup = true, DateTimeOffset? start = null)
    {
        return BoardScene.Open(state, level, keepLayout ? null : OnlyGenerators, start: start, withCompleteOrdersPopup: popup, editOrders: line =>
        {
            line._ordersCache!._airtableAssets = rows;
            line._initialOrdersSequence = Array.Empty<OrderRow>();
            line._excessItemOrders = Array.Empty<OrderRow>();
            line._orderCategoriesConfig = new OrderCategoriesConfig();
            line._orderStreakConfigs = Array.Empty<OrderStreakConfig>();
            line._orderZestcoinScalingPerLevel = Array.Empty<float>();
            line._orderExpRewardScalingPerLevel = Array.Empty<float>();
            line._completedOrdersRequiredForDefaultOrderSlots = [0];
            configure?.Invoke(line);
        });
    }

    private static void OnlyGenerators(GameboardLayoutAsset layout)
    {
        var items = layout.levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < items.Length; i++)
            if (i != Maker && i != Oven) items[i] = new GameboardItemDto();
    }

    public static OrdersLineControllerScript Line => OrdersLineControllerScript.Instance!;

    /// <summary>The live cards' order ids in line order (preview cards left out).</summary>
    public static List<string?> Shown() => Line.activeOrderControllers.Where(c => c is { IsDestroyed: false }).Select(c => c!.orderConfig?.configId).ToList();

    public static OrderControllerScript Card(string id) => Line.activeOrderControllers.First(c => c?.orderConfig?.configId == id)!;

    public static List<string?> Saved(BoardScene scene) => scene.State.ordersState!.ActiveOrders.Select(o => o.orderId).ToList();
}
