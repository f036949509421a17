using System.Numerics;
using Brewnix.Orders;
using Brewnix.Configs;
using Brewnix.State;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Brewnix.Gameboard;

/// <summary>
/// One item on a board: its record and saved cell record, its cell, its look for the blocked and locked
/// states and its animations. The item's record and its cell record's item are the same object; the cell
/// record's index is the index of the cell that holds the item.
/// </summary>
public partial class GameboardItemComponent : SceneBehaviour
{
    public MergeItemControllerScript? mergeItemComponent;
    public SpriteRenderer? itemSpriteRenderer;
    public GameboardItemConfig gameboardItemConfig = new();
    public BoxCollider2D? boxCollider;
    public SceneObject? particlesHolder;
    public SceneObject? particlesOverHolder;
    public Prefab? checkmarkReadyPrefab;
    public string _renderOverGameboardSortingLayerName = "GameboardOverlay";
    public int _renderOverGameboardSortingOrder = 100;

    private GameboardStateDto? _gameboardState;
    private bool _isChecked;
    private bool _isCheckedEvent;
    private bool _checkmarksPaused;
    private DragItemComponent? _dragItemComponent;
    private SceneObject? _checkmarkReadyImage;
    private SceneObject? _checkmarkEventReadyImage;
    private Sprite? _itemSprite;
    private SortingGroup? _sortingGroup;
    private Engine.Particles.ParticleEmitter? _maxLevelEffect;

    public GameboardCellDto? gameboardCellDto;
    public MergeHolderControllerScript? holderController;
    public SpawnItemControllerScript? spawnItemController;
    public BubbleItemController? bubbleItemController;

    /// <summary>A shine effect's tween on the item; killed when the item is dragged or leaves the board.</summary>
    public Sequence? shineItemSeq;

    static GameboardItemComponent() => StaticState.OnReset(() => ItemUnblocked = null);

    /// <summary>Raised after every refresh of the look.</summary>
    public event Action? ItemUpdated;

    /// <summary>Raised when an item goes from blocked to unblocked.</summary>
    public static event Action<GameboardItemComponent, GameboardItemDto>? ItemUnblocked;

    public DragItemComponent? DragItemComponent => _dragItemComponent ??= GetComponent<DragItemComponent>();

    public GameboardItemDto? ItemDto => gameboardItemConfig.itemDto;

    public string ItemId => ItemDto?.itemConfigId ?? "";

    /// <summary>The picture's rest scale.</summary>
    public float DefaultScale => _tmpScale;

    /// <summary>The board state the item's cell record belongs to.</summary>
    public GameboardStateDto? GameboardState => _gameboardState;

    public bool IsChecked => _isChecked;

    public bool IdMatches(string? id) => string.Equals(ItemId, id, StringComparison.Ordinal);

    public bool IsLocked() => ItemDto?.locked ?? false;

    public bool IsBlocked() => ItemDto?.blocked ?? false;

    public bool IsLockedOrBlocked() => ItemDto?.IsLockedOrBlocked ?? false;

    public bool CanBeUsedForOrders() => gameboardCellDto?.gameboardDto?.CanBeUsedForOrders() ?? false;

    /// <summary>Binds the item to its board state and cell record; without a record a new one is appended.</summary>
    public void InitCellConfig(GameboardStateDto? gameboardState, GameboardCellDto? config)
    {
        _gameboardState = gameboardState;
        if (config != null)
        {
            gameboardCellDto = config;
            return;
        }
        gameboardCellDto = new GameboardCellDto { gameboardDto = ItemDto };
        if (gameboardState != null) (gameboardState.cells ??= new List<GameboardCellDto>()).Add(gameboardCellDto);
    }

    /// <summary>Refreshes the look for the record's blocked and locked state and takes the picture's rest values.</summary>
    public void UpdateWithConfig()
    {
        var record = ItemDto;
        var picture = itemSpriteRenderer;
        if (picture != null && record != null)
        {
            if (record.blocked)
            {
                _itemSprite ??= picture.Sprite;
                picture.Color = LockedCellColor;
            }
            else if (_itemSprite != null)
            {
                picture.Sprite = _itemSprite;
                picture.Color = Color.White;
                _itemSprite = null;
            }
            if (record.locked) picture.Color = LockedCellColor;
        }
        if (picture != null)
        {
            _tmpScale = picture.Transform.LocalScale.X;
            _tmpLocalPos = picture.Transform.LocalPosition;
        }
        // One set of max-level sparkles per item, however often the look is refreshed.
        if (gameboardItemConfig.IsMaxLevel && gameboardItemConfig.type != GameboardItemType.Spawn && record is { locked: false, blocked: false }
            && _maxLevelEffect is not { IsDestroyed: false })
            _maxLevelEffect = ParticlesFactoryControllerScript.Instance?.AddItemMaxLevel(this);
        ItemUpdated?.Invoke();
    }

    /// <summary>Stores the blocked state in the record; going from blocked to unblocked puffs and raises <see cref="ItemUnblocked"/>.</summary>
    public void SetBlockedState(bool blocked, bool withAnimation)
    {
        var record = ItemDto;
        if (record == null) return;
        var was = record.blocked;
        record.blocked = blocked;
        if (was == blocked) return;
        UpdateWithConfig();
        if (!was || blocked) return;
        if (withAnimation) ParticlesFactoryControllerScript.Instance?.AddItemDestroy(this);
        ItemUnblocked?.Invoke(this, record);
    }

    /// <summary>After the record's lock was cleared: white again, a puff, and the look refreshed.</summary>
    public void UnlockItem()
    {
        if (itemSpriteRenderer != null) itemSpriteRenderer.Color = Color.White;
        ParticlesFactoryControllerScript.Instance?.AddItemDestroy(this);
        ItemUpdated?.Invoke();
    }

    /// <summary>Withdraws the item from the orders and removes its cell record from the board state.</summary>
    public void RemoveCellConfig()
    {
        OrdersLineControllerScript.Instance?.TryRemoveItemFromOrders(this);
        WeeklyEventsPopupController.Instance?.TryRemoveItemFromOrders(this);
        if (gameboardCellDto != null) _gameboardState?.cells?.Remove(gameboardCellDto);
        KillShine();
    }

    /// <summary>Takes the item off the board: its record, its cell and its object (shrinking first when animated).</summary>
    public void RemoveFromGame(bool withAnim)
    {
        RemoveCellConfig();
        var cell = holderController;
        if (cell != null && cell.GameboardItem == this) cell.GameboardItem = null;
        if (!withAnim || itemSpriteRenderer == null)
        {
            if (cell?.itemHolder != null && SceneObject.Parent == cell.itemHolder)
                foreach (var child in cell.itemHolder.Children) SceneObject.Destroy(child);
            else SceneObject.Destroy(SceneObject);
            return;
        }
        itemSpriteRenderer.Transform.DoScale(0f, 0.3f)
            .OnComplete(() => SceneObject.Destroy(SceneObject))
            .SetLink(SceneObject);
    }

    /// <summary>Shows or hides the order check mark; hiding it also stops the hint animation.</summary>
    public void ShowReadyCheckmark(bool isChecked)
    {
        _isChecked = isChecked;
        if (isChecked) _checkmarkReadyImage ??= MakeCheckmark("CheckmarkReady", new Vector2(0.36f, -0.36f));
        else if (_checkmarkReadyImage == null) return;
        RefreshCheckmarks();
        if (!isChecked) StopMergeableAnimation();
    }

    /// <summary>The same for the weekly-event orders' check mark, without stopping animations.</summary>
    public void ShowReadyCheckmarkEvent(bool isChecked)
    {
        _isCheckedEvent = isChecked;
        if (isChecked) _checkmarkEventReadyImage ??= MakeCheckmark("CheckmarkEventReady", new Vector2(-0.36f, -0.36f));
        RefreshCheckmarks();
    }

    public void PauseReadyCheckmark(bool isPaused)
    {
        _checkmarksPaused = isPaused;
        RefreshCheckmarks();
    }

    /// <summary>Draws the item over the whole board (while dragged or flying) or back in its place.</summary>
    public void RenderAboveGameboard(bool renderAbove)
    {
        if (renderAbove)
        {
            _sortingGroup ??= GetComponent<SortingGroup>() ?? SceneObject.AddComponent<SortingGroup>();
            _sortingGroup.SortingLayerName = _renderOverGameboardSortingLayerName;
            _sortingGroup.SortingOrder = _renderOverGameboardSortingOrder;
            _sortingGroup.Enabled = true;
            PauseReadyCheckmark(true);
            return;
        }
        // Switched off rather than removed, so a switch back on within the same frame keeps working.
        if (_sortingGroup != null) _sortingGroup.Enabled = false;
        PauseReadyCheckmark(false);
    }

    /// <summary>Whether the item is drawn above the board right now.</summary>
    public bool IsRenderedAboveGameboard => _sortingGroup is { Enabled: true };

    protected override void OnDestroy()
    {
        KillMergeSequence();
        KillAvailableSequence();
        KillShine();
    }

    private Color LockedCellColor =>
        LevelDescriptionControllerScript.Instance?.levelDescriptionConfig?.lockedCellColor ?? Color.FromHex("#B9A38C");

    private void KillShine()
    {
        shineItemSeq?.Kill();
        shineItemSeq = null;
    }

    private SceneObject? MakeCheckmark(string name, Vector2 position)
    {
        if (checkmarkReadyPrefab == null) return null;
        var parent = itemSpriteRenderer?.SceneObject.Parent ?? SceneObject;
        var mark = SceneObject.Instantiate(checkmarkReadyPrefab, parent);
        mark.Name = name;
        mark.Transform.LocalPosition = position;
        return mark;
    }

    private void RefreshCheckmarks()
    {
        if (SceneObject.IsAlive(_checkmarkReadyImage)) _checkmarkReadyImage!.SetActive(!_checkmarksPaused && _isChecked);
        if (SceneObject.IsAlive(_checkmarkEventReadyImage)) _checkmarkEventReadyImage!.SetActive(!_checkmarksPaused && _isCheckedEvent);
    }
}
