using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>One storage slot: the stored item's picture and its info button; a tap puts the item back on the board.</summary>
public class StorageItemController : SceneBehaviour
{
    public Image? itemImage;
    public SceneObject? infoBtn;

    /// <summary>The catalogue template of the stored item (read only).</summary>
    public MergeItemTemplate? item;

    public StorageCellDto? storageCellDto;

    /// <summary>Shows the slot with a stored item, or open and empty when <paramref name="record"/> is none.</summary>
    public void Show(MergeItemTemplate? template, StorageCellDto? record)
    {
        item = template;
        storageCellDto = record;
        SceneObject.SetActive(true);
        if (record == null)
        {
            HideImageItem();
            return;
        }
        if (itemImage != null) itemImage.Sprite = BoardArt.Picture(template?.sprite);
        ShowImageItem();
    }

    public void ShowImageItem()
    {
        itemImage?.SceneObject.SetActive(true);
        infoBtn?.SetActive(true);
    }

    public void HideImageItem()
    {
        itemImage?.SceneObject.SetActive(false);
        infoBtn?.SetActive(false);
    }

    /// <summary>The slot no longer holds an item.</summary>
    public void Clear()
    {
        item = null;
        storageCellDto = null;
        HideImageItem();
    }

    /// <summary>A tap on the slot.</summary>
    public void OnSlotClicked()
    {
        if (storageCellDto == null) return;
        StoragePopupController.Instance?.TakeOut(this);
    }

    /// <summary>The item info popup for the stored item (a generator with its stored record), over the storage.</summary>
    public void InfoBtnClicked()
    {
        if (item == null || InfoPopupController.Instance is not { } popup) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        popup.SetupPopup(item, storageCellDto?.gameboardDto, storageCellDto?.spawnDto);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }
}
