using Quorvanta.UI.Runtime;
using System.Numerics;
using Brewnix.Scenes;
using Brewnix.Shop;
using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board's storage, bubbles, cascades, skips, item panel and item info: the bubbles manager for the
/// run; on every board the cascade controller and the board's own popups (storage, item info, the
/// out-of-currency note) on a popup canvas above the screen; on the main board the selected-item panel and
/// the storage bag, which goes into the bottom bar's storage slot (the bar's installer comes before this
/// one); without a bar the bag stands alone in the bar's band.
/// </summary>
public static class BoardExtrasInstaller
{
    public const string PopupCanvasName = "BoardPopups";

    /// <summary>Above the scene's screen canvas and the gift popups, below the persistent popup layer.</summary>
    public const int PopupCanvasSortingOrder = 590;

    public static void Install(GameComposition game)
    {
        game.Persistent.Add<BubblesManager>(GameComposition.OnOwnObject<BubblesManager>(), InstanceLifetime.Persistent);
        game.BoardScenes
            .Add<MergeEventController>(GameComposition.OnOwnObject<MergeEventController>())
            .Add<OutOfCurrencyPopupController>(() => OutOfCurrencyPopupController.Create(PopupCanvas()))
            .Add<StoragePopupController>(() => StorageViews.CreatePopup(PopupCanvas()))
            .Add<InfoPopupController>(() => InfoPopupView.Create(PopupCanvas()));
        game.Scene(MainSceneManifest.SceneName)
            .Add<DescriptionControllerScript>(() => DescriptionPanelView.Create(ScreenCanvas()))
            .Add<StorageButtonController>(() => StorageButton(ScreenCanvas()));
    }

    // The scene's popup canvas for the board's popups, made with the first of them.
    private static SceneObject PopupCanvas() =>
        SceneObject.FindByName(PopupCanvasName) ?? Ui.Canvas(PopupCanvasName, PopupCanvasSortingOrder).SceneObject;

    private static SceneObject ScreenCanvas() =>
        SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
        ?? throw new InvalidOperationException("BoardExtrasInstaller: the main board has no screen canvas.");

    // The bag in the bottom bar's storage slot; without a bar, at the right end of the bar's band.
    private static StorageButtonController StorageButton(SceneObject screenCanvas)
    {
        // Found by type: while the scene is being built no component has woken (and claimed its instance) yet.
        if (SceneObject.FindFirstObjectOfType<Brewnix.Shell.BottomBar>(includeInactive: true) is { StorageSlot: { } dock } bar)
        {
            var hosted = StorageViews.CreateButton(dock.SceneObject, dock.SizeDelta.X);
            bar.HostInStorageSlot(hosted.SceneObject);
            return hosted;
        }
        var slot = UIRect.Create("StorageButtonSlot", screenCanvas);
        slot.Anchor(new Vector2(1, 0), new Vector2(1, 0));
        slot.SizeDelta = new Vector2(150);
        slot.AnchoredPosition = new Vector2(-40, (BoardScreenLayout.BottomBarHeight - 150) * 0.5f);
        return StorageViews.CreateButton(slot.SceneObject);
    }
}
