using System.Numerics;
using Brewnix.Shop;
using Engine.Core;
using Engine.UI;

namespace Brewnix.Gameboard;

/// <summary>
/// The board scene's storage, bubbles, cascades, skips, item panel and item info: the cascade controller,
/// the bubbles manager (kept across scenes), the selected-item panel on the screen canvas, and the board's
/// own popups (storage, item info, the out-of-currency note) on a popup canvas above it. The storage bag
/// goes on the bottom bar: a bar that hosts it calls <see cref="StorageViews.CreateButton"/> with its slot;
/// without a bar, the bag stands alone in the bar's band.
/// </summary>
public static class BoardExtrasInstaller
{
    public const string PopupCanvasName = "BoardPopups";

    /// <summary>Above the scene's screen canvas, below the persistent popup layer.</summary>
    public const int PopupCanvasSortingOrder = 590;

    public static void Install(SceneObject services, SceneObject hudCanvas)
    {
        services.AddComponent<MergeEventController>();
        if (BubblesManager.Instance == null) new SceneObject(nameof(BubblesManager)).AddComponent<BubblesManager>();
        DescriptionPanelView.Create(hudCanvas);
        var popups = Ui.Canvas(PopupCanvasName, PopupCanvasSortingOrder).SceneObject;
        StorageViews.CreatePopup(popups);
        InfoPopupView.Create(popups);
        if (OutOfCurrencyPopupController.Instance == null) OutOfCurrencyPopupController.Create(popups);
        if (StorageButtonController.Instance == null) StandaloneStorageButton(hudCanvas);
    }

    // The bag at the right end of the bottom bar's band, until a bottom bar hosts it.
    private static void StandaloneStorageButton(SceneObject hudCanvas)
    {
        var slot = UIRect.Create("StorageButtonSlot", hudCanvas);
        slot.Anchor(new Vector2(1, 0), new Vector2(1, 0));
        slot.SizeDelta = new Vector2(150);
        slot.AnchoredPosition = new Vector2(-40, (BoardScreenLayout.BottomBarHeight - 150) * 0.5f);
        StorageViews.CreateButton(slot.SceneObject);
    }
}
