/*
 * Decides whether a group of board cells is blocked or open by comparing the player's level with
 * the group's own. Start and the board's initialized event apply the result at once, without
 * animation. A statistics change for gaining levels instead starts a routine that waits on the
 * popup queue and then applies it with animation. All of these end in UpdateBlockedState, which
 * picks UnblockCells or BlockCells, and those act on each cell and its item through
 * SetBlockedState. Live groups share one static list, joined in Awake and left in OnDestroy.
 */
using System.Collections;
using System.Globalization;
using Brewnix.Orders;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// A group of cells that opens at a player level. While closed it shows the level over its cells and keeps
/// them blocked; after a level-up it waits until the popups that follow have come and gone, then opens
/// its cells with a puff on each item. The board waits for every group's first-frame set-up.
/// </summary>
public class UnblockCellsController : SceneBehaviour
{
    public const int UNBLOCK_MAIN_GAMEBOARD_CELLS_VERSION = 2;

    public int _unblockMainGameboardCellsVersion = UNBLOCK_MAIN_GAMEBOARD_CELLS_VERSION;
    public int _unblocksAtLevel;
    public Label? _unblockLevelText;
    public SceneObject? _blockedOverlay;
    public MergeHolderControllerScript?[] _cellsToUnblock = Array.Empty<MergeHolderControllerScript?>();

    private static readonly List<UnblockCellsController> _all = new();
    private Routine? _updateBlockedStateRoutine;
    private LevelDescriptionControllerScript? _subscribedBoard;

    static UnblockCellsController() => StaticState.OnReset(_all.Clear);

    /// <summary>Every live group.</summary>
    public static IReadOnlyList<UnblockCellsController> AllUnblockCellsControllers => _all;

    /// <summary>
    /// Empty until Start fills it from the overridable GainLevelsIdentifier; statistics changes are
    /// matched against this stored text.
    /// </summary>
    public string GainLevelsIdentifierString { get; private set; } = "";

    public bool Initialized { get; private set; }

    public MergeHolderControllerScript?[] CellsToUnblock => _cellsToUnblock;

    protected virtual string GainLevelsIdentifier => EnumUtils.ToCachedString(GameActionIdentifier.GainLevels);

    protected virtual int CurrentUnlockingLevel => SaveManager.Instance?.CurrentLevel ?? 0;

    /// <summary>
    /// False without a save manager or tutorial state, and when the saved version differs from this
    /// group's: a group at version 2 ignores a save at version 1.
    /// </summary>
    protected virtual bool ShouldUseLevelBasedUnblocking =>
        SaveManager.Instance?.tutorialState is { } tutorial
        && tutorial.unblockMainGameboardCellsByLevelVersion == _unblockMainGameboardCellsVersion;

    /// <summary>The opening level; none while level-based unblocking is off.</summary>
    public int? RequiredLevel => ShouldUseLevelBasedUnblocking ? _unblocksAtLevel : null;

    public int? CurrentLevel => ShouldUseLevelBasedUnblocking ? CurrentUnlockingLevel : null;

    protected override void Awake()
    {
        if (!_all.Contains(this)) _all.Add(this);
    }

    protected override void Start()
    {
        // Set before the statistics event is subscribed below, because the handler compares
        // against it.
        GainLevelsIdentifierString = GainLevelsIdentifier;
        UpdateBlockedState(false);
        // The board is remembered so that OnDestroy unsubscribes from the same object, whatever
        // Instance returns by then.
        _subscribedBoard = LevelDescriptionControllerScript.Instance;
        // Placing an item in a cell sets its drag by the board's rule alone, without looking at
        // the block, so the group's state has to be applied again once the board is initialized.
        if (_subscribedBoard != null) _subscribedBoard.OnGameboardInitializedEvent += UpdateBlockedStateImmediate;
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += OnLifetimeStatisticsUpdated;
        Initialized = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribedBoard != null) _subscribedBoard.OnGameboardInitializedEvent -= UpdateBlockedStateImmediate;
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent -= OnLifetimeStatisticsUpdated;
        _all.Remove(this);
    }

    public void UpdateBlockedState(bool withAnimation)
    {
        // With level-based unblocking off, only the label and overlay are hidden; the cells keep
        // whatever blocked state they already have.
        if (!ShouldUseLevelBasedUnblocking)
        {
            ShowClosedLook(false);
            return;
        }
        var level = CurrentLevel;
        // Reaching the level is enough: with _unblocksAtLevel at 5, level 4 blocks and level 5
        // opens.
        if (level.HasValue && level.Value >= _unblocksAtLevel) UnblockCells(withAnimation);
        else BlockCells();
    }

    public void UpdateBlockedStateImmediate() => UpdateBlockedState(false);

    public void UnblockCells(bool withAnimation)
    {
        ShowClosedLook(false);
        ForEachCell("UnblockCells", cell => cell.SetBlockedState(false, withAnimation));
    }

    public void BlockCells()
    {
        if (_unblockLevelText != null) _unblockLevelText.Text = _unblocksAtLevel.ToString(CultureInfo.InvariantCulture);
        ShowClosedLook(true);
        ForEachCell("BlockCells", cell => cell.SetBlockedState(true, false));
    }

    // A missing cell is logged and skipped.
    private void ForEachCell(string operation, Action<MergeHolderControllerScript> action)
    {
        foreach (var cell in _cellsToUnblock)
        {
            if (cell == null || cell.IsDestroyed)
            {
                EngineConsole.LogError($"UnblockCellsController.{operation}: cell is null.");
                continue;
            }
            action(cell);
        }
    }

    public void OnLifetimeStatisticsUpdated(ReportedLifetimeStatisticsChange? change)
    {
        if (change == null || change.GameActionId != GainLevelsIdentifierString) return;
        UpdateBlockedStateAfterPopupQueueIsEmpty();
    }

    /// <summary>Re-checks the group once a popup has been shown or queued and the queue has emptied again.</summary>
    public void UpdateBlockedStateAfterPopupQueueIsEmpty()
    {
        // One wait serves several level-ups, since the level is read only when it ends. A request
        // made while the object is inactive is dropped, not kept for later.
        if (_updateBlockedStateRoutine is { IsDone: false } || !SceneObject.ActiveInHierarchy) return;
        _updateBlockedStateRoutine = StartRoutine(UpdateAfterPopups());
    }

    private IEnumerator UpdateAfterPopups()
    {
        while (!IsPopupShowingOrInQueue()) yield return null;
        while (IsPopupShowingOrInQueue()) yield return null;
        UpdateBlockedState(true);
        // Comes after the cells have been updated, so the order displays refresh against the new
        // cell state.
        OrdersLineControllerScript.Instance?.UpdateOrderCategoryUnlockDisplays();
        _updateBlockedStateRoutine = null;
    }

    /// <summary>
    /// Without a popup manager the queue counts as empty.
    /// </summary>
    private static bool IsPopupShowingOrInQueue() => PopupManagerController.Instance?.IsPopupShowingOrInQueue ?? false;

    private void ShowClosedLook(bool closed)
    {
        if (_unblockLevelText != null && !_unblockLevelText.IsDestroyed) _unblockLevelText.SceneObject.SetActive(closed);
        if (SceneObject.IsAlive(_blockedOverlay)) _blockedOverlay!.SetActive(closed);
    }
}
