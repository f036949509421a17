using Engine.Core;
using Engine.Physics;

namespace Brewnix.Gameboard;

/// <summary>
/// One cell of a board. It holds at most one item under its <see cref="itemHolder"/>; it is blocked while
/// its collider is switched off, and a blocked cell neither takes drops nor counts as empty.
/// </summary>
public class MergeHolderControllerScript : SceneBehaviour
{
    public SceneObject? itemHolder;
    public int cellIndex;

    private GameboardItemComponent? _gameboardItem;
    private BoxCollider2D? _collider;

    static MergeHolderControllerScript() => StaticState.OnReset(() => OnHolderItemChangedEvent = null);

    /// <summary>Raised whenever a cell's item is set, with the cell and its new item or none.</summary>
    public static event Action<MergeHolderControllerScript, GameboardItemComponent?>? OnHolderItemChangedEvent;

    public BoxCollider2D? Collider => _collider ??= GetComponent<BoxCollider2D>();

    /// <summary>
    /// The item in the cell. Setting an item writes the cell's index into its saved cell record and switches
    /// its drag on exactly when the board allows dragging; then the changed event is raised.
    /// </summary>
    public GameboardItemComponent? GameboardItem
    {
        get => _gameboardItem is { IsDestroyed: false } item ? item : null;
        set
        {
            _gameboardItem = value;
            if (value != null)
            {
                if (value.gameboardCellDto != null) value.gameboardCellDto.index = cellIndex;
                var board = LevelDescriptionControllerScript.Instance;
                value.DragItemComponent?.SetEnabled(board != null && board.AllowsDraggingItems);
            }
            OnHolderItemChangedEvent?.Invoke(this, value);
        }
    }

    public bool IsCellBlocked() => Collider is not { Enabled: true };

    public bool IsEmpty() => GameboardItem == null && !IsCellBlocked();

    /// <summary>Switches the cell's and its item's collider and drag off (blocked) or on, then the item's record.</summary>
    public void SetBlockedState(bool blocked, bool withAnimation)
    {
        if (Collider != null) Collider.Enabled = !blocked;
        var item = GameboardItem;
        if (item == null) return;
        if (item.boxCollider != null) item.boxCollider.Enabled = !blocked;
        item.DragItemComponent?.SetEnabled(!blocked);
        item.SetBlockedState(blocked, withAnimation);
    }
}
