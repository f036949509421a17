using Brewnix.Gameboard;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Shop;

/// <summary>
/// Showcase scenes of the shop on the main board, on a scripted level-6 save: "shop" opens the shop with its
/// featured offer, daily deals and boxes; "shop-packs" the same shop on its Packs tab (energy, gem and coin packs);
/// "offer" opens the personal offer popup with the running offer;
/// "shop-energy" the out-of-energy popup after the free refill; "shop-pack" the success popup of a bought gem pack.
/// </summary>
internal static class ShopScene
{
    public const string ShopName = "shop";
    public const string PacksName = "shop-packs";
    public const string OfferName = "offer";
    public const string EnergyName = "shop-energy";
    public const string PackName = "shop-pack";

    public static void Register(string name)
    {
        SceneManager.Register(name, scene =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 6;
            user.lastRewardedLevel = 6;
            user.energy = 64;
            user.coins = 1840;
            user.gems = 125;
            user.zestcoin = 310;
            state.shopState = ShopStateDto.Default;
            state.personalOffersState = PersonalOffersStateDto.Default;
            ShowcaseSave.Load(state);
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            if (name == EnergyName) state.shopState.claimedFirstOutOfEnergy = true;
            new SceneObject("ShopDemo").AddComponent<ShopDemo>(d => d.Scene = name);
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>Opens the shop (or the offer popup) once the board is up and the first offer has started.</summary>
internal sealed class ShopDemo : SceneBehaviour
{
    public string Scene = ShopScene.ShopName;
    private bool _opened;
    private bool _onPacks;

    protected override void Update()
    {
        // The Packs tab is pressed once the shop has opened, as a player would.
        if (_opened && !_onPacks && Scene == ShopScene.PacksName && ShopControllerScript.Instance is { CanAutoScroll: true } shop)
        {
            _onPacks = true;
            shop.PacksBtnClicked();
        }
        if (_opened || LevelDescriptionControllerScript.Instance is not { IsInitialized: true } || GameTime.Time < 1.2f) return;
        _opened = true;
        var popups = PopupManagerController.Instance;
        // The board's launch popups (a ready order) make way for the showcase.
        popups?.ClearPopupQueue();
        switch (Scene)
        {
            case ShopScene.OfferName:
                popups?.ShowPopupIfNotEnqueued(PersonalOfferPopupController.Instance, true);
                break;
            case ShopScene.EnergyName:
                popups?.ShowPopupIfNotEnqueued(OutOfEnergyPopupController.Instance, true);
                break;
            case ShopScene.PackName:
                PurchaseSuccessPopupController.Instance?.SetupPopup("gems", 500, 1);
                popups?.ShowPopup(PurchaseSuccessPopupController.Instance, true);
                break;
            default:
                popups?.ShowPopupIfNotEnqueued(ShopControllerScript.Instance, true);
                break;
        }
    }
}
