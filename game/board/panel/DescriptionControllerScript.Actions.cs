/*
 * Carries out the taps on the selected-item panel's buttons, each handler working on CurrentItem
 * and doing nothing when there is none. Sell and delete copy the item into an UndoState, take it
 * out of its cell and leave the undo button showing; UndoButtonClicked builds a new item from that
 * copy. They share _currentUndoState with ShowDescription, which reports and drops the record as
 * soon as it is given a live item, so a handler that wants to keep the record must not call it.
 * Unlocking and opening a box change the item's record first and then refresh the panel, which
 * picks its buttons from that record.
 */
using System.Numerics;
using Brewnix.Economy;
using Brewnix.Orders;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>The panel's buttons and its undo record.</summary>
public partial class DescriptionControllerScript
{
    /// <summary>
    /// One sale or deletion that can still be undone: a copy of the item's saved cell record taken before
    /// it left, its cell and its sale price. It is reported once (or never, when undone).
    /// </summary>
    public sealed class UndoState
    {
        public const string SellAction = "Sell";
        public const string DeleteAction = "Delete";

        public GameboardCellDto cellDto = new();
        /// <summary>
        /// Null when the item had no cell; UndoButtonClicked then does nothing.
        /// </summary>
        public MergeHolderControllerScript? holder;
        public int price;
        public string action = DeleteAction;
        /// <summary>
        /// Set before the report goes out, so a second FinalizeAction, say from the panel's
        /// destruction, sends nothing more.
        /// </summary>
        private bool _finalized;

        public bool IsFinalized => _finalized;

        /// <summary>Reports the action once, with the storage's free slots and the price when it is not 0.</summary>
        public void FinalizeAction()
        {
            if (_finalized) return;
            _finalized = true;
            var storage = SaveManager.Instance?.gameState?.storageState;
            // Free slots are open slots minus stored items: 8 open with 3 stored gives 5. Without
            // a storage state the value is null, which keeps "unknown" apart from "full".
            var empty = storage == null ? (int?)null : storage.openCellsCount - (storage.itemsDtos?.Count ?? 0);
            AnalyticsUtils.LogItemInteractionEvent(action, cellDto.gameboardDto?.itemConfigId ?? "", empty, price != 0 ? price : null);
        }

        /// <summary>
        /// Must run while the item still has its cell and saved record, so callers use it before
        /// RemoveCellConfig. An item without a cell record gets a new one around a copy of its own
        /// record; if that is missing too, the action can be reported but not undone.
        /// </summary>
        internal static UndoState Of(GameboardItemComponent item, string action) => new()
        {
            cellDto = item.gameboardCellDto?.DeepCopy() ?? new GameboardCellDto { gameboardDto = item.ItemDto?.DeepCopy() },
            holder = item.holderController,
            price = item.gameboardItemConfig.SellPrice,
            action = action,
        };
    }

    public void InfoBtnClicked()
    {
        // For a bubble the popup describes the item on offer inside it, not the bubble itself.
        if (CurrentItem is not { } item || InfoPopupController.Instance is not { } popup) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (item.bubbleItemController is { offerGameboardItem: { } offered }) popup.SetupPopup(offered);
        else popup.SetupPopup(item);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    public void DeleteBtnClicked()
    {
        // The flag is checked here as well as in ShowDescription, so a button left showing since
        // the last refresh does nothing once the flag is off.
        if (!DeleteAndSellEnabled || CurrentItem is not { } item) return;
        _currentUndoState = UndoState.Of(item, UndoState.DeleteAction);
        ParticlesFactoryControllerScript.Instance?.AddItemDestroy(item);
        item.RemoveCellConfig();
        var cell = item.holderController;
        // The reference is cleared only while it still points to this item, so a cell that already
        // holds another keeps it.
        if (cell != null && cell.GameboardItem == item) cell.GameboardItem = null;
        if (cell?.itemHolder != null) SceneObjectUtils.RemoveAllChildren(cell.itemHolder.Transform);
        else SceneObject.Destroy(item.SceneObject);
        SoundEffectsManager.Instance?.PlayCancelSound(true);
        ShowOnlyUndo();
    }

    public void SellBtnClicked()
    {
        if (!DeleteAndSellEnabled || CurrentItem is not { } item) return;
        SoundEffectsManager.Instance?.PlayOkSound(true);
        // The start of the coin flight is read from the item's position, so it is taken before the
        // item is hidden and destroyed. Without a main camera the flight starts at the screen's
        // zero point.
        var start = Camera2D.Main?.WorldToScreenPoint(item.Transform.Position) ?? Vector2.Zero;
        item.SceneObject.SetActive(false);
        var undo = UndoState.Of(item, UndoState.SellAction);
        _currentUndoState = undo;
        // With no current item the once-a-second refresh in Update has nothing to show, so it
        // can't finalize the sale that has just been recorded. A second tap on the button also
        // stops at the guard above.
        _currentItem = null;
        HideTooltip();
        FlySale(undo.price, start);
        item.RemoveCellConfig();
        var cell = item.holderController;
        if (cell != null && cell.GameboardItem == item) cell.GameboardItem = null;
        if (cell?.itemHolder != null) SceneObjectUtils.RemoveAllChildren(cell.itemHolder.Transform);
        SceneObject.Destroy(item.SceneObject);
        ShowOnlyUndo();
    }

    /// <summary>
    /// Puts the sold or deleted item back in its cell from the copied cell record (a generator keeps its
    /// cycle, a bubble its start) and, after a sale, takes the price back at once.
    /// </summary>
    public void UndoButtonClicked()
    {
        // The undo needs a record, a cell and an item record; lacking one of them it leaves
        // everything as it is.
        if (_currentUndoState is not { } undo || undo.holder == null || undo.cellDto.gameboardDto is not { } record) return;
        // Something may have landed in the freed cell meanwhile (an item out of storage, a cascade's burst):
        // the item then comes back in the first empty cell, and with none it stays undoable.
        var cell = undo.holder.IsEmpty() ? undo.holder : LevelDescriptionControllerScript.Instance?.GetEmptyHolder();
        // The undo record is kept here, so the player can free a cell and tap again.
        if (cell == null)
        {
            TooltipBoardController.Instance?.ShowTooltip(LevelDescriptionControllerScript.Instance?.TopCenterMergeHolder, TooltipBoardType.FullBoard);
            return;
        }
        // The board gets a copy of its own, so what it later writes to the cell record doesn't
        // reach the undo record.
        var cellRecord = undo.cellDto.DeepCopy();
        // The record joins the saved board state as well as the scene; with the object alone the
        // item would be missing from the saved cells.
        if (ItemsFactoryControllerScript.Instance?.GameboardState is { } board) (board.cells ??= new List<GameboardCellDto>()).Add(cellRecord);
        var created = ItemsFactoryControllerScript.Instance?.AddGameboardItemConfigToHolder(cellRecord, cellRecord.gameboardDto ?? record, cell);
        // The sale's credit still arrives when its coins land, so the two amounts cancel: for a
        // price of 25, -25 now and +25 from the flight. A deletion paid nothing and takes nothing
        // back.
        if (undo.action == UndoState.SellAction && undo.price > 0 && BalanceControllerScript.Instance is { } balance)
        {
            balance.StoreZestcoin(-undo.price);
            balance.UpdateZestcoin();
        }
        // Cleared before ShowDescription, which would otherwise report an action that has been
        // undone.
        _currentUndoState = null;
        ShowDescription(created?.GameboardItem);
    }

    public void UnlockBtnClicked()
    {
        if (CurrentItem is not { } item || item.ItemDto is not { } record) return;
        var price = item.gameboardItemConfig.unlockPrice;
        var balance = BalanceControllerScript.Instance;
        // A missing balance counts as 0 gems. With 5 gems and a price of 8 the out-of-gems popup
        // opens and the item stays locked.
        if ((balance?.Gems ?? 0) < price)
        {
            SoundEffectsManager.Instance?.PlayCancelSound(true);
            if (OutOfCurrencyPopupController.Instance is { } popup)
            {
                popup.currencyType = OutOfCurrencyType.Gems;
                PopupManagerController.Instance?.ShowPopup(popup, true);
            }
            return;
        }
        SoundEffectsManager.Instance?.PlayOkSound(true);
        balance?.StoreGems(-price);
        balance?.UpdateGems();
        // The record is unlocked before OfferUnlockedItem, which turns away records that are still
        // locked.
        record.locked = false;
        item.UnlockItem();
        OfferUnlockedItem(item, record);
        ShowDescription(item);
        AnalyticsUtils.LogItemInteractionEvent("Unlock", record.itemConfigId ?? "", null, price);
    }

    public void OpenTimerClicked()
    {
        if (CurrentItem is not { } item) return;
        // The tutorial step is tried before the check for a timed box, so the tap counts even if
        // the item has no timer to open.
        _ = TutorialControllerScript.Instance?.TryCompleteStep(OpenTutorialStep, true);
        if (item.spawnItemController is not { spawnItemConfig.isOpenTimer: true } box) return;
        var dto = box.spawnItemConfig.spawnDto ??= new SpawnItemDto();
        // The start time and the activated flag go in before the item's update and the panel
        // refresh; ShowGenerator then leaves out the open button because the box is activated.
        dto.startSpawn = Clock.LocalNow;
        dto.activated = true;
        box.GameboardItemOnItemUpdated();
        SoundEffectsManager.Instance?.PlayOkSound(true);
        LevelDescriptionControllerScript.Instance?.CheckOpeningGiftAttentionPips();
        var id = item.ItemId;
        AnalyticsUtils.LogGameboardEvent(Brewnix.Core.AnalyticsEventName.OpenGift,
        [
            new AnalyticsParameter(Brewnix.Core.AnalyticsParameterName.Item, id),
            new AnalyticsParameter(Brewnix.Core.AnalyticsParameterName.ItemName, AnalyticsUtils.GetItemGroupName(id)),
            new AnalyticsParameter(Brewnix.Core.AnalyticsParameterName.ItemLevel, AnalyticsUtils.GetItemGroupLevel(id)),
        ]);
        ShowDescription(item);
    }

    public void SkipTimerClicked()
    {
        if (CurrentItem?.spawnItemController is not { } generator) return;
        // The panel is refreshed at once only when the action succeeds; otherwise it stays as it
        // was until the next refresh.
        if (new ItemActionController().TryGemActionForItem(generator)) ShowDescription(CurrentItem);
    }

    public void SkipAdsClicked()
    {
        if (CurrentItem is not { } item) return;
        // A live bubble takes precedence over a generator, the same order in which ShowDescription
        // picks what to show.
        SceneBehaviour? target = item.bubbleItemController is { IsDestroyed: false } bubble ? bubble : item.spawnItemController;
        if (target != null && new ItemActionController().TryRewardedAdActionForItem(target)) ShowDescription(CurrentItem);
    }

    public void GetBtnClicked()
    {
        if (CurrentItem?.bubbleItemController is { } bubble) new ItemActionController().TryGemActionForItem(bubble);
    }

    // An item unlocked for gems is new to the orders and counts as discovered, as every usable item does.
    private static void OfferUnlockedItem(GameboardItemComponent item, GameboardItemDto record)
    {
        // An item without a cell counts as blocked and is not offered.
        if (record.IsLockedOrBlocked || (item.holderController?.IsCellBlocked() ?? true)) return;
        OrdersLineControllerScript.Instance?.TryAddItemToOrders(item);
        WeeklyEventsPopupController.Instance?.TryAddItemToOrders(item);
        UnlockItemsController.Instance?.AddToUnlockedItem(record.itemConfigId);
    }

    private void ShowOnlyUndo()
    {
        // Only the buttons change: the details part stays active, since the undo button is inside
        // it.
        foreach (var button in _allButtonObjects) button?.SetActive(false);
        undoBtn?.SetActive(true);
    }

    // The sale's coins fly from the item to the counter and are paid when they land (once, even when the flight is cut short).
    private static void FlySale(int price, Vector2 start)
    {
        var balance = BalanceControllerScript.Instance;
        if (balance == null || price <= 0) return;
        var view = balance.InstantiateFlyItemScreenSpace();
        var sprite = BoardArt.Picture(LevelDescriptionControllerScript.Instance?.levelDescriptionConfig?.flyZestcoin) ?? BoardArt.UiIcon("zestcoin");
        // Without a picture there is no flight, but the credit is still started, so payment
        // doesn't depend on the artwork.
        var flight = sprite != null ? view.ShowFlyItem(sprite, start, balance.ZestcoinScreenPosition, price) : null;
        PendingCredit.Start(() =>
        {
            balance.StoreZestcoin(price);
            balance.UpdateZestcoin();
            // The view may have been destroyed before the credit runs, so it is checked first.
            if (SceneObject.IsAlive(view.SceneObject)) SceneObject.Destroy(view.SceneObject);
        }, flight);
    }
}
