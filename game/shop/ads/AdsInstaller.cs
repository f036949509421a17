using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// Wires the ads: the ads controller with its no-ads product and the inventory processor of "ads" and
/// "noads" for the whole run; per game scene, the no-ads offer popup (in the level-up pass) and its HUD button
/// with the benefit's countdown.
/// </summary>
public static class AdsInstaller
{
    public static void InstallPersistentServices(IAPConfig? noAdsProduct)
    {
        if (AdsScript.Instance == null)
            new SceneObject(nameof(AdsScript)).AddComponent<AdsScript>(a => a._noAdsIapConfig = noAdsProduct);
        if (!InventoryRegistrar.IsValidIdentifier(AdsInventoryTransactionProcessor.NO_ADS_IDENTIFIER))
            InventoryRegistrar.Register(new AdsInventoryTransactionProcessor { _adsSprite = Sprites.TryLoad("sprites/ui/sparkles.png", out var s) ? s : null });
    }

    /// <summary>The offer popup under <paramref name="popupCanvas"/>, and the offer button with the countdown on <paramref name="hud"/>.</summary>
    public static NoAdsOfferPopup InstallSceneServices(SceneObject popupCanvas, SceneObject hud)
    {
        var popup = NoAdsOfferPopup.Create(popupCanvas, AdsScript.Instance?.NoAdsIapConfig);
        if (PopupManagerController.Instance is { } manager)
        {
            // Earlier scenes' popups are gone; this scene's joins the level-up pass.
            manager._orderedPopupsForLevelUp = manager._orderedPopupsForLevelUp
                .Where(p => p is { IsDestroyed: false } && p is not NoAdsOfferPopup)
                .Append(popup).ToArray();
        }
        NoAdsHud.Build(hud);
        return popup;
    }
}
