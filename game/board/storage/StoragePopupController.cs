using Brewnix.Core;
using Brewnix.FeatureFlags;
using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Board storage: a bag beside the board that keeps items off it. A dragged item dropped on the bag is
/// stored (a generator keeps how far its cycle had run); a tap on a stored item puts it back in the first
/// empty cell, a generator resuming mid-cycle. The popup lists the slots, the next one for sale for gems
/// (or the shop at its gems when they are short). Storage opens at a player level and stays usable for a
/// player who already has items in it. Every change is saved at once.
/// </summary>
public class StoragePopupController : PopupControllerBase
{
    public const string StorageItemTutorialStep = "storage_item";
    public const string CloseTutorialStep = "close_btn_storage";

    public int _requiredLevel = 7;
    public StoragePopupConfig storagePopupConfig = new();
    public SceneObject? content;
    public SceneObject? closeBtn;
    public StorageItemController[] storageItemControllers = [];
    public SceneObject? buyNewSlotBtn;
    public Label? newSlotPriceTxt;

    private StorageStateDto? _storageState;
    private MergeItemTemplate? _tmpItem;
    private readonly FadingPopupContent _fade = new();

    public static StoragePopupController? Instance => SingleInstance<StoragePopupController>.Instance;

    public static bool StorageFlagOn => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.Storage, true) ?? true;

    /// <summary>The flag is on and the player has reached the level, or already has items stored.</summary>
    public bool IsStorageAvailable =>
        StorageFlagOn && ((SaveManager.Instance?.gameState?.userState?.level ?? 0) >= _requiredLevel
                          || (storagePopupConfig.StorageState?.itemsDtos?.Count ?? 0) > 0);

    public bool IsShowing => content is { ActiveSelf: true } && !_fade.IsHiding;

    protected override void Awake() => SingleInstance<StoragePopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<StoragePopupController>.Release(this);

    /// <summary>Stores a dragged item released over the bag; false (with the storage-full message when full) leaves it on the board.</summary>
    public bool TryAddToStorage(GameboardItemComponent gameboardItemComponent)
    {
        if (!StorageFlagOn || storagePopupConfig.StorageState is not { } state || gameboardItemComponent.ItemDto is not { } record) return false;
        var stored = state.itemsDtos ??= new List<StorageCellDto>();
        if (stored.Count >= state.openCellsCount)
        {
            TooltipBoardController.Instance?.ShowTooltip(gameboardItemComponent.holderController, TooltipBoardType.StorageFull);
            return false;
        }
        LogStorageEvent(AnalyticsEventName.StorageAdd, record.itemConfigId ?? "", state);
        var generator = gameboardItemComponent.gameboardCellDto?.spawnDto;
        if (generator != null)
            generator.pauseTime = generator.startSpawn == DateTime.MinValue ? 0 : (Clock.LocalNow - generator.startSpawn).TotalSeconds;
        stored.Add(new StorageCellDto { gameboardDto = record, spawnDto = generator });
        storagePopupConfig.SaveStorageState();
        return true;
    }

    /// <summary>Takes a stored record out of the list and saves; false when the flag is off or it is not stored.</summary>
    public bool TryRemoveFromStorage(StorageCellDto storageCellDto)
    {
        if (!StorageFlagOn || storagePopupConfig.StorageState is not { itemsDtos: { } stored } state || !stored.Contains(storageCellDto)) return false;
        LogStorageEvent(AnalyticsEventName.StorageRemove, storageCellDto.gameboardDto?.itemConfigId ?? "", state);
        stored.Remove(storageCellDto);
        storagePopupConfig.SaveStorageState();
        return true;
    }

    /// <summary>A tap on a slot: its item goes back to the first empty cell, a generator resuming where its cycle was.</summary>
    public void TakeOut(StorageItemController slot)
    {
        if (slot.storageCellDto is not { } record || record.gameboardDto?.itemConfigId is not { } id) return;
        // The item leaves the bag and arrives on the board together.
        using var save = SaveGroup.Begin();
        var board = LevelDescriptionControllerScript.Instance;
        var cell = board?.GetEmptyHolder();
        if (cell == null || !TryRemoveFromStorage(record))
        {
            TooltipBoardController.Instance?.ShowTooltip(board?.TopCenterMergeHolder, TooltipBoardType.FullBoard);
            return;
        }
        _ = TutorialControllerScript.Instance?.TryCompleteStep(StorageItemTutorialStep, true);
        var item = new GameboardItemDto(id);
        GameboardCellDto? cellRecord = null;
        if (record.spawnDto is { } generator)
        {
            generator.startSpawn = generator.pauseTime > float.Epsilon ? Clock.LocalNow.AddSeconds(-generator.pauseTime) : DateTime.MinValue;
            generator.pauseTime = 0;
            cellRecord = new GameboardCellDto { gameboardDto = item, spawnDto = generator };
            if (board!.GameboardState is { } boardState) (boardState.cells ??= new List<GameboardCellDto>()).Add(cellRecord);
        }
        var created = ItemsFactoryControllerScript.Instance?.AddGameboardItemConfigToHolder(cellRecord, item, cell);
        if (created?.GameboardItem is { } placed) ParticlesFactoryControllerScript.Instance?.AddItemReturnFromStorage(placed);
        board!.TouchedItem(id);
        slot.Clear();
    }

    /// <summary>The buy button: one more open slot for its gem price, or the shop at its gems when they are short.</summary>
    public void BuyNewSlot()
    {
        if (!StorageFlagOn || _storageState == null) return;
        SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        if (storagePopupConfig.PriceOfSlotAfter(_storageState.openCellsCount) is not { } price) return;
        var balance = BalanceControllerScript.Instance;
        if ((balance?.Gems ?? 0) < price)
        {
            SendToShopForGems();
            return;
        }
        LogUnlockEvent(_storageState, price);
        using var save = SaveGroup.Begin();
        _storageState.openCellsCount++;
        balance!.StoreAndUpdateGems(-price);
        SaveManager.Instance?.SaveStorageState();
        var opened = _storageState.openCellsCount - 1;
        if (opened < storageItemControllers.Length)
        {
            storageItemControllers[opened].SceneObject.SetActive(true);
            storageItemControllers[opened].HideImageItem();
        }
        PlaceBuyButton();
    }

    public override void ShowPopup()
    {
        if (!StorageFlagOn)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        _storageState = storagePopupConfig.StorageState ?? StorageStateDto.Default;
        var stored = _storageState.itemsDtos ?? [];
        var factory = ItemsFactoryControllerScript.Instance;
        for (var i = 0; i < storageItemControllers.Length; i++)
        {
            var slot = storageItemControllers[i];
            if (i < stored.Count && stored[i]?.gameboardDto?.itemConfigId is { } id)
            {
                _tmpItem = factory?.GetMergeItemById(id);
                slot.Show(_tmpItem, stored[i]);
            }
            else if (i < _storageState.openCellsCount)
            {
                slot.Show(null, null);
            }
            else slot.SceneObject.SetActive(false);
        }
        PlaceBuyButton();
        closeBtn?.SetActive(true);
        _fade.Show(content);
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _ = TutorialControllerScript.Instance?.TryCompleteStep(CloseTutorialStep, true);
        _fade.Hide(content, () =>
        {
            closeBtn?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    // The buy button takes the place of the first slot after the open ones, while one is left and has a price.
    private void PlaceBuyButton()
    {
        if (buyNewSlotBtn == null || _storageState == null) return;
        var next = _storageState.openCellsCount;
        var price = storagePopupConfig.PriceOfSlotAfter(next);
        var show = next >= 0 && next < storageItemControllers.Length && price != null;
        if (show)
        {
            storageItemControllers[next].SceneObject.SetActive(false);
            buyNewSlotBtn.SetSiblingIndex(storageItemControllers[next].SceneObject.SiblingIndex);
            if (newSlotPriceTxt != null) newSlotPriceTxt.Text = StringUtils.ValueWithComma(price!.Value);
        }
        buyNewSlotBtn.SetActive(show);
    }

    private void SendToShopForGems()
    {
        if (OutOfCurrencyPopupController.Instance is { } outOfCurrency) outOfCurrency.currencyType = OutOfCurrencyType.Gems;
        var popups = PopupManagerController.Instance;
        if (ShopControllerScript.Instance is { } shop && ShopControllerScript.IsShopAvailable && popups != null)
        {
            popups.ShowPopupAfter(shop, this, true);
            popups.ShowPopupAfter(this, shop, true);
            ClosePopup();
            shop.ScrollToGems();
            return;
        }
        // Without a shop to send the player to, the note on the missing gems shows over the storage.
        if (OutOfCurrencyPopupController.Instance is { } note) popups?.ShowPopup(note, true);
    }

    private void LogStorageEvent(string eventName, string itemId, StorageStateDto state)
    {
        var stored = state.itemsDtos?.Count ?? 0;
        AnalyticsUtils.LogGameboardEvent(eventName,
        [
            new AnalyticsParameter(AnalyticsParameterName.Item, itemId),
            new AnalyticsParameter(AnalyticsParameterName.ItemName, AnalyticsUtils.GetItemGroupName(itemId)),
            new AnalyticsParameter(AnalyticsParameterName.ItemLevel, AnalyticsUtils.GetItemGroupLevel(itemId)),
            // The price of the slot that made the last open one; 0 when the list has no such entry.
            new AnalyticsParameter(AnalyticsParameterName.Cost, storagePopupConfig.PriceOfSlotAfter(state.openCellsCount - 1) ?? 0),
            new AnalyticsParameter(AnalyticsParameterName.Empty, state.openCellsCount - stored),
        ]);
    }

    private static void LogUnlockEvent(StorageStateDto state, int price) =>
        AnalyticsUtils.LogGameboardEvent(AnalyticsEventName.StorageUnlock,
        [
            new AnalyticsParameter(AnalyticsParameterName.Number, state.openCellsCount),
            new AnalyticsParameter(AnalyticsParameterName.Cost, price),
            new AnalyticsParameter(AnalyticsParameterName.Empty, state.openCellsCount - (state.itemsDtos?.Count ?? 0)),
        ]);
}
