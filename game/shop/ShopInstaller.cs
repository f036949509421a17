using System.Numerics;
using Brewnix.Scenes;
using Engine.Core;
using Engine.UI;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Wires the shop into the game: the personal offers for the whole run; in every board scene the shop and its
/// popups (out of energy, the personal offer popup, the offer success popup) on popup canvases of their own; on
/// the main board the two HUD offer buttons. The out-of-currency popup comes with the board's extras, the pack
/// success popup with the store purchases.
/// </summary>
public static class ShopInstaller
{
    /// <summary>The shop's canvas: above the tasks' popups, below the over-popup canvas.</summary>
    public const int ShopCanvasOrder = 420;

    /// <summary>The popups that show over the shop (out of currency, offers, success).</summary>
    public const int OverPopupsCanvasOrder = 430;

    public sealed record Installed(ShopControllerScript Shop, OutOfEnergyPopupController OutOfEnergy, PersonalOfferPopupController OfferPopup,
        PersonalOfferSuccessPopupController OfferSuccess);

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent.Add<PersonalOffersManager>(GameComposition.OnOwnObject<PersonalOffersManager>(ConfigureOffers), InstanceLifetime.Persistent);
        game.BoardScenes.Add<ShopControllerScript>(() => InstallScene().Shop);
        game.Scene(MainSceneManifest.SceneName).Add<PersonalOfferButtonController>(() => PlaceOfferButtons(SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
            ?? throw new InvalidOperationException("ShopInstaller: the main board has no screen canvas.")));
    }

    /// <summary>The shipped offers with their catalogue products and their two views.</summary>
    public static void ConfigureOffers(PersonalOffersManager manager)
    {
        PersonalOffersConfig.Load().ApplyTo(manager, PurchasesManager.GetAllIapConfigs());
        OfferLayoutLook.Apply(manager.personalOffers);
    }

    /// <summary>The shop and its popups of one board scene, each on its canvas.</summary>
    public static Installed InstallScene(ShopConfig? config = null)
    {
        var shopCanvas = Ui.Canvas("ShopPopups", ShopCanvasOrder).SceneObject;
        var overCanvas = Ui.Canvas("ShopOverPopups", OverPopupsCanvasOrder).SceneObject;
        var shop = ShopLook.Build(shopCanvas, config ?? ShopConfig.Load(), PurchasesManager.GetAllIapConfigs());
        var outOfEnergy = ShopPopupsLook.OutOfEnergy(overCanvas);
        var offer = ShopPopupsLook.PersonalOffer(overCanvas);
        var success = ShopPopupsLook.PersonalOfferSuccess(overCanvas);
        if (PopupManagerController.Instance is { } manager)
            manager._orderedPopupsForAppLaunch = [.. manager._orderedPopupsForAppLaunch.Where(p => p != null && !p.IsDestroyed), offer];
        return new Installed(shop, outOfEnergy, offer, success);
    }

    /// <summary>The personal offer and out-of-energy offer buttons, in a row at the top right under the top bar.</summary>
    public static PersonalOfferButtonController PlaceOfferButtons(SceneObject screenCanvas)
    {
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var row = Ui.Rect(screenCanvas, "OfferButtons", new Vector2(340, 190));
        row.Anchor(new Vector2(1, 1), new Vector2(1, 1));
        row.AnchoredPosition = new Vector2(-20, -(Economy.TopBarBuilder.Height + 20));
        row.Transform.LocalScale = new Vector2(0.85f);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 16;
        layout.ChildAlignment = Engine.Rendering.TextAnchor.Right;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var energy = ShopPopupsLook.OfferButton<OutOfEnergyPOButtonController>(row.SceneObject, "OutOfEnergyOfferButton", ShopArt.Shop("offer_energy"), ShopArt.Gold);
        var personal = ShopPopupsLook.OfferButton<PersonalOfferButtonController>(row.SceneObject, "PersonalOfferButton", ShopArt.Shop("offer_welcome"), Style.Colors.PinkDark);
        personal.SceneObject.AddComponent<LayoutElement>();
        energy.SceneObject.AddComponent<LayoutElement>();
        energy.SceneObject.Find("Visible")!.Find("Button")!.GetComponent<Button>()!.OnClick.AddListener(energy.PersonalOfferButtonClick);
        personal.SceneObject.Find("Visible")!.Find("Button")!.GetComponent<Button>()!.OnClick.AddListener(personal.TryShowPersonalOffer);
        personal._hideIfOfferControllerOfferActive = true;
        return personal;
    }
}
