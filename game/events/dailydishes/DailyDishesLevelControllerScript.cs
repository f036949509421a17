using System.Collections;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// The board controller of a daily dish level. It waits until the controller hands it the level, resumes the
/// level in progress or generates a new one (its one order and its board, kept in the daily dishes record),
/// fills the board, and when the order is turned in runs the end of the level: the tip-counting banner, bonus
/// currency in the empty cells, the collection of every currency item into the balances and the
/// end-of-level popup. No storage, no level-up popup; the board is saved with the daily dishes record.
/// </summary>
public partial class DailyDishesLevelControllerScript : LevelDescriptionControllerScript
{
    /// <summary>
    /// A currency item that may fill the board after the order, with its weight. The template is the
    /// catalogue's: given, or found by <see cref="_bonusCurrencyItemId"/> in the scene's catalogue when first read.
    /// </summary>
    public class WeightedBonusCurrencyConfig : IWeightedItem
    {
        [System.Text.Json.Serialization.JsonIgnore] public MergeItemTemplate? _bonusCurrencyPrefab;
        public string? _bonusCurrencyItemId;
        public float _weight;

        [System.Text.Json.Serialization.JsonIgnore]
        public MergeItemTemplate? BonusCurrencyPrefab => _bonusCurrencyPrefab ??= ItemsFactoryControllerScript.Instance?.GetMergeItemById(_bonusCurrencyItemId);

        [System.Text.Json.Serialization.JsonIgnore]
        public float Weight => _weight;
    }

    public const string DailyDishOrderCategoryId = "daily_dish";
    public const string OrderIdPrefix = "es_";

    // One save action for the orders line and the turn-in: the whole daily dishes record.
    private static readonly Action SaveDailyDishesRecord = () => SaveManager.Instance?.SaveDailyDishesState();

    public string _defaultExitScene = "MainScene";
    public WeightedBonusCurrencyConfig[] _weightedBonusCurrencyConfigs = Array.Empty<WeightedBonusCurrencyConfig>();
    public DailyDishParticleEffect? _orderCompletedParticles;
    public Label? _countingTipsText;
    public float _showCountingTipsTextAfterOrderCompletedParticlesDelay = 0.5f;
    public float _countingTipsTextScaleInDuration = 0.5f;
    public float _countingTipsTextBounceScale = 1.25f;
    public float _countingTipsTextBounceDuration = 0.75f;
    public float _populateGameboardWithBonusCurrencyDelayBetweenItems = 0.1f;
    public float _claimAllBonusCurrencyDelay = 2f;
    public float _claimAllBonusCurrencyDelayBetweenItems = 0.1f;
    public float _showEndOfLevelPopupDelay = 2f;

    /// <summary>The level's title on the screen ("Level 3", "Bonus 1"), when the scene has one.</summary>
    public Label? _levelTitleText;

    private string? _enteredFromScene;
    private DailyDishLevelConfig? _dailyDishLevelConfig;
    private readonly Dictionary<MergeSequenceType, int> _bonusCurrencyCountByMergeSequenceType = new();
    private Sequence? _showCountingTipsTextSequence;
    private Sequence? _bounceCountingTipsTextSequence;
    private Sequence? _populateGameboardWithBonusCurrencySequence;
    private Sequence? _claimAllBonusCurrencySequence;
    private Sequence? _showEndOfLevelPopupSequence;
    private bool _subscribed;

    /// <summary>Set when the controller has handed over the level.</summary>
    public bool _Initialized { get; private set; }

    public DailyDishLevelConfig? DailyDishLevelConfig => _dailyDishLevelConfig;

    public string? EnteredFromScene => _enteredFromScene;

    private static DailyDishesStateDto? Record => SaveManager.Instance?.gameState?.dailyDishesState;

    public bool IsDailyDishLevelOrderTurnedIn => Record?.currentDailyDishLevelOrderTurnedIn ?? false;

    public OrderItemConfigWithAvatarIndex? _OrderItemConfig => Record?.currentDailyDishOrderItem;

    /// <summary>The bonus currency collected on this board so far, per currency line.</summary>
    public IReadOnlyDictionary<MergeSequenceType, int> BonusCurrencyCountByMergeSequenceType => _bonusCurrencyCountByMergeSequenceType;

    // ---- the records of this board ----

    public override GameboardStateDto? GameboardState => Record?.currentDailyDishGameboardState;

    public override StorageStateDto? StorageState => null;

    public override OrdersStateDto? OrdersState => Record?.currentDailyDishOrderState;

    public override bool CanLevelUpPopupBeShown => false;

    protected override Action? _OrdersStateSaveFunction => SaveDailyDishesRecord;

    protected override Action<OrdersStateDto>? _OrdersStateStorageLocation => orders =>
    {
        if (Record is { } record) record.currentDailyDishOrderState = orders;
    };

    protected override bool ShouldInitializeGameboardFromSaveData => GameboardState?.cells is { Count: > 0 };

    protected override void InitializeGameboardItemParticleEffectCallback(GameboardItemComponent item) =>
        ParticlesFactoryControllerScript.Instance?.AddItemCreated(item, true);

    // ---- life ----

    /// <summary>Takes the scene the player came from and the level to play; called right after the scene has loaded.</summary>
    public void Initialize(string fromScene, DailyDishLevelConfig forDailyDishLevelConfig)
    {
        _enteredFromScene = fromScene;
        _dailyDishLevelConfig = forDailyDishLevelConfig;
        _Initialized = true;
        var index = DailyDishesController.Instance?.IndexOf(forDailyDishLevelConfig) ?? -1;
        if (_levelTitleText != null && index >= 0) _levelTitleText.Text = DailyDishLevelComponent.LevelLabel(index);
    }

    protected override IEnumerator StartGameboard()
    {
        ResetOrderCompleteUserFlow();
        while (DailyDishLevelGenerator.Instance == null || !_Initialized) yield return null;
        if (!GenerateDailyDishLevel())
        {
            yield return LeaveWithoutLevel();
            yield break;
        }
        var fromSave = LoadFromData();
        yield return InitializeGameboard(fromSave ? GameboardStateInitializationType.FromGameboardState : GameboardStateInitializationType.FromLevelDescriptionConfig,
            !IsDailyDishLevelOrderTurnedIn);
        DailyDishesLevelEvents.OnOrderCompleted += OnOrderCompleted;
        _subscribed = true;
        if (IsDailyDishLevelOrderTurnedIn) StartRoutine(TurnedInFlow());
    }

    protected override void OnDestroy()
    {
        ResetOrderCompleteUserFlow(enableDragging: false);
        if (_subscribed) DailyDishesLevelEvents.OnOrderCompleted -= OnOrderCompleted;
        _subscribed = false;
        base.OnDestroy();
    }

    /// <summary>Leaves for the scene the player came from, or the default scene when that is unknown.</summary>
    public void Exit() => DailyDishesController.Instance?.ExitDailyDishLevel(_enteredFromScene ?? _defaultExitScene);

    /// <summary>Completes the level with the bonus currency collected here, awaits its reward and leaves.</summary>
    public async Task ClaimAndExit()
    {
        var controller = DailyDishesController.Instance;
        if (controller != null && _dailyDishLevelConfig != null)
        {
            controller.CompleteCurrentDailyDishLevel(_dailyDishLevelConfig, _bonusCurrencyCountByMergeSequenceType);
            await controller.ClaimDailyDishLevelReward(_dailyDishLevelConfig);
        }
        Exit();
    }

    // A level that could not be made is not kept: the player goes back once the switch in has ended.
    private IEnumerator LeaveWithoutLevel()
    {
        while (DailyDishesController.Instance is { IsLoadingDailyDishLevel: true }) yield return null;
        Exit();
    }

    // ---- resume or new level ----

    /// <summary>
    /// Resumes the level in progress (its order turned in, or its board, active order and order kept), or
    /// makes a new one. False when the new level has no order: nothing is saved then.
    /// </summary>
    private bool GenerateDailyDishLevel()
    {
        var record = Record;
        var line = OrdersLineControllerScript.Instance;
        var config = _dailyDishLevelConfig!;
        if (record == null) return false;
        var turnedIn = record.currentDailyDishLevelOrderTurnedIn;
        if (turnedIn || (record.currentDailyDishGameboardState?.cells != null && record.currentDailyDishOrderState?.ActiveOrders.Count > 0
                         && record.currentDailyDishOrderItem != null))
        {
            // A turned-in order has no card any more, so the line is not asked to find its order.
            if (turnedIn) record.currentDailyDishOrderState?.ActiveOrders.Clear();
            if (line != null)
            {
                line.orderConfigs = turnedIn || record.currentDailyDishOrderItem == null
                    ? Array.Empty<OrdersDifficultyConfig>()
                    : [ExtraSimpleOrders(record.currentDailyDishOrderItem.ToOrderItemConfig())];
            }
            return true;
        }

        var data = DailyDishLevelGenerator.Instance!.GenerateDailyDishLevel(config.MinimumOrderItemLevel, config.GameboardWidth, config.GameboardHeight,
            config.MinimumMoves, config.MaximumMoves);
        if (data.OrderItems.Count == 0)
        {
            Logger.Log("DailyDishesLevelControllerScript.GenerateDailyDishLevel: level " + config.name + " was generated without an order; it is not kept and the player returns.",
                LogLevel.Error);
            return false;
        }
        var order = CreateOrder(data.OrderItems);
        CreateGameboard(data.GameboardItems);
        DailyDishesController.Instance?.LogDailyDishesLevelStartedEvent(config, order);
        return true;
    }

    private static OrdersDifficultyConfig ExtraSimpleOrders(OrderItemConfig order) =>
        new() { difficulty = OrderDifficultyType.ExtraSimple, orders = [order] };

    /// <summary>The level's one order: one of each ordered item, no reward, a random customer; saved in the record and handed to the line.</summary>
    private OrderItemConfig CreateOrder(List<MergeItemTemplate> orderItems)
    {
        var record = Record!;
        var avatars = AvatarsConfig;
        var order = new OrderItemConfig
        {
            ava = avatars?.GetRandomAvatar(),
            configId = OrderIdPrefix + _dailyDishLevelConfig!.name,
            difficulty = OrderDifficultyType.ExtraSimple,
            orderItemIds = orderItems.Select(item => item.ItemId ?? "").ToArray(),
            orderItemsQuantity = orderItems.Select(_ => 1).ToArray(),
            rewardIds = Array.Empty<string>(),
            rewardQuantities = Array.Empty<int>(),
        };
        var avatarIndex = order.ava == null ? -1 : Array.IndexOf(avatars?.Avatars ?? Array.Empty<string>(), order.ava);
        record.currentDailyDishOrderState = new OrdersStateDto(
            [new ActiveOrderState { orderId = order.configId, orderCategoryId = DailyDishOrderCategoryId, avatarIndex = avatarIndex }]);
        record.currentDailyDishOrderItem = OrderItemConfigWithAvatarIndex.FromOrderItemConfig(order);
        if (OrdersLineControllerScript.Instance is { } line) line.orderConfigs = [ExtraSimpleOrders(order)];
        return order;
    }

    /// <summary>Each item in a cell drawn by the engine's random from the level's free cells; the record's board holds them in item order.</summary>
    private void CreateGameboard(List<MergeItemTemplate> gameboardItems)
    {
        var config = _dailyDishLevelConfig!;
        var free = Enumerable.Range(0, Math.Max(0, config.GameboardWidth * config.GameboardHeight)).ToList();
        var cells = new List<GameboardCellDto>(gameboardItems.Count);
        foreach (var item in gameboardItems)
        {
            if (free.Count == 0)
            {
                Logger.Log("DailyDishesLevelControllerScript.CreateGameboard: level " + config.name + " has more items than cells; " + item.ItemId + " is left out.", LogLevel.Warning);
                continue;
            }
            var at = EngineRandom.Range(0, free.Count);
            var cell = free[at];
            free.RemoveAt(at);
            var record = item.gameboardItemConfig?.itemDto;
            cells.Add(new GameboardCellDto
            {
                index = cell,
                gameboardDto = new GameboardItemDto(record?.itemConfigId ?? item.ItemId, record?.blocked ?? false, record?.locked ?? false),
                spawnDto = item.spawnItemConfig?.spawnDto?.DeepCopy(),
            });
        }
        Record!.currentDailyDishGameboardState = new GameboardStateDto { cells = cells };
    }
}
