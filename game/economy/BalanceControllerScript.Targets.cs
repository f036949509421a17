using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.Vip;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Economy;

/// <summary>The counters as fly targets, the fly-item template, and the counter taps.</summary>
public partial class BalanceControllerScript
{
    public Vector2 CoinsWorldPosition => WorldPositionOf(coinsIcon);
    public Vector2 GemsWorldPosition => WorldPositionOf(gemsIcon);
    public Vector2 ZestcoinWorldPosition => WorldPositionOf(zestcoinIcon);
    public Vector2 ZestgoldWorldPosition => WorldPositionOf(zestgoldIcon);
    public Vector2 EnergyWorldPosition => WorldPositionOf(energyIcon);
    public Vector2 LevelWorldPosition => WorldPositionOf(levelTxt?.SceneObject);
    public Vector2 VipWorldPosition => WorldPositionOf(vipTxt?.SceneObject);

    public Vector2 CoinsScreenPosition => ToScreen(CoinsWorldPosition);
    public Vector2 GemsScreenPosition => ToScreen(GemsWorldPosition);
    public Vector2 ZestcoinScreenPosition => ToScreen(ZestcoinWorldPosition);
    public Vector2 ZestgoldScreenPosition => ToScreen(ZestgoldWorldPosition);
    public Vector2 EnergyScreenPosition => ToScreen(EnergyWorldPosition);
    public Vector2 LevelScreenPosition => ToScreen(LevelWorldPosition);
    public Vector2 VipScreenPosition => ToScreen(VipWorldPosition);

    /// <summary>A new fly item under the transform (none: under the screen-space canvas), drawn on top of its siblings.</summary>
    public FlyItemController InstantiateFlyItemScreenSpace(Transform? withParentCanvasTransform = null) =>
        InstantiateFlyItem(withParentCanvasTransform?.SceneObject ?? screenSpaceUiCanvas?.SceneObject);

    /// <summary>A new fly item under the transform (none: under the bar's canvas), drawn on top of its siblings.</summary>
    public FlyItemController InstantiateFlyItemWorldSpace(Transform? withParentCanvasTransform = null) =>
        InstantiateFlyItem(withParentCanvasTransform?.SceneObject ?? mainUiCanvas?.SceneObject);

    /// <summary>
    /// Opens the shop at its coins when the shop is available (going to the board first from a scene without
    /// the shop); before that, the tap says the level that opens it.
    /// </summary>
    public void CoinsClicked() => OpenShop(coinsIcon, shop => shop.ScrollToCoins());

    public void GemsClicked() => OpenShop(gemsIcon, shop => shop.ScrollToGems());

    public void EnergyClicked() => OpenShop(energyAddIcon ?? energyIcon, shop => shop.ScrollToEnergy());

    /// <summary>Opens the VIP popup when VIP is available and switched on.</summary>
    public void VipClicked()
    {
        if (!VipPopupController.IsVipAvailable || !VipPopupController.IsFeatureEnabled || VipPopupController.Instance is not { } popup) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    private static void OpenShop(SceneObject? counter, Action<ShopControllerScript> scroll)
    {
        if (!ShopControllerScript.IsShopAvailable)
        {
            if (counter != null) LockedTooltip.Show(UIRect.Of(counter), LockedTooltip.LevelHint(ShopControllerScript.RequiredLevelToUnlock));
            return;
        }
        SoundEffectsManager.Instance?.PlayOkSound(false);
        BottomBarScenes.ShowOnBoard(() => ShopControllerScript.Instance, scroll);
    }

    private FlyItemController InstantiateFlyItem(SceneObject? parent)
    {
        var template = _flyPrefab ?? throw new InvalidOperationException("BalanceControllerScript: no fly-item template is set.");
        var item = SceneObject.Instantiate(template, parent);
        item.SetAsLastSibling();
        return item.GetComponent<FlyItemController>() ?? item.AddComponent<FlyItemController>();
    }

    private static Vector2 WorldPositionOf(SceneObject? target) =>
        target != null && SceneObject.IsAlive(target) ? target.Transform.Position : Vector2.Zero;

    private Vector2 ToScreen(Vector2 world) => mainUiCanvas != null ? mainUiCanvas.CanvasWorldToScreen(world) : world;
}
