/*
 * Carries a board item through a pointer gesture and decides where it ends up. OnBeginDrag opens
 * the drag, OnDrag moves the item, and trigger contacts meanwhile collect touched cells and the
 * storage flag. OnEndDrag first assumes the item must go back by setting _isResetPosition;
 * DropOnCells or MoveToStorage clears that once the item has found a place. _isDragging gates the
 * gesture: after a refused or cancelled drag it is false, and the later drag events do nothing.
 * Cell and item point at each other, so both links must change together.
 */
using System.Numerics;
using Brewnix.Configs;
using Brewnix.TopUIEvents;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Vip;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Save.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Touch, drag and drop of one board item. A release onto an equal item merges the two into the next
/// level; onto an empty cell moves the item; onto another item exchanges the two; over the storage drop
/// zone stores it; anywhere else sends it back. The cells the item touches while dragged are tracked
/// through trigger contacts, in the order the item entered them.
/// </summary>
public class DragItemComponent : SceneBehaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ITriggerHandler2D
{
    public const string ANY_AVAILABLE_ITEM_TUTORIAL_STEP = "any_available_item";
    private const float DraggedFlagHoldSeconds = 0.1f;
    private const float ReturnSeconds = 0.3f;

    private GameboardItemComponent? _gameboardItemComponent;
    private MergeItemControllerScript? _mergeItemController;
    /// <summary>
    /// Local position under the parent at the start of the drag. A returning item flies back to it,
    /// and in an exchange the other item slides to it.
    /// </summary>
    private Vector2 _startLocalPosition;
    private readonly List<MergeHolderControllerScript> _selectedHolders = new();
    private float _minDistance;
    /// <summary>
    /// Follows the contact with the storage zone, but counts at release only when no cell is
    /// touched.
    /// </summary>
    private bool _moveToStorage;
    /// <summary>
    /// True while a release has not yet found a place for the item; whatever is still true after
    /// the drop sends the item back.
    /// </summary>
    private bool _isResetPosition;
    /// <summary>
    /// Set by a move or a merge within DropOnCells, so that the exchange at its end is skipped.
    /// </summary>
    private bool _isItemMoved;
    private GameboardItemDto? _newDto;
    private bool _isDragging;
    private float _draggedFlagTimer;

    /// <summary>
    /// The events are static and would keep their subscribers when the static state is reset, so
    /// the reset drops them; listeners must subscribe again afterwards.
    /// </summary>
    static DragItemComponent() => StaticState.OnReset(() =>
    {
        ItemReleasedEvent = null;
        ItemMergedEvent = null;
    });

    /// <summary>Raised when an item has been put down or tapped.</summary>
    public static event Action<DragItemComponent>? ItemReleasedEvent;

    /// <summary>Raised after a merge with copies of the dragged and the new item's configs and the new item's cell.</summary>
    public static event Action<MergeItemConfig, MergeItemConfig, MergeHolderControllerScript>? ItemMergedEvent;

    /// <summary>True from the first drag step until 0.1 s after the release.</summary>
    public bool IsUserDragged { get; private set; }

    /// <summary>From the start of a drag of the item (not a locked one) until its release.</summary>
    public bool IsDragging => _isDragging;

    /// <summary>Whether a finger or the mouse is dragging a board item now.</summary>
    public static bool IsAnyItemDragged => InputSystem.Current?.IsDragging(IsDraggedItem) ?? false;

    /// <summary>
    /// Kept in a static field so that reading IsAnyItemDragged creates no new delegate.
    /// </summary>
    private static readonly Func<SceneObject, bool> IsDraggedItem = o => o.GetComponent<DragItemComponent>() is { IsActiveAndEnabled: true, IsDragging: true };

    /// <summary>The cells touched during the current drag, in the order the item entered them.</summary>
    public IReadOnlyList<MergeHolderControllerScript> SelectedHolders => _selectedHolders;

    /// <summary>
    /// Looked up on first use and then kept. A failed lookup is not kept, so the next read tries
    /// again.
    /// </summary>
    public MergeItemControllerScript? MergeItemController => _mergeItemController ??= GetComponent<MergeItemControllerScript>();

    public GameboardItemComponent? GameboardItemComponent => _gameboardItemComponent ??= GetComponent<GameboardItemComponent>();

    /// <summary>Bonus experience stars drop from merges once the player is above level 3.</summary>
    public static bool IsExperienceSpawningUnlocked => (SaveManager.Instance?.CurrentLevel ?? 0) > 3;

    private static LevelDescriptionControllerScript? Board => LevelDescriptionControllerScript.Instance;

    private MergeItemConfig? MergeItemConfig => MergeItemController?.mergeItemConfig;

    /// <summary>Switches touch handling on or off; a drag in progress is first sent back at once.</summary>
    public void SetEnabled(bool enable)
    {
        if (!enable && _isDragging)
        {
            // Cleared first, so that drag events still arriving for this gesture return at their
            // first check.
            _isDragging = false;
            ResetPositionToOriginalHolder(true);
            // Cleared only after the reset, which reads the list and may put the item into a
            // touched empty cell.
            _selectedHolders.Clear();
        }
        Enabled = enable;
    }

    protected override void Update()
    {
        // Zero means no countdown is running. With frames of 0.04 s the 0.1 s hold goes 0.06,
        // 0.02, -0.02, so the flag drops in the third frame.
        if (_draggedFlagTimer <= 0) return;
        _draggedFlagTimer -= GameTime.DeltaTime;
        if (_draggedFlagTimer <= 0) IsUserDragged = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var item = GameboardItemComponent;
        if (item == null) return;
        Board?.TouchedItem(item.ItemId);
        // A click during a drag or within the hold after it belongs to the drag, so it reports the
        // touch but neither selects nor raises the released event.
        if (IsUserDragged) return;
        if (item.spawnItemController == null) BrewnixSoundEffectsManager.Instance?.PlaySelectItemSound(true);
        SelectAt(item, item.holderController);
        if (!item.IsLockedOrBlocked()) item.ShowChooseAnimation();
        ItemReleasedEvent?.Invoke(this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var item = GameboardItemComponent;
        if (item == null) return;
        // Locked is tested before blocked, so an item that is both still shows the tooltip, while
        // one that is only blocked refuses silently. Either return leaves _isDragging false.
        if (item.IsLocked())
        {
            TooltipBoardController.Instance?.ShowTooltip(item.holderController, TooltipBoardType.ItemLocked);
            return;
        }
        if (item.IsBlocked()) return;
        _isDragging = true;
        BrewnixSoundEffectsManager.Instance?.PlaySelectItemSound(true);
        Board?.TouchedItem(item.ItemId);
        item.PauseReadyCheckmark(true);
        // Must be taken before the first OnDrag moves the item.
        _startLocalPosition = Transform.LocalPosition;
        FocusItemController.Instance?.HideFocus();
        item.RenderAboveGameboard(true);
        item.shineItemSeq?.Kill();
        item.shineItemSeq = null;
        if (SceneObject.IsAlive(item.particlesHolder))
            foreach (var child in item.particlesHolder!.Children) SceneObject.Destroy(child);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The lock state is tested again because it may change after the drag began.
        if (!_isDragging || GameboardItemComponent is not { } item || item.IsLockedOrBlocked()) return;
        IsUserDragged = true;
        // Stops the countdown of an earlier release, which would otherwise clear IsUserDragged in
        // the middle of a new drag.
        _draggedFlagTimer = 0;
        Board?.DragItem();
        var camera = Camera2D.Main;
        if (camera != null) Transform.Position = camera.ScreenToWorldPoint(eventData.Position);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var cell = other.SceneObject.GetComponent<MergeHolderControllerScript>();
        // Contacts are recorded whether or not a drag is running. A cell with a disabled collider
        // or one already listed is ignored, so each cell appears once and keeps its first place in
        // the order.
        if (cell != null && cell.Collider is { Enabled: true } && !_selectedHolders.Contains(cell))
        {
            _selectedHolders.Add(cell);
            return;
        }
        if (cell == null && other.SceneObject.GetComponent<StorageTrigger>() != null && (StoragePopupController.Instance?.IsStorageAvailable ?? false))
            _moveToStorage = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var cell = other.SceneObject.GetComponent<MergeHolderControllerScript>();
        if (cell != null)
        {
            // A cell that is left and entered again goes to the end of the order.
            _selectedHolders.Remove(cell);
            return;
        }
        if (other.SceneObject.GetComponent<StorageTrigger>() != null) _moveToStorage = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_isDragging) return;
        _isDragging = false;
        var item = GameboardItemComponent;
        if (item == null || item.IsLockedOrBlocked()) return;
        _isResetPosition = true;
        Board?.DragItem();
        item.PauseReadyCheckmark(false);

        // Cells win over storage: an item that touches both a cell and the storage zone is dropped
        // on the cells. Bubbles are not stored and go back.
        if (_selectedHolders.Count > 0) DropOnCells(item);
        else if (_moveToStorage && item.gameboardItemConfig.type != GameboardItemType.Bubbles) MoveToStorage(item);

        // An item that flies back raises the event in Settle, when it lands. After a merge or a
        // move to storage, listeners here get the component of an item already taken off the
        // board.
        if (_isResetPosition) ResetPositionToOriginalHolder(false);
        else ItemReleasedEvent?.Invoke(this);
        // Only now, because the drop, the exchange and the reset all read the list.
        _selectedHolders.Clear();
        if (IsUserDragged) _draggedFlagTimer = DraggedFlagHoldSeconds;
    }

    // The bag gets the item and the board loses it together: neither copy survives a crash alone.
    private void MoveToStorage(GameboardItemComponent item)
    {
        using var save = SaveGroup.Begin();
        // A refusal leaves _isResetPosition true, so the item returns to the board with its record
        // untouched.
        if (!(StoragePopupController.Instance?.TryAddToStorage(item) ?? false)) return;
        _ = TutorialControllerScript.Instance?.TryCompleteStep(ANY_AVAILABLE_ITEM_TUTORIAL_STEP, false);
        _isResetPosition = false;
        if (item.spawnItemController?.spawnItemConfig is { isOpenTimer: true } box && box.spawnDto != null)
        {
            // A box with an opening timer stops being activated when it leaves the board, and the
            // attention pips are checked again to match.
            box.spawnDto.activated = false;
            Board?.CheckOpeningGiftAttentionPips();
        }
        item.RemoveFromGame(false);
        StorageButtonController.Instance?.ShowSaveItemAnimation();
    }

    private void DropOnCells(GameboardItemComponent item)
    {
        var config = MergeItemConfig;
        var ownCell = item.holderController;
        // An equal locked item wins over an unlocked one, even if that was touched earlier.
        // Distance plays no part: touching A (unlocked, equal, near) and then B (locked, equal,
        // far) merges with B.
        var candidate = FindMergeCandidate(item, ownCell, lockedOnly: true) ?? FindMergeCandidate(item, ownCell, lockedOnly: false);
        _newDto = null;
        if (candidate != null && config != null)
        {
            _newDto = ItemsFactoryControllerScript.Instance?.CheckMergeItemByPlaceIndex(config.sequenceName, config.sequencePlaceIndex + 1);
            // Without a next level there is nothing to merge into, so the nearest cell decides
            // instead.
            if (_newDto == null) candidate = null;
        }
        var target = candidate ?? NearestTouchedCell();
        _isItemMoved = false;
        var other = target.GameboardItem;
        if (other == null)
        {
            _isItemMoved = true;
            PlaceItemInEmptyHolder(target);
        }
        else if (other.IdMatches(item.ItemId) && !other.IsBlocked() && target != ownCell && config != null)
        {
            _ = TutorialControllerScript.Instance?.TryCompleteStep(item.ItemId, false);
            // Looked up for the final target. At the top of a sequence this is null: the tooltip
            // appears, and the items then change places below unless the other one is locked.
            _newDto = ItemsFactoryControllerScript.Instance?.CheckMergeItemByPlaceIndex(config.sequenceName, config.sequencePlaceIndex + 1);
            if (_newDto != null && ownCell != null) Merge(item, ownCell, other, target, _newDto);
            else TooltipBoardController.Instance?.ShowTooltip(ownCell, TooltipBoardType.ItemMaxLevel);
        }
        // A null other has already set _isItemMoved, so it is not read here. If the nearest cell
        // is the item's own, other is the item itself and the exchange settles it there. A locked
        // or blocked other leaves _isResetPosition true.
        if (!_isItemMoved && !other!.IsLockedOrBlocked()) Exchange(item, other, target);
    }

    // The first touched cell other than the item's own whose item is equal and not blocked; with
    // lockedOnly, only such an item that is also locked.
    private MergeHolderControllerScript? FindMergeCandidate(GameboardItemComponent item, MergeHolderControllerScript? ownCell, bool lockedOnly)
    {
        foreach (var cell in _selectedHolders)
        {
            if (cell == ownCell) continue;
            var other = cell.GameboardItem;
            if (other?.ItemDto == null || !other.IdMatches(item.ItemId) || other.IsBlocked()) continue;
            if (lockedOnly && !other.IsLocked()) continue;
            return cell;
        }
        return null;
    }

    // The touched cell nearest to the item; only a strictly nearer cell replaces the best, so the
    // earliest touched wins a tie.
    private MergeHolderControllerScript NearestTouchedCell()
    {
        // Needs at least one touched cell, which OnEndDrag checks. With distances 0.8, 0.5 and 0.5
        // the second cell is returned.
        var position = Transform.Position;
        MergeHolderControllerScript? best = null;
        _minDistance = float.MaxValue;
        foreach (var cell in _selectedHolders)
        {
            var distance = Vector2.Distance(cell.Transform.Position, position);
            if (best != null && distance >= _minDistance) continue;
            best = cell;
            _minDistance = distance;
        }
        return best!;
    }

    private void Merge(GameboardItemComponent dragged, MergeHolderControllerScript source, GameboardItemComponent other,
        MergeHolderControllerScript target, GameboardItemDto next)
    {
        var oldConfig = (MergeItemConfig ?? new MergeItemConfig()).Clone();
        _isItemMoved = true;
        // Read before the item is removed; the bonus item starts its jump here.
        var releasePosition = Transform.Position;
        // Removal empties the cell and can destroy everything under its itemHolder, so both old
        // items must go before the new one is put into the target.
        other.RemoveFromGame(false);
        dragged.RemoveFromGame(false);
        var factory = ItemsFactoryControllerScript.Instance;
        // The new item gets its own copy of the record, since items write state such as blocked
        // into theirs.
        var merged = factory?.AddGameboardItemConfigToHolder(null, next.DeepCopy(), target);
        if (merged == null) return;
        var newConfig = merged.mergeItemConfig.Clone();
        var mergedItem = merged.GameboardItem;
        mergedItem?.ShowMergeAnimation();
        ParticlesFactoryControllerScript.Instance?.AddItemMerged(target.Transform);
        BrewnixSoundEffectsManager.Instance?.PlayMergeSound(oldConfig.sequencePlaceIndex);
        _isResetPosition = false;

        var bubbled = BubblesManager.Instance?.TryCreateSmartBubble(Transform, source, merged) ?? false;
        // The bonus goes into the cell the dragged item left, and only if no bubble was made. A
        // new item at place 3 gives none, one at place 4 does; merged experience items never do.
        if (!bubbled && newConfig.sequencePlaceIndex > 3 && mergedItem?.gameboardItemConfig.type != GameboardItemType.Experience && IsExperienceSpawningUnlocked)
            DropBonusItem(factory!, source, releasePosition);

        if (mergedItem != null) SelectAt(mergedItem, target);
        var statistics = LifetimeStatisticsController.Instance;
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.MergeItems, 1);
        var screen = Camera2D.Main?.WorldToScreenPoint(merged.Transform.Position) ?? Vector2.Zero;
        new BrewnixTopUIEventActionProcessor().ProcessEventAction("merge", newConfig.sequencePlaceIndex, 1, screen);
        statistics.UpdateMergeLevelStatistics(newConfig);
        ItemMergedEvent?.Invoke(oldConfig, newConfig, target);
    }

    private static void DropBonusItem(ItemsFactoryControllerScript factory, MergeHolderControllerScript source, Vector2 releasePosition)
    {
        // Without a buffs controller the comparison is false and the experience item is chosen.
        var id = PermanentBuffsController.Instance?.IsVipPointsGeneratedOnMerge() == true ? "vp_vp_1" : "ex_ex_1";
        var bonus = factory.AddGameboardItemConfigToHolder(null, new GameboardItemDto(id), source);
        var bonusItem = bonus?.GameboardItem;
        if (bonus == null || bonusItem == null) return;
        // The bonus already belongs to the source cell; only its picture starts at the release
        // point and jumps to local zero, drawn above the board until it lands.
        bonus.Transform.Position = releasePosition;
        Tween.Sequence()
            .AppendCallback(() => bonusItem.RenderAboveGameboard(true))
            .Append(bonus.Transform.DoLocalJump(Vector2.Zero, 0.5f, 1, 0.5f))
            .AppendCallback(() => bonusItem.RenderAboveGameboard(false))
            .SetLink(bonus.SceneObject);
    }

    private void Exchange(GameboardItemComponent dragged, GameboardItemComponent other, MergeHolderControllerScript target)
    {
        // Gathered now because OnEndDrag clears the touched cells long before the slide below
        // completes.
        var touched = new List<DragItemComponent>();
        foreach (var cell in _selectedHolders)
            if (cell.GameboardItem?.DragItemComponent is { } drag) touched.Add(drag);
        var source = dragged.holderController;
        if (source != null)
        {
            source.GameboardItem = other;
            other.holderController = source;
            // Keeping the world position lets the other item slide from where it lay instead of
            // jumping with its new parent.
            if (source.itemHolder != null) other.SceneObject.SetParent(source.itemHolder, keepWorldPosition: true);
        }
        BrewnixSoundEffectsManager.Instance?.PlaySelectItemSound(false);
        other.Transform.DoLocalMove(_startLocalPosition, ReturnSeconds).SetEase(Ease.OutCubic).SetLink(other.SceneObject)
            .OnComplete(() =>
            {
                // Either item may be gone after the 0.3 s slide. The dragged item's cell is read
                // afresh below, as it may have moved on by then.
                if (IsDestroyed || dragged.IsDestroyed) return;
                dragged.RenderAboveGameboard(false);
                SelectAt(dragged, dragged.holderController);
                foreach (var drag in touched)
                    if (drag != this && !drag.IsDestroyed) ItemReleasedEvent?.Invoke(drag);
            });
        MoveInto(dragged, target);
        dragged.RenderAboveGameboard(false);
        _isResetPosition = false;
        SelectAt(dragged, target);
    }

    /// <summary>Moves the item into an empty cell at once.</summary>
    public void PlaceItemInEmptyHolder(MergeHolderControllerScript cell)
    {
        var item = GameboardItemComponent;
        if (item == null) return;
        BrewnixSoundEffectsManager.Instance?.PlaySelectItemSound(false);
        // Empties the old cell only while it still points at this item, so that another item
        // placed there is not lost from it.
        if (item.holderController != null && item.holderController.GameboardItem == item) item.holderController.GameboardItem = null;
        MoveInto(item, cell);
        item.RenderAboveGameboard(false);
        _isResetPosition = false;
        SelectAt(item, cell);
    }

    /// <summary>Puts the item into the first touched empty cell, else flies it back to its own.</summary>
    public void ResetPositionToOriginalHolder(bool instant)
    {
        // The item's own cell still holds it during a drag and so counts as occupied. Example: the
        // nearest cell has a locked, unequal item and another touched cell is empty; the item
        // lands in the empty one.
        foreach (var cell in _selectedHolders)
        {
            if (cell.GameboardItem != null || cell.IsCellBlocked()) continue;
            PlaceItemInEmptyHolder(cell);
            return;
        }
        ResetPosition(instant);
    }

    private void ResetPosition(bool instant)
    {
        // Shared end of both ways back. After a flight the item may have been destroyed, hence the
        // check first.
        void Settle()
        {
            var item = GameboardItemComponent;
            if (IsDestroyed || item == null) return;
            BrewnixSoundEffectsManager.Instance?.PlaySelectItemSound(false);
            item.RenderAboveGameboard(false);
            item.PauseReadyCheckmark(false);
            SelectAt(item, item.holderController);
            ItemReleasedEvent?.Invoke(this);
        }

        if (instant)
        {
            Transform.LocalPosition = _startLocalPosition;
            Settle();
            return;
        }
        Transform.DoLocalMove(_startLocalPosition, ReturnSeconds).SetEase(Ease.OutCubic).SetLink(SceneObject).OnComplete(Settle);
    }

    private static void MoveInto(GameboardItemComponent item, MergeHolderControllerScript cell)
    {
        // Writes both links but does not clear the item's previous cell; callers see to that.
        // Local zero then centres the item on its new parent.
        cell.GameboardItem = item;
        item.holderController = cell;
        if (cell.itemHolder != null) item.SceneObject.SetParent(cell.itemHolder, keepWorldPosition: true);
        item.Transform.LocalPosition = Vector2.Zero;
    }

    private static void SelectAt(GameboardItemComponent item, MergeHolderControllerScript? cell)
    {
        var focus = FocusItemController.Instance;
        if (focus == null) return;
        // The cell's position is preferred because the item itself may be elsewhere; without a
        // cell the item's position is used.
        focus.UpdatePosition(cell != null ? cell.Transform.Position : item.Transform.Position);
        focus.ClickGameboardItem(item);
    }
}
