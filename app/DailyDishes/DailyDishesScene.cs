using Brewnix.Configs;
using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.DailyDishes;

/// <summary>
/// Showcase scenes of the daily dishes on a level-8 save in the second day of a run. "dailydishes": the main
/// board with the daily dishes popup open (the first dish claimed, the second waiting to be claimed, the
/// third current with its free play, the rest locked). "dailydish-level": the same save enters the current dish, which is
/// in progress with its order ready; the order is served and the board counts the tips.
/// </summary>
internal static class DailyDishesScene
{
    public const string PopupName = "dailydishes";
    public const string LevelName = "dailydish-level";

    public static void Register(string name)
    {
        BrewnixGame.RegisterScenes();
        SceneManager.Register(name, _ =>
        {
            ShowcaseSave.Load(DemoGame(withLevelInProgress: name == LevelName));
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("DailyDishesDemo").AddComponent<DailyDishesDemo>(d => d.EnterLevel = name == LevelName);
        });
        SceneManager.LoadScene(name);
    }

    private static GameState DemoGame(bool withLevelInProgress)
    {
        var state = FreshBoardGame.NewState();
        var user = state.userState!;
        user.level = 8;
        user.lastRewardedLevel = 8;
        user.energy = 76;
        user.coins = 1240;
        user.gems = 38;
        user.zestcoin = 210;
        // The coins, energy and gems pickups have been seen, so the tips may be any of them.
        state.unlockedState!.unlockedItems = new Dictionary<string, List<string>>
        {
            ["cs"] = ["cs_cs_1"],
            ["en"] = ["en_en_1"],
            ["ge"] = ["ge_ge_1"],
        };
        var layout = GameboardLayoutAsset.Load().levelDescriptionConfig.gameboardItems;
        var cells = state.gameboard!.cells!;
        for (var i = 0; i < layout.Length; i++)
            if (!string.IsNullOrEmpty(layout[i]?.itemConfigId)) cells.Add(new GameboardCellDto { index = i, gameboardDto = layout[i].DeepCopy() });

        var runStart = Clock.LocalNow.Date.AddDays(-1);
        var dishes = DailyDishesStateDto.Default;
        dishes.startDateTimeTicks = runStart.Ticks;
        dishes.expiryDateTimeTicks = runStart.AddDays(7).Ticks;
        dishes.currentDailyDishLevelIndex = 2;
        dishes.claimedDailyDishLevelIndexes = [0];
        dishes.freePlayDto = new DailyDishesFreePlayDto { lastFreePlayGrantDateTimeTicks = Clock.LocalNow.Ticks, currentFreePlayLevelIndex = 2 };
        dishes.hasShownInfo = true;
        if (withLevelInProgress) AddLevelInProgress(dishes);
        state.dailyDishesState = dishes;
        return state;
    }

    // Dish 3 in progress: its order (a latte and a cake) is on the board already, among the pieces still to merge.
    private static void AddLevelInProgress(DailyDishesStateDto dishes)
    {
        (int Cell, string Item)[] board =
        [
            (3, "hc_coffee_5"), (10, "d2_cake_4"), (1, "te_tea_2"), (2, "te_tea_2"), (8, "rd_drink_3"), (9, "co_cookie_1"),
            (15, "hc_coffee_2"), (16, "hc_coffee_3"), (17, "d2_cake_1"), (22, "d2_cake_2"), (24, "te_tea_4"), (29, "rd_drink_1"),
            (30, "co_cookie_3"), (31, "d1_pastry_2"), (36, "hc_coffee_1"), (37, "hc_coffee_1"), (43, "d1_pastry_4"), (44, "te_tea_1"),
            (50, "d2_cake_3"), (51, "co_cookie_2"), (57, "rd_drink_2"), (58, "d1_pastry_1"),
        ];
        dishes.currentDailyDishGameboardState = new GameboardStateDto
        {
            cells = board.Select(c => new GameboardCellDto { index = c.Cell, gameboardDto = new GameboardItemDto(c.Item) }).ToList(),
        };
        var order = new OrderItemConfigWithAvatarIndex
        {
            configId = "es_dish_03",
            difficulty = OrderDifficultyType.ExtraSimple,
            orderItemIds = ["hc_coffee_5", "d2_cake_4"],
            orderItemsQuantity = [1, 1],
            rewardIds = [],
            rewardQuantities = [],
            orderAvatarIndex = 4,
        };
        dishes.currentDailyDishOrderItem = order;
        dishes.currentDailyDishOrderState = new OrdersStateDto(
            [new ActiveOrderState { orderId = order.configId, orderCategoryId = DailyDishesLevelControllerScript.DailyDishOrderCategoryId, avatarIndex = 4 }]);
    }
}

/// <summary>Opens the popup once the board is up, or enters the dish in progress and serves its order when it is presented.</summary>
internal sealed class DailyDishesDemo : SceneBehaviour
{
    public bool EnterLevel;
    private bool _started;
    private bool _served;

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        var controller = DailyDishesController.Instance;
        if (controller is not { Initialized: true }) return;
        if (!_started && LevelDescriptionControllerScript.Instance is { IsInitialized: true } && GameTime.Time > 0.4f)
        {
            _started = true;
            PopupManagerController.Instance?.ClearPopupQueue();
            if (EnterLevel) controller.TryPlayDailyDishLevel(controller.GetCurrentIncompleteDailyDishLevel());
            else PopupManagerController.Instance?.ShowPopupIfNotEnqueued(DailyDishesPopup.Instance, true);
        }
        if (EnterLevel && !_served && BrewnixCompleteOrdersPopup.Instance is { IsCollectAvailable: true } popup)
        {
            _served = true;
            popup.CollectFullScreenClicked();
        }
    }
}
