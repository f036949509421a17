/*
 * Drives the popup that hands in ready orders, on a board scene whose orders line is fed by four
 * fixed rows. OpenThree gives the line three open slots filled with a, b and c, so d can only
 * arrive once one of them is completed. The tests put items on cells, step the game until the
 * popup accepts a tap, collect, and then compare the line, the saved state and the player's
 * balances. Popup and Line read static instances, so a scene has to be open before either is used.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Orders;
using Engine.Core;
using Engine.Tweening;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
using static Game.Tests.Economy.Orders.OrdersBoard;
using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Game.Tests.Economy.Orders;

/// <summary>The complete-orders popup: ready orders in one showing, the order streak and its reward, ad doubling.</summary>
public sealed class CompleteOrdersPopupTests
{
    private static readonly OrderRow A = Row("a", "hc_coffee_2");
    private static readonly OrderRow B = Row("b", "co_cookie_2");
    private static readonly OrderRow C = Row("c", "d1_pastry_2");
    /// <summary>
    /// Left out of the initial sequence, so it is the row that moves into the slot freed by the
    /// first completed order.
    /// </summary>
    private static readonly OrderRow D = Row("d", "ic_iced_2", smart: true);

    /// <summary>
    /// Turns each tuple into a weighted transaction. A level given one reward leaves the draw a
    /// single outcome, which is what lets tests expect exact amounts.
    /// </summary>
    private static OrderStreakConfig Level(int streak, bool facing, params (string Id, int Quantity, float Weight)[] rewards) => new()
    {
        _streakLevel = streak,
        _isStreakLevelPlayerFacing = facing,
        _rewards = rewards.Select(r => new WeightedInventoryTransaction(r.Id, r.Quantity, r.Weight)).ToArray(),
    };

    /// <summary>
    /// The amounts differ per level and add up to 12, so a level skipped or paid twice shows in the
    /// energy total.
    /// </summary>
    private static readonly OrderStreakConfig[] ThreeLevels =
        [Level(1, true, ("energy", 2, 1)), Level(2, true, ("energy", 4, 1)), Level(3, true, ("energy", 6, 1))];

    /// <summary>
    /// Builds on OrdersBoard.Open, which blanks the line's settings first. The callback "more" runs
    /// last and can therefore override anything set here.
    /// </summary>
    private static Board.BoardScene OpenThree(OrderStreakConfig[] streaks, bool supportsStreaks = true, Action<OrdersLineControllerScript>? more = null,
        bool popup = true) =>
        Open([A, B, C, D], line =>
        {
            line._initialOrdersSequence = [A, B, C];
            // One entry per slot, each the number of completed orders that opens it; three zeros
            // show a, b and c from the start.
            line._completedOrdersRequiredForDefaultOrderSlots = [0, 0, 0];
            line._orderStreakConfigs = streaks;
            line._supportsOrderStreaks = supportsStreaks;
            more?.Invoke(line);
        }, popup: popup);

    /// <summary>
    /// Usable only while a scene opened with its popup is alive; the null-forgiving mark hides a
    /// missing instance until the first member access.
    /// </summary>
    private static BrewnixCompleteOrdersPopup Popup => BrewnixCompleteOrdersPopup.Instance!;

    private static void PutAll(Board.BoardScene scene)
    {
        scene.Put(10, "hc_coffee_2");
        scene.Put(11, "co_cookie_2");
        scene.Put(12, "d1_pastry_2");
    }

    /// <summary>
    /// Run this before each collect, because the popup needs game steps to present an order. The
    /// limit of 600 makes a popup that never gets there fail instead of hang.
    /// </summary>
    private static void WaitForTap(Board.BoardScene scene) => scene.Game.StepUntil(() => Popup.IsCollectAvailable, 600, because: "an order is presented");

    [Fact]
    public void Orders_ready_together_are_presented_in_one_showing_with_streaks_one_two_three()
    {
        using var scene = OpenThree(ThreeLevels);
        PutAll(scene);
        var streaks = new List<int>();
        var titles = new List<string>();
        var presented = new List<string?>();

        for (var i = 0; i < 3; i++)
        {
            // Streak, title and order are read before the tap, since collecting moves the popup on
            // to the next order. The first pass already reads 1, so the streak is raised when an
            // order is presented, not when it is collected.
            WaitForTap(scene);
            streaks.Add(Line.CurrentOrderStreak);
            titles.Add(Popup.StreakTitleText);
            presented.Add(((OrderControllerScript)Popup.CurrentReadyOrder!).orderConfig!.configId);
            Popup.CollectFullScreenClicked();
        }
        scene.Game.StepUntil(() => !Popup.IsShowing, 300, because: "the popup closes after the last order");

        Assert.Equal([1, 2, 3], streaks);
        Assert.Equal(["Order streak x1!", "Order streak x2!", "Order streak x3!"], titles);
        Assert.Equal(["a", "b", "c"], presented);
        Assert.Equal(3, scene.State.ordersState!.ordersCompleted);
        // Starting energy of 100 plus the three level rewards gives 112.
        Assert.Equal(100 + 2 + 4 + 6, scene.User.energy);

        // By now d has a slot. Its streak reads 1 rather than 4, so a streak does not carry over
        // from one showing to the next.
        scene.Put(16, "ic_iced_2");
        WaitForTap(scene);
        Assert.Equal(1, Line.CurrentOrderStreak);
    }

    [Fact]
    public void An_order_no_longer_ready_when_its_turn_comes_is_dropped()
    {
        using var scene = OpenThree([]);
        scene.Put(10, "hc_coffee_2");
        scene.Put(11, "co_cookie_2");
        WaitForTap(scene);

        // The item for b goes while a is still on display, so b is queued but can no longer be
        // filled. Collecting a must then close the popup instead of presenting b.
        scene.Clear(11);
        Popup.CollectFullScreenClicked();
        scene.Game.StepSeconds(3);

        Assert.False(Popup.IsShowing);
        Assert.Empty(Popup.ReadyOrders);
        // b keeps its slot although it was dropped from the queue; only a has left, and d joins at
        // the end.
        Assert.Equal(["b", "c", "d"], Shown());
        Assert.Equal(1, scene.State.ordersState!.ordersCompleted);
    }

    /// <summary>
    /// Each level pays ten times its number. With levels 1 and 3, streak 2 matches nothing and
    /// gives null, while streak 5 over levels 1 to 3 is past the top and pays 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 5, 30)]
    [InlineData(new[] { 1, 3 }, 2, null)]
    [InlineData(new[] { 1, 3 }, 3, 30)]
    [InlineData(new[] { 1, 2, 3 }, 2, 20)]
    public void The_streak_takes_its_level_or_beyond_the_last_the_top_one(int[] levels, int streak, int? energy)
    {
        var configs = levels.Select(l => Level(l, true, ("energy", l * 10, 1))).ToArray();
        using var scene = OpenThree(configs);
        for (var i = 0; i < streak; i++) Line.IncrementOrderStreak();

        Assert.Equal(energy, Line.GetOrderStreakReward(false)?.Quantity);
    }

    [Fact]
    public void The_streak_seeds_come_from_the_engine_source_and_repeat_for_its_seed()
    {
        using var scene = OpenThree(ThreeLevels);
        // Both the streak and the engine's random state are put back before the three draws;
        // without either reset the second run would not start from the same point.
        List<int> Seeds()
        {
            Line.ResetOrderStreak();
            Engine.Core.EngineRandom.InitState(5);
            return Enumerable.Range(0, 3).Select(_ => { Line.IncrementOrderStreak(); return Line.CurrentOrderStreakSeed; }).ToList();
        }

        var first = Seeds();
        Assert.Equal(first, Seeds());
        // Guards against a constant seed, which would pass the repeat check above.
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void A_level_whose_rewards_are_all_locked_gives_none_and_the_order_is_still_turned_in()
    {
        RecordingLogger? log = null;
        // The logger is registered while the line is being configured, so it is listening before
        // any order can become ready.
        using var scene = OpenThree([Level(1, true, ("cash", 5, 1))], more: _ => log = RecordingLogger.Register());
        scene.Put(10, "hc_coffee_2");

        WaitForTap(scene);
        Assert.Equal("", Popup.StreakTitleText);
        Popup.CollectFullScreenClicked();
        scene.Game.StepSeconds(3);

        Assert.Equal(1, scene.State.ordersState!.ordersCompleted);
        Assert.Equal(0, scene.User.zestgold);
        Assert.Contains(log!.Lines, l => l is { Level: LogLevel.Error, Message: "No unlocked rewards found for order streak level 1." });
    }

    [Fact]
    public void The_reward_shown_is_granted_and_the_ad_doubles_the_same_reward()
    {
        // Three possible rewards mean the test cannot know which one is drawn, so it takes the id
        // and amount from the view and follows those.
        var levels = new[] { Level(1, true, ("energy", 5, 1), ("gems", 2, 1), ("coins", 7, 1)) };
        using var scene = OpenThree(levels, more: line => line._showRewardedAd = () => true);
        Popup._isRewardedAdAvailable = () => true;
        scene.Put(10, "hc_coffee_2");
        WaitForTap(scene);
        var shown = Popup._orderStreakRewardView!;
        var (id, quantity) = (shown.ItemId!, shown.Quantity);
        // Asking the line again must give the reward already on display; a fresh draw on each call
        // could grant something other than what was shown.
        Assert.Equal((id, quantity), (Line.GetOrderStreakReward(false)!.InventoryIdentifier, Line.GetOrderStreakReward(false)!.Quantity));
        var before = InventoryRegistrar.GetAmountOwned(id);

        scene.Game.Tap(Popup._orderStreakAdRewardButton!.SceneObject);
        scene.Game.StepSeconds(3);

        // The ad pays twice the shown amount in total, not on top of a normal grant: 5 energy
        // becomes 10, not 15.
        Assert.Equal(before + 2 * quantity, InventoryRegistrar.GetAmountOwned(id));
        Assert.Equal(1, scene.State.ordersState!.ordersCompleted);
    }

    [Fact]
    public void Without_streaks_no_title_or_reward_shows_and_the_streak_reads_zero()
    {
        // The levels do carry rewards, so only the switch can be what hides them.
        using var scene = OpenThree(ThreeLevels, supportsStreaks: false);
        scene.Put(10, "hc_coffee_2");

        WaitForTap(scene);

        Assert.Equal(0, Line.CurrentOrderStreak);
        Assert.Equal("", Popup.StreakTitleText);
        Assert.False(Popup._orderStreakRewardPanel!.ActiveSelf);
    }

    [Fact]
    public void A_streak_reward_is_granted_once_even_when_its_flight_is_cut_short()
    {
        using var scene = OpenThree(ThreeLevels);
        scene.Put(10, "hc_coffee_2");
        WaitForTap(scene);

        Popup.CollectFullScreenClicked();
        // Killing the tweens stops the reward in mid-flight and settling pays what is still
        // pending. The three seconds after that leave time for a second payment to show, which
        // would lift the balance above 102.
        Tweens.KillAll();
        PendingCredit.SettleAll();
        scene.Game.StepSeconds(3);

        Assert.Equal(102, scene.User.energy);
    }

    [Fact]
    public void The_popup_shows_only_in_the_scene_its_last_order_was_queued_in()
    {
        // The scene is opened without its popup because the test adds one by hand and queues the
        // order itself.
        using var scene = OpenThree([], popup: false);
        var popup = new SceneObject("Popup").AddComponent<BrewnixCompleteOrdersPopup>();
        scene.Put(10, "hc_coffee_2");
        popup.SetupPopup(Card("a"));
        Assert.True(popup.CanShowPopup());

        SceneManager.Register("Elsewhere", _ => { });
        // Activation is held back, so the answer has to change as soon as another scene is being
        // loaded, not when it takes over.
        SceneManagerHelper.LoadSceneAsync("Elsewhere").AllowSceneActivation = false;

        Assert.False(popup.CanShowPopup());
    }
}
