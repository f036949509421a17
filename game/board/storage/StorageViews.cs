/*
 * Builds the object trees of the storage popup and the bag button and wires their clicks to the
 * controllers it attaches, keeping no state of its own. CreatePopup makes the frame and grid, then
 * the controller, and only then the slots and buy button, since the buy button subscribes to that
 * controller. What a slot shows is decided later, when the popup controller fills, hides and
 * reorders these objects. CreateButton works independently of the popup.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Builds the storage popup and the storage bag button in the game's look.</summary>
public static class StorageViews
{
    /// <summary>
    /// Tied to the grid in CreatePopup, which is sized for two rows of four; another count needs
    /// another grid height. It also caps buying: with 8 slots open the buy button finds no view to
    /// replace and stays hidden.
    /// </summary>
    public const int SlotViews = 8;
    private const float SlotSize = 176f;

    /// <summary>The storage popup under <paramref name="parent"/> (a popup canvas): the slots in rows of four and the buy button.</summary>
    public static StoragePopupController CreatePopup(SceneObject parent, StoragePopupConfig? config = null)
    {
        // The controller goes on this root while showing and closing act on the chrome's content,
        // so hiding the popup does not deactivate its controller.
        var root = UIRect.Create("StoragePopup", parent).Stretch();
        var chrome = BoardPopupChrome.Build(root.SceneObject, new Vector2(920, 760), BoardTerms.Storage.Title, Style.Colors.Mint);

        var hint = Ui.Label(chrome.Card, "Hint", "", new Vector2(800, 90), Style.FontSizes.Body, TextAnchor.Center);
        hint.Rect.Anchor(new Vector2(0.5f, 1));
        hint.Rect.AnchoredPosition = new Vector2(0, -205);
        hint.WordWrap = true;
        hint.ShrinkToFit(26);
        hint.RaycastTarget = false;
        LabelTextTarget.Localize(hint, BoardTerms.Storage.Hint);

        var grid = UIRect.Create("Slots", chrome.Card);
        grid.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // Four slots and three gaps across, two slots and one gap down: 4 * 176 + 3 * 24 = 776 by
        // 2 * 176 + 24 = 376.
        grid.SizeDelta = new Vector2(4 * SlotSize + 3 * 24, 2 * SlotSize + 24);
        grid.AnchoredPosition = new Vector2(0, 70);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(SlotSize);
        layout.Spacing = new Vector2(24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.TopLeft;

        var popup = root.SceneObject.AddComponent<StoragePopupController>(p =>
        {
            p.storagePopupConfig = config ?? StoragePopupConfig.Load();
            p.content = chrome.Content;
            p.closeBtn = chrome.Close.SceneObject;
        });
        var slots = new StorageItemController[SlotViews];
        for (var i = 0; i < SlotViews; i++) slots[i] = Slot(grid.SceneObject, i);
        // Array order must match child order: the controller shows stored item N in entry N, and
        // gives the buy button the sibling index of the first entry past the open slots.
        popup.storageItemControllers = slots;
        (popup.buyNewSlotBtn, popup.newSlotPriceTxt) = BuyButton(grid.SceneObject, popup);
        chrome.Close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>
    /// The slot's controller sits on the frame itself, so deactivating its object hides the picture
    /// and info button too.
    /// </summary>
    private static StorageItemController Slot(SceneObject grid, int index)
    {
        var frame = Ui.Panel(grid, "Slot" + index, new Vector2(SlotSize), PanelKind.Inset);
        frame.CornerRadius = Style.Radius.Medium;
        var button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        var picture = Ui.Image(frame.SceneObject, "Item", null, new Vector2(SlotSize * 0.74f));
        var info = Ui.IconButton(frame.SceneObject, "Info", BoardArt.UiIcon("info"), ButtonKind.Secondary, 58f);
        UIRect.Of(info.SceneObject).Anchor(new Vector2(1, 1));
        UIRect.Of(info.SceneObject).AnchoredPosition = new Vector2(-24, -24);
        var slot = frame.SceneObject.AddComponent<StorageItemController>(s =>
        {
            s.itemImage = picture;
            s.infoBtn = info.SceneObject;
        });
        button.OnClick.AddListener(slot.OnSlotClicked);
        info.OnClick.AddListener(slot.InfoBtnClicked);
        return slot;
    }

    private static (SceneObject Button, Label Price) BuyButton(SceneObject grid, StoragePopupController popup)
    {
        var (button, price) = BoardUi.GemButton(grid, "BuySlotButton", new Vector2(SlotSize), fontSize: Style.FontSizes.Body);
        // The price label's parent is the row holding gem and amount. Insets of 14 and 176 - 70 =
        // 106 leave it a strip 56 high, apart from the plus icon.
        UIRect.Of(price.SceneObject.Parent!).Stretch(10, 14, 10, SlotSize - 70);
        Ui.Image(button.SceneObject, "Plus", BoardArt.UiIcon("plus"), new Vector2(70)).Rect.AnchoredPosition = new Vector2(0, 26);
        button.OnClick.AddListener(popup.BuyNewSlot);
        // Hidden until PlaceBuyButton finds a price for the next slot.
        button.SceneObject.SetActive(false);
        return (button.SceneObject, price);
    }

    /// <summary>
    /// The storage bag button under <paramref name="parent"/> (a slot of the bottom bar, or any UI object):
    /// a round bag that opens the storage, with the world drop zone that follows it.
    /// </summary>
    public static StorageButtonController CreateButton(SceneObject parent, float size = 150f)
    {
        var root = UIRect.Create("StorageButton", parent);
        root.SizeDelta = new Vector2(size);
        var button = Ui.IconButton(root.SceneObject, "Bag", null, ButtonKind.Secondary, size);
        UIRect.Of(button.SceneObject).Stretch();
        var bag = Ui.Image(button.SceneObject, "Icon", BoardArt.UiIcon("storage"), new Vector2(size * 0.66f));
        var zone = new SceneObject("StorageDropZone");
        zone.AddComponent<BoxCollider2D>(c => c.IsTrigger = true);
        zone.AddComponent<StorageTrigger>(t => t._follow = UIRect.Of(button.SceneObject));
        var controller = root.SceneObject.AddComponent<StorageButtonController>(c =>
        {
            // Despite its name this takes the whole button object; the icon inside it goes to
            // bagImage.
            c.storageImage = button.SceneObject;
            c.bagImage = bag.Transform;
        });
        button.OnClick.AddListener(controller.StorageButtonClick);
        // The zone lives beside the bar (world objects cannot sit under a canvas) and goes with the button.
        controller.dropZone = zone;
        return controller;
    }
}
