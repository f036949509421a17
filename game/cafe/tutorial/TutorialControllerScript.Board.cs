using Brewnix.Gameboard;
using Engine.Core;

namespace Brewnix.Tutorial;

/// <summary>The board side of a step: the items it is about and the cells that stay usable while it lasts.</summary>
public partial class TutorialControllerScript
{
    private Transform? _firstItem;
    private Transform? _secondItem;

    // The cells this controller switched off, so that giving them back leaves cells blocked for other reasons blocked.
    private readonly HashSet<MergeHolderControllerScript> _restrictedCells = new(ReferenceEqualityComparer.Instance);

    /// <summary>The board item (or target) the hand starts from, found by the last board search.</summary>
    public Transform? FirstItem => _firstItem;

    /// <summary>The board item (or target) the hand drags to, found by the last board search.</summary>
    public Transform? SecondItem => _secondItem;

    /// <summary>
    /// Finds the board items of the current step of this scene: for "any_available_item" the first free
    /// item and the step's target; for a merge or generator step without a target the first (and second)
    /// matching item in cell order. Restricts the board to the step's cells first.
    /// </summary>
    public void UpdateGameboardForCurrentTutorialStep()
    {
        _firstItem = null;
        _secondItem = null;
        var step = CurrentTutorialStep;
        var board = LevelDescriptionControllerScript.Instance;
        if (step == null || step.scene != ActiveSceneName || board == null || board.mergeHolders.Length == 0) return;
        UpdateMergeHoldersForCurrentTutorialStep(false);

        if (step.itemId == AnyAvailableItemStepId)
        {
            foreach (var cell in board.mergeHolders)
            {
                if (cell == null || cell.IsCellBlocked() || cell.GameboardItem is not { } item || item.IsLockedOrBlocked()) continue;
                _firstItem = item.Transform;
                break;
            }
            _secondItem = step.target?.Transform;
            return;
        }
        if (step.target != null || step.type is not (TutorialStepType.Merge or TutorialStepType.Generate)) return;
        foreach (var cell in board.mergeHolders)
        {
            if (cell == null || cell.IsCellBlocked() || cell.GameboardItem is not { } item || item.IsLockedOrBlocked() || !item.IdMatches(step.itemId)) continue;
            if (_firstItem == null) _firstItem = item.Transform;
            else
            {
                _secondItem = item.Transform;
                break;
            }
            if (step.isClick) break;
        }
    }

    /// <summary>
    /// With <paramref name="completed"/> false, switches off every board cell outside the current step's
    /// usable cells (its collider, its item's collider and drag); with true, gives back what it switched off.
    /// Nothing for a step without usable cells.
    /// </summary>
    public void UpdateMergeHoldersForCurrentTutorialStep(bool completed)
    {
        var step = CurrentTutorialStep;
        var board = LevelDescriptionControllerScript.Instance;
        if (step == null || board == null || board.mergeHolders.Length == 0) return;
        var usable = UsableCells(step, board);
        if (usable == null || usable.Length == 0) return;
        foreach (var cell in board.mergeHolders)
        {
            if (cell == null || cell.IsDestroyed || Array.IndexOf(usable, cell) >= 0) continue;
            if (!completed)
            {
                // A cell already switched off (blocked by level, or by this step) stays as it is and is not given back later.
                if (cell.Collider is not { Enabled: true } && !_restrictedCells.Contains(cell)) continue;
                _restrictedCells.Add(cell);
            }
            else if (!_restrictedCells.Remove(cell)) continue;
            SetCellEnabled(cell, completed);
        }
    }

    private static void SetCellEnabled(MergeHolderControllerScript cell, bool enabled)
    {
        if (cell.Collider != null) cell.Collider.Enabled = enabled;
        var item = cell.GameboardItem;
        if (item == null) return;
        if (item.boxCollider != null) item.boxCollider.Enabled = enabled;
        item.DragItemComponent?.SetEnabled(enabled);
    }

    // The step's cells, taken from the board by index the first time the step is prepared on it.
    private static MergeHolderControllerScript[]? UsableCells(TutorialStepConfig step, LevelDescriptionControllerScript board)
    {
        var holders = step.interactableHoldersForStep;
        if (holders is { Length: > 0 } && holders.All(h => h != null && !h.IsDestroyed)) return holders;
        if (step.interactableCells is not { Length: > 0 } indexes) return holders;
        var found = new List<MergeHolderControllerScript>();
        foreach (var index in indexes)
        {
            var cell = board.mergeHolders.FirstOrDefault(h => h != null && h.cellIndex == index);
            if (cell != null) found.Add(cell);
            else Logger.Log("TutorialControllerScript: step " + step.itemId + " names the board cell " + index + ", which the board does not have.", LogLevel.Warning);
        }
        return step.interactableHoldersForStep = found.ToArray();
    }
}
