using Brewnix.Scenes;
using Brewnix.Shop;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.UI.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The ads: for the whole run, the ads controller with its no-ads product and the inventory processor of
/// "ads" and "noads"; in every game scene, the no-ads offer popup (which joins the level-up pass); on the
/// main board, the no-ads corner of the HUD (the offer button and the benefit's countdown).
/// </summary>
public static class AdsInstaller
{
    public static void Install(GameComposition game)
    {
        game.Persistent.Add(nameof(AdsScript), () => AdsScript.Instance != null, CreateController, Quorvanta.Utils.Runtime.InstanceLifetime.Persistent);
        game.AddInventoryProcessor(AdsInventoryTransactionProcessor.NO_ADS_IDENTIFIER,
            () => new AdsInventoryTransactionProcessor { _adsSprite = Sprites.TryLoad("sprites/ui/sparkles.png", out var s) ? s : null });
        game.GameScenes.Add<NoAdsOfferPopup>(CreateOfferPopup);
        game.Scene(MainSceneManifest.SceneName).Add(NoAdsHud.ButtonName, () => SceneObject.FindByName(NoAdsHud.ButtonName) is { IsDestroyed: false },
            () => NoAdsHud.Build(SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
                                 ?? throw new InvalidOperationException("MainScene has no " + MainSceneManifest.ScreenCanvasName + ".")));
    }

    private static void CreateController() =>
        new SceneObject(nameof(AdsScript)).AddComponent<AdsScript>(a => a._noAdsIapConfig = StoreGrantsConfig.NoAdsProduct());

    private static NoAdsOfferPopup CreateOfferPopup()
    {
        var popup = NoAdsOfferPopup.Create(PurchasesInstaller.PopupCanvas(), StoreGrantsConfig.NoAdsProduct());
        PopupPassMember.Join(popup, appLaunch: false, levelUp: true);
        return popup;
    }
}
