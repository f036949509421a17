using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.WeeklyEvents;
using Game.Tests.Board;
using Game.Tests.Economy.Orders;
using Game.Tests.Support;

namespace Game.Tests.Events.Weekly;

/// <summary>
/// The weekly event in code-built configurations and on the main board: a level-8 player on a Tuesday
/// (the test clock's zone is UTC, so local time is UTC), the board with only its two generators, a customer
/// line whose one order wants nothing the tests make, and a weekly configuration of the test's.
/// </summary>
internal static class WeeklyBoard
{
    /// <summary>Tuesday 3 March 2026, 10:00.</summary>
    public static readonly DateTimeOffset Tuesday = new(2026, 3, 3, 10, 0, 0, TimeSpan.Zero);

    /// <summary>Empty cells of the generators-only board (none of them in a blocked group).</summary>
    public static readonly int[] Free = [10, 11, 12, 16, 17, 18, 19];

    public static WeeklyEventsOrderConfig Order(string id, string item, int quantity = 1, string? second = null, int secondQuantity = 1,
        int coins = 0, int zestcoin = 0, int exp = 0, int points = 10, string[]? gifts = null) => new()
    {
        configId = id,
        orderItemIds = second == null ? [item] : [item, second],
        orderItemsQuantity = second == null ? [quantity] : [quantity, secondQuantity],
        coinsReward = coins,
        zestcoinReward = zestcoin,
        expReward = exp,
        eventPointsReward = points,
        rewardItemIds = gifts,
    };

    public static WeeklyEventsEventConfig Theme(string id, WeeklyEventsOrderConfig[] easy, WeeklyEventsOrderConfig[] hard) => new()
    {
        eventId = id,
        eventName = id,
        easyOrders = easy,
        hardOrders = hard,
    };

    /// <summary>A configuration of one theme (or <paramref name="themes"/>) with these levels; rewards default to coins 100 × level.</summary>
    public static WeeklyEventsConfig Config(int[]? points = null, UniversalRewardConfigNS[]? rewards = null, WeeklyEventsOrderConfig[]? easy = null,
        WeeklyEventsOrderConfig[]? hard = null, WeeklyEventsEventConfig[]? themes = null)
    {
        points ??= [0, 10, 20, 30];
        return new WeeklyEventsConfig
        {
            pointsForLevel = points,
            rewardsForLevel = rewards ?? points.Select((_, i) => new UniversalRewardConfigNS(0, 100 * (i + 1), 0, 0, 0, 0, 0, null)).ToArray(),
            eventConfigs = themes ??
            [
                Theme("test_week", easy ?? [Order("easy_1", "co_cookie_3"), Order("easy_2", "co_cookie_4")],
                    hard ?? [Order("hard_1", "d1_pastry_6", points: 30)]),
            ],
        };
    }

    /// <summary>The board at level 8 on <paramref name="start"/> with <paramref name="config"/> set before the board fills.</summary>
    public static BoardScene Open(WeeklyEventsConfig config, DateTimeOffset? start = null, GameState? state = null, bool keepCompleteOrdersPopup = true)
    {
        state ??= BoardScene.FreshState(8);
        var scene = OrdersBoard.Open([OrdersBoard.Row("customer", "hc_coffee_9")], line =>
        {
            if (WeeklyEventsPopupController.Instance is { } weekly) weekly.eventConfigs = config;
        }, state: state, level: 8, popup: keepCompleteOrdersPopup, start: start ?? Tuesday);
        return scene;
    }

    public static WeeklyEventsPopupController WeeklyPopup => WeeklyEventsPopupController.Instance!;

    public static WeeklyEventsStateDto Week => WeeklyEventsPopupController.WeeklyEventsState!;

    public static WeeklyEventsLineControllerScript Line => WeeklyEventsLineControllerScript.Instance!;

    /// <summary>The events of <paramref name="name"/> as their parameters (key → value text), in order.</summary>
    public static List<Dictionary<string, string>> Events(this RecordingAnalytics analytics, string name) =>
        analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value.ToString())).ToList();
}
