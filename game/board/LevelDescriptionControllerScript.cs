using System.Collections;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.FeatureFlags;
using Brewnix.Gifts;
using Brewnix.Orders;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board controller of a board scene: it owns the cells and the layout, fills the cells from the saved
/// board or from the layout when the scene opens, binds the board's orders, gifts and catalogue to their
/// saved records, shows a merge or generator hint one second after the last input, switches dragging for
/// the whole board and answers the board's questions (empty cells, generators, the top-centre cell).
/// Derived boards change which records they use, whether the level-up popup may show and how they save.
/// </summary>
public partial class LevelDescriptionControllerScript : SceneBehaviour
{
    /// <summary>Where the board's items come from when it is filled.</summary>
    public enum GameboardStateInitializationType
    {
        FromLevelDescriptionConfig = 0,
        FromGameboardState = 1,
    }

    public LevelDescriptionConfig? levelDescriptionConfig;
    public Brewnix.Shop.ShopContentOverrideConfig? shopContentOverrideConfig;
    public MergeHolderControllerScript?[] mergeHolders = Array.Empty<MergeHolderControllerScript?>();
    public string _gameboardName = "";
    public bool _gameboardAllowedToUnlockNewItems = true;
    public float _initializeGameboardAnimatedItemDelay = 0.03f;
    public FeatureFlagsConfig? _levelFeatureFlagsConfig;
    public UnblockCellsLayout?[] _unblockCellsLayouts = Array.Empty<UnblockCellsLayout?>();
    public float _updateTimerDuration = 1f;

    private GameboardItemComponent? _mergeableFirst;
    private GameboardItemComponent? _mergeableSecond;
    private float? _updateTimer;
    private bool _mergeableItemsFound;
    private bool _isGiftOpening;
    private readonly List<SpawnItemControllerScript> _giftsForOpening = new();
    private bool _isInitialized;
    private bool _allowsDraggingItems = true;
    private readonly MergeHintCalculator _mergeHintCalculator = new();
    private readonly GeneratorHintCalculator _generatorHintCalculator = new();
    private readonly List<MergeHolderControllerScript> _emptyHolders = new();

    static LevelDescriptionControllerScript() => StaticState.OnReset(() =>
    {
        _avatarsConfig = null;
    });

    /// <summary>The board controller of the open scene.</summary>
    public static LevelDescriptionControllerScript? Instance => SingleInstance<LevelDescriptionControllerScript>.Instance;

    /// <summary>Raised once the board has been filled.</summary>
    public event Action? OnGameboardInitializedEvent;

    /// <summary>Raised with the item's id whenever a board item is touched or tapped.</summary>
    public event Action<string>? GameboardItemTouchedEvent;

    public string GameboardName => _gameboardName;

    public string GameboardId => _gameboardName.ToLowerInvariant();

    public int GameboardColumnsCount => levelDescriptionConfig?.columnsCount ?? 0;

    public bool IsInitialized => _isInitialized;

    public bool AllowsDraggingItems => _allowsDraggingItems;

    public bool CanCurrentGameboardUnlockNewItems => _gameboardAllowedToUnlockNewItems;

    public FeatureFlagsConfig? LevelFeatureFlagsConfig => _levelFeatureFlagsConfig;

    public bool IsGiftOpening => _isGiftOpening;

    /// <summary>The timed boxes waiting to be opened, as found by the last pip check.</summary>
    public IReadOnlyList<SpawnItemControllerScript> GiftsForOpening => _giftsForOpening;

    /// <summary>Whether a hint is showing, and its items.</summary>
    public bool IsHintShowing => _mergeableItemsFound;

    public GameboardItemComponent? HintFirst => _mergeableFirst;

    public GameboardItemComponent? HintSecond => _mergeableSecond;

    /// <summary>Whether this board's record is the saved main board.</summary>
    public bool IsControllingMainGameboard =>
        GameboardState != null && ReferenceEquals(GameboardState, SaveManager.Instance?.gameState?.gameboard);

    /// <summary>The middle cell of the first row, where whole-board tooltips show.</summary>
    public MergeHolderControllerScript? TopCenterMergeHolder
    {
        get
        {
            var index = GameboardColumnsCount / 2;
            return index >= 0 && index < mergeHolders.Length ? mergeHolders[index] : null;
        }
    }

    // ---- the records a board uses (derived boards override these) ----

    public virtual GameboardStateDto? GameboardState => SaveManager.Instance?.gameState?.gameboard;

    public virtual StorageStateDto? StorageState => SaveManager.Instance?.gameState?.storageState;

    public virtual OrdersStateDto? OrdersState => SaveManager.Instance?.gameState?.ordersState;

    public virtual int CurrentLevel => SaveManager.Instance?.CurrentLevel ?? 0;

    public virtual bool CanLevelUpPopupBeShown => true;

    protected virtual Action? _OrdersStateSaveFunction => () => SaveManager.Required.SaveOrdersState();

    /// <summary>Puts a new orders record in the saved game's place for this board's orders.</summary>
    protected virtual Action<OrdersStateDto>? _OrdersStateStorageLocation => orders =>
    {
        if (SaveManager.Instance?.gameState is { } state) state.ordersState = orders;
    };

    protected virtual bool ShouldInitializeGameboardFromSaveData =>
        (GameboardState?.cells?.Count ?? 0) > 0
        || (StorageState?.itemsDtos?.Count ?? 0) > 0
        || (OrdersState?.ordersCompleted ?? 0) > 0;

    protected virtual void GameboardInitialized() => SetupUnlockedItems();

    /// <summary>Binds the board's discovered-items record; bound before the fill too, so the items placed from the layout are discovered.</summary>
    protected virtual void SetupUnlockedItems() => UnlockItemsController.Instance?.SetupUnlockedState(SaveManager.Instance?.gameState?.unlockedState, null);

    protected virtual void SetupUnblockLayout()
    {
    }

    protected virtual void InitializeGameboardItemParticleEffectCallback(GameboardItemComponent item)
    {
    }

    public virtual void SaveCurrentGameboardState() => SaveManager.Required.SaveGameboardState();

    /// <summary>
    /// For a board whose record the save manager does not copy itself (the garden event's): called on the
    /// main thread by the background save, deep-copies the record now and returns the write of that copy,
    /// which then runs on the worker thread. None (the default) leaves the board to the synchronous saves.
    /// </summary>
    public virtual Action? MakeGameboardStateCopySave() => null;

    // ---- lifecycle ----

    protected override void Awake()
    {
        SingleInstance<LevelDescriptionControllerScript>.TryClaim(this);
    }

    protected override void OnDestroy()
    {
        SingleInstance<LevelDescriptionControllerScript>.Release(this);
    }

    protected override void Start() => StartRoutine(StartGameboard());

    /// <summary>The board's start: fill it, then the level-up popup, the gift pips and the board's user properties.</summary>
    protected virtual IEnumerator StartGameboard()
    {
        var fromSave = LoadFromData();
        yield return InitializeGameboard(fromSave ? GameboardStateInitializationType.FromGameboardState : GameboardStateInitializationType.FromLevelDescriptionConfig, false);
        TryShowLevelUpPopup();
        CheckOpeningGiftAttentionPips();
        AnalyticsUtils.UpdateGameboardUserProperties();
    }

    /// <summary>Empties the cells, numbers them, binds the orders, gifts and catalogue; true when the saved board is used.</summary>
    public bool LoadFromData()
    {
        for (var i = 0; i < mergeHolders.Length; i++)
        {
            var cell = mergeHolders[i];
            if (cell == null) continue;
            if (SceneObject.IsAlive(cell.itemHolder))
                foreach (var child in cell.itemHolder!.Children) SceneObject.Destroy(child);
            cell.cellIndex = i;
        }
        var fromSave = ShouldInitializeGameboardFromSaveData;
        SetupUnlockedItems();
        OrdersLineControllerScript.Instance?.InitOrdersConfig(fromSave ? OrdersState : OrdersStateDto.Default, _OrdersStateStorageLocation, _OrdersStateSaveFunction);
        GiftsControllerScript.Instance?.InitGiftsConfig(GameboardId);
        SeparateGiftsLineControllerScript.Instance?.InitConfig(GameboardId);
        ItemsFactoryControllerScript.Instance?.InitConfig(GameboardState);
        return fromSave;
    }

    /// <summary>
    /// Fills the board once every cell group is set up: from the layout (a copy of each cell's item) or from
    /// the saved cell records (each item bound to its own record). Dragging is off meanwhile.
    /// </summary>
    public IEnumerator InitializeGameboard(GameboardStateInitializationType initializationType, bool animated)
    {
        _isInitialized = false;
        foreach (var group in UnblockCellsController.AllUnblockCellsControllers.ToArray())
            while (group != null && !group.IsDestroyed && !group.Initialized) yield return null;
        EnableDraggingItems(false);
        var delay = animated ? _initializeGameboardAnimatedItemDelay : 0f;
        foreach (var place in Placements(initializationType))
        {
            if (delay > 0) yield return new WaitForSeconds(delay);
            place();
        }
        EnableDraggingItems(true);
        SetupUnblockLayout();
        _isInitialized = true;
        GameboardInitialized();
        OnGameboardInitializedEvent?.Invoke();
        if (WeeklyEventsPopupController.Instance is { IsFeatureUnlocked: true } weekly) weekly.SetupPopup();
    }

    private IEnumerable<Action> Placements(GameboardStateInitializationType initializationType)
    {
        var factory = ItemsFactoryControllerScript.Instance;
        if (factory == null) yield break;
        if (initializationType == GameboardStateInitializationType.FromLevelDescriptionConfig)
        {
            var items = levelDescriptionConfig?.gameboardItems ?? Array.Empty<GameboardItemDto>();
            for (var i = 0; i < mergeHolders.Length && i < items.Length; i++)
            {
                var record = items[i];
                var cell = mergeHolders[i];
                if (string.IsNullOrEmpty(record?.itemConfigId) || cell == null) continue;
                yield return () => Place(factory.AddGameboardItemConfigToHolder(null, record.DeepCopy(), cell));
            }
            yield break;
        }
        var saved = GameboardState?.cells;
        if (saved == null) yield break;
        foreach (var cellRecord in saved.ToArray())
        {
            var record = cellRecord?.gameboardDto;
            if (cellRecord == null || record == null || string.IsNullOrEmpty(record.itemConfigId)) continue;
            if (cellRecord.index < 0 || cellRecord.index >= mergeHolders.Length || mergeHolders[cellRecord.index] is not { } cell)
            {
                EngineConsole.LogWarning($"LevelDescriptionControllerScript: saved item '{record.itemConfigId}' names cell {cellRecord.index}, which this board does not have; it stays in the saved board.");
                continue;
            }
            yield return () =>
            {
                if (cell.GameboardItem != null)
                {
                    EngineConsole.LogWarning($"LevelDescriptionControllerScript: saved item '{record.itemConfigId}' names cell {cell.cellIndex}, which already holds '{cell.GameboardItem.ItemId}'; it stays in the saved board.");
                    return;
                }
                Place(factory.AddGameboardItemConfigToHolder(cellRecord, record, cell));
            };
        }
    }

    private void Place(MergeItemControllerScript? created)
    {
        if (created?.GameboardItem is { } item) InitializeGameboardItemParticleEffectCallback(item);
    }

    // ---- hints ----

    protected override void Update()
    {
        _updateTimer ??= _updateTimerDuration;
        if (_updateTimer <= 0)
        {
            _updateTimer = _updateTimerDuration;
            if (_isInitialized && !_mergeableItemsFound && !(TutorialControllerScript.Instance?.CurrentTutorialStep?.isNeedOverlay ?? false))
                _mergeableItemsFound = TryShowHint();
        }
        _updateTimer -= GameTime.DeltaTime;
    }

    private bool TryShowHint()
    {
        var orders = OrdersLineControllerScript.Instance?.activeOrderControllers;
        var cascade = MergeEventController.Instance?.MergeCascadeProcessor;
        if (_mergeHintCalculator.TryGetMergeHint(mergeHolders, orders, cascade, out var first, out var second) && first != null && second != null)
        {
            _mergeableFirst = first;
            _mergeableSecond = second;
            first.ShowMergeableAnimation(second.Transform);
            second.ShowMergeableAnimation(first.Transform);
            return true;
        }
        if (_generatorHintCalculator.TryGetGeneratorHint(GameboardId, mergeHolders, orders, out var generator) && generator != null)
        {
            _mergeableFirst = generator;
            _mergeableSecond = null;
            generator.ShowMergeableAnimation(generator.Transform);
            return true;
        }
        _mergeableFirst = _mergeableSecond = null;
        return false;
    }

    /// <summary>An item was touched or tapped: the hint stops, shows again a second after the last input, and the touch is reported.</summary>
    public void TouchedItem(string itemId)
    {
        DragItem();
        GameboardItemTouchedEvent?.Invoke(itemId);
    }

    /// <summary>A drag step or release: the hint stops and its second starts again.</summary>
    public void DragItem()
    {
        _updateTimer = _updateTimerDuration;
        _mergeableItemsFound = false;
        if (_mergeableFirst is { IsDestroyed: false } first) first.StopMergeableAnimation();
        if (_mergeableSecond is { IsDestroyed: false } second) second.StopMergeableAnimation();
    }

    // ---- board-wide operations ----

    /// <summary>Switches dragging for every item (blocked items stay off); new items take the flag when placed.</summary>
    public void EnableDraggingItems(bool enable)
    {
        _allowsDraggingItems = enable;
        foreach (var cell in mergeHolders)
        {
            var item = cell?.GameboardItem;
            item?.DragItemComponent?.SetEnabled(enable && !item.IsBlocked());
        }
    }

    /// <summary>The first empty cell (no item, not blocked) in cell order, or none.</summary>
    public MergeHolderControllerScript? GetEmptyHolder()
    {
        foreach (var cell in mergeHolders)
            if (cell != null && cell.IsEmpty()) return cell;
        return null;
    }

    /// <summary>Every empty cell in cell order (a list reused by the next call).</summary>
    public IReadOnlyList<MergeHolderControllerScript> GetEmptyHolders()
    {
        _emptyHolders.Clear();
        foreach (var cell in mergeHolders)
            if (cell != null && cell.IsEmpty()) _emptyHolders.Add(cell);
        return _emptyHolders;
    }

    public int GetNumberOfEmptyHolders()
    {
        var count = 0;
        foreach (var cell in mergeHolders)
            if (cell != null && cell.IsEmpty()) count++;
        return count;
    }

    /// <summary>
    /// An empty neighbour of the cell: right, below, left, above, then the diagonals below-right, below-left,
    /// above-left, above-right, by index arithmetic alone (the end of a row runs into the next row).
    /// </summary>
    public MergeHolderControllerScript? GetEmptyHolderAround(int indexCell)
    {
        var c = GameboardColumnsCount;
        Span<int> candidates = stackalloc int[] { indexCell + 1, indexCell + c, indexCell - 1, indexCell - c, indexCell + c + 1, indexCell + c - 1, indexCell - c - 1, indexCell - c + 1 };
        foreach (var index in candidates)
        {
            if (index < 0 || index >= mergeHolders.Length) continue;
            var cell = mergeHolders[index];
            if (cell != null && cell.IsEmpty()) return cell;
        }
        return null;
    }

    /// <summary>The generator records of every usable generator on the board, in cell order.</summary>
    public List<SpawnItemConfig> GetSpawnItemConfigsOnGameboard()
    {
        var configs = new List<SpawnItemConfig>();
        foreach (var cell in mergeHolders)
        {
            var item = cell?.GameboardItem;
            if (item?.gameboardCellDto == null || item.IsLockedOrBlocked() || item.spawnItemController == null) continue;
            configs.Add(item.spawnItemController.spawnItemConfig);
        }
        return configs;
    }

    /// <summary>Whether a timed box has been started and is still opening.</summary>
    public bool IsAnyGeneratorCurrentlyUnlocking()
    {
        foreach (var generator in Generators())
            if (IsBoxOpening(generator)) return true;
        return false;
    }

    /// <summary>Moves every running generator timer forward by <paramref name="minutes"/>, with the time-skip sparkle.</summary>
    public void SkipTimers(int minutes)
    {
        foreach (var cell in mergeHolders)
        {
            var item = cell?.GameboardItem;
            if (item == null || item.IsLockedOrBlocked() || item.spawnItemController is not { } generator || !generator.IsOpeningStarted()) continue;
            var dto = generator.spawnItemConfig.spawnDto!;
            dto.startSpawn = dto.startSpawn.AddMinutes(-minutes);
            generator.ForceUpdate();
            generator.GameboardItemOnItemUpdated();
            ParticlesFactoryControllerScript.Instance?.AddTimeSkipper(item);
        }
    }

    /// <summary>Makes the listed generators on the board hop and shine (the item info popup's "produced by").</summary>
    public void ShowAvailableGenerators(IEnumerable<string> generatorsIds)
    {
        var ids = generatorsIds.ToList();
        foreach (var cell in mergeHolders)
        {
            var item = cell?.GameboardItem;
            if (item == null || item.IsLockedOrBlocked()) continue;
            foreach (var id in ids)
            {
                if (!item.IdMatches(id)) continue;
                item.ShowAvailableAnimation();
                ParticlesFactoryControllerScript.Instance?.AddItemReturnFromStorage(item);
            }
        }
    }

    /// <summary>Finds whether a timed box is opening, and which boxes wait to be opened.</summary>
    public void CheckOpeningGiftAttentionPips()
    {
        _giftsForOpening.Clear();
        _isGiftOpening = false;
        foreach (var generator in Generators())
        {
            if (!generator.spawnItemConfig.isOpenTimer) continue;
            if (IsBoxOpening(generator)) _isGiftOpening = true;
            else _giftsForOpening.Add(generator);
        }
    }

    /// <summary>Queues the level-up popup when a gained level has not been rewarded yet.</summary>
    public void TryShowLevelUpPopup()
    {
        var user = SaveManager.Instance?.gameState?.userState;
        if (user == null || user.lastRewardedLevel >= user.level) return;
        if (LevelUpPopupController.Instance is { } popup) PopupManagerController.Required.ShowPopup(popup, true);
    }

    private static bool IsBoxOpening(SpawnItemControllerScript generator) =>
        generator.spawnItemConfig is { isOpenTimer: true, spawnDto.activated: true } && generator.IsOpeningStarted() && !generator.IsOpeningCompleted();

    private IEnumerable<SpawnItemControllerScript> Generators()
    {
        foreach (var cell in mergeHolders)
            if (cell?.GameboardItem?.spawnItemController is { IsDestroyed: false } generator) yield return generator;
    }
}
