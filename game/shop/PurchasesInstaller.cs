using Brewnix.Ads;
using Brewnix.Scenes;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Store purchases: for the whole run, the owned-products feature and its inventory processor, the store
/// front with its grant chain (no-ads, the game's step, then the owned-unit step) and its gate, and the
/// purchase-failed popup on the persistent popup layer; in every game scene, the purchase popups' canvas
/// with the purchase success popup. After the ads installer, whose controller the no-ads step uses.
/// </summary>
public static class PurchasesInstaller
{
    /// <summary>The name of a game scene's canvas of purchase and ads popups.</summary>
    public const string PopupCanvasName = "PurchasePopups";

    /// <summary>Above a game scene's own canvases, below the persistent popup layer.</summary>
    public const int PopupCanvasSortingOrder = 550;

    private const InstanceLifetime Run = InstanceLifetime.Persistent;

    public static void Install(GameComposition game)
    {
        game.Persistent
            .Add(nameof(PurchaseController), () => FeatureControllerBase.TryGetFeatureController<PurchaseController>(out _),
                () => new SceneObject(nameof(PurchaseController)).AddComponent<PurchaseController>(), Run)
            .Add<PurchasesManager>(CreateFront, Run)
            .Add(nameof(PurchaseFailedPopupController), () => PurchaseFailedPopupController.Instance != null,
                () => PurchaseFailedPopupController.Create(PopupLayer()), Run);
        var firstProduct = PurchasesManager.GetAllIapConfigs().FirstOrDefault()?.Id;
        if (firstProduct != null) game.AddInventoryProcessor(firstProduct, () => new IAPTransactionProcessor());

        game.GameScenes.Add<PurchaseSuccessPopupController>(() => PurchaseSuccessPopupController.Create(PopupCanvas(), StoreGrantsConfig.Load()._ascOrderGemsProducts.Length));
    }

    // The persistent popup layer; looked up by name, since services made in the same build have not woken yet.
    private static SceneObject PopupLayer() =>
        SceneObject.FindByName(Shell.PersistentPopupLayer.Name) ?? throw new InvalidOperationException("There is no " + Shell.PersistentPopupLayer.Name + ".");

    /// <summary>The current scene's canvas of purchase and ads popups, made by the first popup that needs it.</summary>
    public static SceneObject PopupCanvas() =>
        SceneObject.FindByName(PopupCanvasName) is { IsDestroyed: false } canvas ? canvas : Ui.Canvas(PopupCanvasName, PopupCanvasSortingOrder).SceneObject;

    private static PurchasesManager CreateFront()
    {
        var grants = StoreGrantsConfig.Load();
        var catalogue = PurchasesManager.GetAllIapConfigs();
        return new SceneObject(nameof(PurchasesManager)).AddComponent<PurchasesManager>(m =>
        {
            m._processQueuedPurchasesInitializer = new BrewnixProcessQueuedPurchasesInitalizer();
            m._purchaseProcessors =
            [
                new NoAdsPurchaseProcessor { _noAdsIapConfig = StoreGrantsConfig.NoAdsProduct() },
                new BrewnixPurchaseProcessor
                {
                    _ascOrderGemsProducts = StoreGrantsConfig.Resolve(grants._ascOrderGemsProducts, catalogue),
                    _ascOrderCoinsProducts = StoreGrantsConfig.Resolve(grants._ascOrderCoinsProducts, catalogue),
                },
                new DefaultPurchaseProcessor(),
            ];
        });
    }
}
