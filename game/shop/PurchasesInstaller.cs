using Brewnix.Ads;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Wires store purchases: the owned-products feature and its inventory processor, the store front with its
/// grant chain (no-ads, the game's step, then the owned-unit step) and its gate, and the purchase-failed popup
/// on the persistent popup layer; per game scene, the purchase success popup.
/// </summary>
public static class PurchasesInstaller
{
    /// <summary>The store front and what it needs for the whole run; each made only when missing. After the popup layer.</summary>
    public static void InstallPersistentServices()
    {
        if (!FeatureControllerBase.TryGetFeatureController<PurchaseController>(out _))
            new SceneObject(nameof(PurchaseController)).AddComponent<PurchaseController>();

        var grants = StoreGrantsConfig.Load();
        var catalogue = PurchasesManager.GetAllIapConfigs();
        var iap = new IAPTransactionProcessor();
        if (iap.InventoryIdentifiers.Count > 0 && !InventoryRegistrar.IsValidIdentifier(iap.InventoryIdentifiers[0])) InventoryRegistrar.Register(iap);

        var noAds = catalogue.FirstOrDefault(c => string.Equals(c.Id, grants._noAdsProductId, StringComparison.Ordinal));
        AdsInstaller.InstallPersistentServices(noAds);

        if (PurchasesManager.Instance == null)
        {
            new SceneObject(nameof(PurchasesManager)).AddComponent<PurchasesManager>(m =>
            {
                m._processQueuedPurchasesInitializer = new BrewnixProcessQueuedPurchasesInitalizer();
                m._purchaseProcessors =
                [
                    new NoAdsPurchaseProcessor { _noAdsIapConfig = noAds },
                    new BrewnixPurchaseProcessor
                    {
                        _ascOrderGemsProducts = StoreGrantsConfig.Resolve(grants._ascOrderGemsProducts, catalogue),
                        _ascOrderCoinsProducts = StoreGrantsConfig.Resolve(grants._ascOrderCoinsProducts, catalogue),
                    },
                    new DefaultPurchaseProcessor(),
                ];
            });
        }

        if (PurchaseFailedPopupController.Instance == null && PopupManagerController.Instance is { } popups)
            PurchaseFailedPopupController.Create(popups.SceneObject);
    }

    /// <summary>Above a game scene's own canvases, below the persistent popup layer.</summary>
    public const int PopupCanvasSortingOrder = 550;

    /// <summary>A game scene's purchase and ads popups on a canvas of their own, and the no-ads corner on <paramref name="hud"/>.</summary>
    public static void InstallSceneServices(SceneObject hud)
    {
        var canvas = Engine.UI.Ui.Canvas("PurchasePopups", PopupCanvasSortingOrder).SceneObject;
        PurchaseSuccessPopupController.Create(canvas, StoreGrantsConfig.Load()._ascOrderGemsProducts.Length);
        AdsInstaller.InstallSceneServices(canvas, hud);
    }
}
